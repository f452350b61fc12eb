using System.Globalization;
using Grindle.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Settings kept in one SQLite file. Reads come from memory (loaded at open); writes stay in memory until
/// <see cref="Save"/>, which commits every change in one transaction, so the file always holds the last
/// saved state or the one before it, never a mix. Losing settings must never stop the game: a damaged file
/// is moved aside and the store starts empty, and a failed save keeps the changes in memory for the next try.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private const string LogContext = "Prefs";

    // SQLite primary result codes that mean the file itself is bad, as opposed to busy, locked or unreadable.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly PrefsTable _table;
    private readonly object _gate = new();
    private bool _saveFailing;
    private bool _disposed;

    private SqlitePrefsStore(string path, SqliteConnection connection, PrefsTable table)
    {
        FilePath = path;
        _connection = connection;
        _table = table;
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>The open connection, so tests can provoke failures (e.g. a tiny page limit as a full disk).</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>
    /// Opens (or creates) the settings file at <paramref name="path"/>, creating its folder. Never throws:
    /// a damaged file is moved aside as <c>&lt;file&gt;.corrupt-&lt;time&gt;</c>, and when no file can be
    /// used at all the game gets a <see cref="MemoryPrefsStore"/>. Both cases log a warning.
    /// </summary>
    public static IPrefsStore Open(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e)
        {
            return Fallback($"cannot prepare a settings folder for '{path}': {e.Message}");
        }

        try
        {
            var (store, damage) = TryOpen(fullPath);
            if (store is not null) return store;

            string movedTo = MoveAside(fullPath);
            Log.Warning($"Settings file '{fullPath}' was unusable ({damage}); moved it to '{movedTo}' and started from defaults.",
                LogContext);

            (store, damage) = TryOpen(fullPath);
            return (IPrefsStore?)store ?? Fallback($"a fresh settings file at '{fullPath}' was unusable too ({damage})");
        }
        catch (Exception e)
        {
            // Deliberately broad: busy or read-only files, a missing native library, a failed move…
            // none of these may keep the game from starting.
            return Fallback($"cannot use settings file '{fullPath}': {e.Message}");
        }
    }

    private static MemoryPrefsStore Fallback(string reason)
    {
        Log.Warning($"Settings will not be kept after quitting: {reason}.", LogContext);
        return new MemoryPrefsStore();
    }

    /// <summary>
    /// Returns the open store, or the reason the file is damaged. Other failures (locked, unreadable,
    /// read-only) throw, because moving aside a file that is merely busy would lose good settings.
    /// </summary>
    private static (SqlitePrefsStore? Store, string Damage) TryOpen(string path)
    {
        try
        {
            // Judge the file before writing to it: a read-write connection would switch someone else's
            // database to WAL, and closing it would checkpoint into a damaged file or delete its -wal.
            string? damage = File.Exists(path) ? Inspect(path) : null;
            if (damage is not null) return (null, damage);
            return (OpenForWriting(path), "");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return (null, e.Message);
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Without a pool, closing really closes the file, so it can be moved aside or deleted.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Checks an existing file read-only; returns why it is unusable, or null.</summary>
    private static string? Inspect(string path)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly);

        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            using var reader = check.ExecuteReader();
            var problems = new List<string>();
            while (reader.Read()) problems.Add(reader.GetString(0));
            if (problems is not ["ok"]) return "integrity check: " + string.Join("; ", problems.Take(3));
        }

        var columns = new List<(string Name, long PrimaryKey)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        if (columns.Count == 0)
        {
            // An empty file is a new store; anything else is some other program's database.
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM sqlite_schema";
            return (long)count.ExecuteScalar()! == 0 ? null : "no settings table";
        }

        return columns is [("key", 1), ("type", 0), ("value", 0)] ? null : "unexpected settings table layout";
    }

    private static SqlitePrefsStore OpenForWriting(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            // WAL commits append to a log and never rewrite the main file in place, so a crash mid-commit
            // leaves the previous commit intact. FULL syncs the log on every commit; with NORMAL a power cut
            // could drop commits the game already reported as saved. Saves are rare, the extra fsync is cheap.
            // fullfsync only matters on macOS, where plain fsync does not reach the disk.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA fullfsync = ON");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value) WITHOUT ROWID");
            return new SqlitePrefsStore(path, connection, Load(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static PrefsTable Load(SqliteConnection connection)
    {
        var table = new PrefsTable();
        int skipped = 0;
        using (var load = connection.CreateCommand())
        {
            load.CommandText = "SELECT key, type, value FROM prefs";
            using var reader = load.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(1)) { skipped++; continue; }
                if (TryDecode(reader.GetInt64(1), reader.GetValue(2), out var value)) table.Load(reader.GetString(0), value);
                else skipped++;
            }
        }

        // Rows this build cannot read (a newer game's types, hand edits) read as defaults but stay on disk.
        if (skipped > 0)
            Log.Warning($"Ignored {skipped} stored setting(s) with values the game cannot read.", LogContext);
        return table;
    }

    /// <summary>
    /// The value column has no declared type, so SQLite keeps exactly what was bound: INTEGER for ints,
    /// REAL for floats (a double holds every float exactly), TEXT for strings. SQLite turns NaN into NULL,
    /// so a NULL float reads back as NaN.
    /// </summary>
    private static bool TryDecode(long kind, object raw, out PrefValue value)
    {
        value = default;
        switch ((PrefKind)kind, raw)
        {
            case (PrefKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue:
                value = PrefValue.Of((int)l);
                return true;
            case (PrefKind.Float, double d):
                value = PrefValue.Of((float)d);
                return true;
            case (PrefKind.Float, DBNull):
                value = PrefValue.Of(float.NaN);
                return true;
            case (PrefKind.String, string s):
                value = PrefValue.Of(s);
                return true;
            default:
                return false;
        }
    }

    private static object Encode(PrefValue value) => value.Kind switch
    {
        PrefKind.Int => (long)value.Int,
        PrefKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
        _ => value.Text!,
    };

    /// <summary>Moves the file and its journal siblings to an unused <c>.corrupt-</c> name; returns it.</summary>
    private static string MoveAside(string path)
    {
        string stamp = WallClock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; TakenAsTarget(target); n++) target = $"{path}.corrupt-{stamp}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        // Keep the siblings next to the moved file under matching names, so the set still opens together.
        foreach (string suffix in Siblings)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static bool TakenAsTarget(string target) =>
        File.Exists(target) || Siblings.Any(s => File.Exists(target + s));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
    /// Commits every change since the last successful save in one transaction. On failure (full disk,
    /// I/O error) logs a warning and keeps the changes pending, so the next save tries them again.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            SaveLocked();
        }
    }

    private bool SaveLocked()
    {
        if (!_table.HasChanges) return true;
        try
        {
            WriteChanges();
            _table.MarkSaved();
            if (_saveFailing) Log.Info("Settings saved again.", LogContext);
            _saveFailing = false;
            return true;
        }
        catch (SqliteException e)
        {
            // One warning per run of failures: a game that saves every few seconds on a full disk
            // should not bury the log.
            if (!_saveFailing)
                Log.Warning($"Could not save settings to '{FilePath}' ({e.Message}); keeping them in memory.", LogContext);
            _saveFailing = true;
            return false;
        }
    }

    private void WriteChanges()
    {
        using var transaction = _connection.BeginTransaction();
        try
        {
            if (_table.WipePending)
            {
                using var wipe = _connection.CreateCommand();
                wipe.Transaction = transaction;
                wipe.CommandText = "DELETE FROM prefs";
                wipe.ExecuteNonQuery();
            }

            using var upsert = _connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText =
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var upsertType = upsert.Parameters.Add("$type", SqliteType.Integer);
            // No declared type: the bound CLR type decides the storage class (see TryDecode).
            var upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

            using var delete = _connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, value) in _table.Changes())
            {
                if (value is { } v)
                {
                    upsertKey.Value = key;
                    upsertType.Value = (long)v.Kind;
                    upsertValue.Value = Encode(v);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            transaction.Commit();
        }
        catch
        {
            // SQLite may already have rolled back by itself (it does on a full disk); that is fine.
            try { transaction.Rollback(); }
            catch (Exception) { }
            throw;
        }
    }

    /// <summary>Saves what is pending (quitting saves), then releases the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!SaveLocked())
                Log.Warning($"Closing with {_table.ChangeCount} unsaved setting change(s); they are lost.", LogContext);
            _connection.Dispose();
        }
    }
}
