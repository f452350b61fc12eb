using Grindle.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Settings kept in one SQLite file. Reads come from memory (loaded at open); <see cref="Save"/> hands a
/// snapshot to a background writer and returns at once, so no frame ever waits for the disk or for a
/// lock. The file always holds one whole snapshot, the last or the one before it. At open the file is
/// loaded exactly as the game wrote it, or — damaged, cut short, changed outside the game — set aside
/// under a dated name with one warning saying why, and the game starts from defaults. When no file can
/// be used the game still runs, on a <see cref="MemoryPrefsStore"/>, and says so.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private const string LogContext = "Prefs";

    private readonly PrefsTable _table;
    private readonly PrefsFileWriter _writer;
    private readonly object _gate = new();
    private bool _disposed;

    private SqlitePrefsStore(string path, PrefsTable table, PrefsFileWriter writer)
    {
        FilePath = path;
        _table = table;
        _writer = writer;
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    public bool IsPersistent => _writer.Problem is null;

    public string PersistenceProblem => _writer.Problem ?? "";

    /// <summary>
    /// Opens (or creates) the settings file at <paramref name="path"/>, creating its folder. Never throws
    /// and never waits long: a file locked by another program counts as unusable after a second.
    /// </summary>
    public static IPrefsStore Open(string path) => Open(path, PrefsOpenOptions.Default);

    internal static IPrefsStore Open(string path, PrefsOpenOptions options)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e)
        {
            return Fallback($"cannot prepare a settings folder for '{path}': {PrefsSql.Reason(e)}");
        }

        try
        {
            var result = PrefsLoader.Load(fullPath, options);
            if (result.Unavailable is { } unavailable) return Fallback(unavailable);

            if (result.Damage is { } damage)
            {
                string movedTo;
                try { movedTo = SetAside.Move(fullPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Fallback($"'{fullPath}' is unusable ({damage}) and could not be moved aside: {PrefsSql.Reason(e)}");
                }
                Log.Warning($"Settings file '{fullPath}' was unusable ({damage}); moved it to '{movedTo}' and started from defaults.",
                    LogContext);

                result = PrefsLoader.Load(fullPath, options);
                if (result.Table is null)
                    return Fallback($"a fresh settings file at '{fullPath}' was unusable too ({result.Damage ?? result.Unavailable})");
            }

            var table = result.Table!;
            bool rewrite = false;
            if (result.OlderSave is { } older)
            {
                Log.Warning($"Settings file '{fullPath}': the last save in its journal could not be read ({older}); " +
                    "the older save before it is what loaded.", LogContext);
            }
            if (result.Salvaged is { } salvaged && result.ReadOnlyReason is null)
            {
                result.Connection?.Dispose();
                string movedTo;
                try { movedTo = SetAside.Move(fullPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Fallback($"'{fullPath}' is damaged ({salvaged}) and could not be moved aside: {PrefsSql.Reason(e)}");
                }
                Log.Warning($"Settings file '{fullPath}' was damaged ({salvaged}), {Kept(result, table)}, " +
                    $"moved the file to '{movedTo}' and saved them to a fresh one.", LogContext);
                result = new PrefsLoadResult { Table = table, Layout = PrefsLayout.None };
                rewrite = true;
            }
            else if (result.Layout == PrefsLayout.Unchecked)
            {
                // Written by a build from before checksums: nothing in it can be checked. Said once, as the
                // next save (right away when it can be written) gives every row its checksum.
                Log.Warning($"Settings file '{fullPath}' is from an earlier version, without checksums: its {table.Count} setting(s) " +
                    "were loaded as stored, unchecked" + (result.ReadOnlyReason is null ? "; saved them again with checksums." : "."), LogContext);
                rewrite = result.ReadOnlyReason is null;
            }

            if (result.ReadOnlyReason is { } readOnly)
            {
                string damaged = result.Salvaged is { } partial ? $" It is damaged too ({partial}); {Kept(result, table)}." : "";
                Log.Warning($"Settings file '{fullPath}' can be read but not saved ({readOnly}); progress will not be kept.{damaged}", LogContext);
                return new MemoryPrefsStore(table, readOnly);
            }

            var connection = result.Connection ?? PrefsLoader.Connect(fullPath, SqliteOpenMode.ReadWriteCreate, options, forLoad: false);
            // The writer waits longer than start-up does: it is off the main thread.
            connection.DefaultTimeout = options.SaveBusySeconds;
            var store = new SqlitePrefsStore(fullPath, table, new PrefsFileWriter(fullPath, connection, options, Log.Current, table.Count));
            if (rewrite) store.SubmitSnapshot();
            return store;
        }
        catch (Exception e)
        {
            // Deliberately broad: a missing native library, a failed move… none of these may keep the
            // game from starting.
            return Fallback($"cannot use settings file '{fullPath}': {PrefsSql.Reason(e)}");
        }
    }

    /// <summary>What a damaged file gave: every setting, or all but the lost ones (named).</summary>
    private static string Kept(PrefsLoadResult result, PrefsTable table) => result.Lost.Count == 0
        ? "but every setting in it checked out: kept them"
        : $"lost {result.Lost.Count} setting(s): {string.Join(", ", result.Lost.Select(k => $"'{k}'"))} (they start from their defaults); " +
          $"kept the other {table.Count}";

    private static MemoryPrefsStore Fallback(string reason)
    {
        Log.Warning($"Settings will not be kept after quitting: {reason}.", LogContext);
        return new MemoryPrefsStore(new PrefsTable(), reason);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value));

    private void Set(string key, PrefValue value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _table.Set(key, value);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _table.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _table.Delete(key);
        }
    }

    public int DeleteKeysWithPrefix(string prefix)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table.DeletePrefix(prefix);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _table.DeleteAll();
        }
    }

    /// <summary>
    /// Queues every change since the last save for the writer and returns at once. A failed write (full
    /// disk, busy file) is retried in the background until it gets through; meanwhile
    /// <see cref="IsPersistent"/> is false.
    /// </summary>
    public void Save()
    {
        // The gate only guards the in-memory table against other threads of the game; the writer never
        // takes it, so this never waits on the file.
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_table.HasChanges) return;
        }
        SubmitSnapshot();
    }

    private void SubmitSnapshot()
    {
        var snapshot = _writer.Rent();
        lock (_gate) _table.TakeSnapshot(snapshot);
        _writer.Submit(snapshot);
    }

    /// <summary>Waits until every save so far has been written (true) or tried and failed (false).
    /// For quitting, tools and tests; a frame never calls this.</summary>
    public bool Flush(TimeSpan timeout) => _writer.Flush(timeout);

    /// <summary>True once <see cref="Dispose"/> has begun closing the file.</summary>
    internal bool Closing => _writer.Stopping;

    /// <summary>Runs <paramref name="chore"/> on the writer's thread with its connection, between saves.</summary>
    internal void RunOnWriter(Action<SqliteConnection> chore) => _writer.RunOnWriter(chore);

    /// <summary>Saves what is pending (quitting saves), waits for the writer within its patience, and releases the file.</summary>
    public void Dispose()
    {
        bool changed;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            changed = _table.HasChanges;
        }
        if (changed) SubmitSnapshot();
        _writer.Dispose();
    }
}
