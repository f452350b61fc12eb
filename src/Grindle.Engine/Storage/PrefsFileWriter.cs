using System.Collections.Concurrent;
using System.Globalization;
using Grindle.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Writes snapshots of the settings on a thread of its own, so a save never costs the game a frame: a
/// file held by another program, a slow disk or a full one only delay the file, never the player.
/// Each snapshot replaces the whole table in one transaction and is read back before it commits; the
/// latest snapshot wins, so while the file is busy older ones are skipped, never mixed.
/// </summary>
internal sealed class PrefsFileWriter : IDisposable
{
    private const string LogContext = "Prefs";

    private readonly string _path;
    private readonly PrefsOpenOptions _options;
    private readonly Logger _log;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _done = new();
    private readonly ConcurrentQueue<(Action<SqliteConnection> Action, ManualResetEventSlim Done)> _chores = new();

    private SqliteConnection _connection;
    private bool _prepared;
    private PrefsSnapshot? _pending;
    // Snapshots back from the writer (or replaced before it took them), for the next save to fill.
    private readonly Stack<PrefsSnapshot> _free = new(4);
    private long _requested;
    private long _committed;
    private long _attempts;
    private bool _lastAttemptFailed;
    private volatile bool _stopping;
    private volatile string? _problem;
    private bool _failing;
    // Written before _stopping, read after it: the volatile flag orders the two.
    private DateTime _stopDeadline = DateTime.MaxValue;


    public PrefsFileWriter(string path, SqliteConnection connection, PrefsOpenOptions options, Logger log, int rows = 0)
    {
        _path = path;
        _connection = connection;
        _options = options;
        _log = log;
        // At most three snapshots are ever in use (one being written, one queued, one being filled): all made
        // now, with room for the settings as opened and a good many more, so no save in play makes one.
        for (int i = 0; i < 3; i++)
        {
            var snapshot = new PrefsSnapshot();
            snapshot.Reserve(rows + rows / 2 + 32);
            _free.Push(snapshot);
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "Prefs writer" };
        _thread.Start();
    }

    /// <summary>True once closing has begun.</summary>
    internal bool Stopping => _stopping;

    /// <summary>Null while saves succeed; else why the last one failed (the store is not being kept).</summary>
    public string? Problem => _problem;

    /// <summary>An empty snapshot to fill and <see cref="Submit"/>: one written before, or a new one.</summary>
    public PrefsSnapshot Rent()
    {
        lock (_free) return _free.Count > 0 ? _free.Pop() : new PrefsSnapshot();
    }

    private void Return(PrefsSnapshot snapshot)
    {
        snapshot.Clear();
        lock (_free) _free.Push(snapshot);
    }

    /// <summary>Queues a filled snapshot (it replaces any queued one, which goes back for reuse) and returns at once.</summary>
    public void Submit(PrefsSnapshot snapshot)
    {
        snapshot.Generation = Interlocked.Increment(ref _requested);
        var replaced = Interlocked.Exchange(ref _pending, snapshot);
        if (replaced is not null) Return(replaced);
        _wake.Set();
    }

    /// <summary>
    /// Waits until every snapshot queued so far is on disk (true), or an attempt made meanwhile failed,
    /// or <paramref name="timeout"/> passed (false). For quitting, tools and tests, never for a frame.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _requested);
        var deadline = WallClock.UtcNow + timeout;
        lock (_done)
        {
            long attemptsBefore = _attempts;
            while (_committed < target && _thread.IsAlive && !(_attempts > attemptsBefore && _lastAttemptFailed))
            {
                var left = deadline - WallClock.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_done, left);
            }
            return _committed >= target;
        }
    }

    /// <summary>Runs <paramref name="chore"/> on the writer's thread with its connection (tests provoke failures so).</summary>
    internal void RunOnWriter(Action<SqliteConnection> chore)
    {
        using var done = new ManualResetEventSlim(false);
        _chores.Enqueue((chore, done));
        _wake.Set();
        done.Wait();
    }

    private void Run()
    {
        while (true)
        {
            RunChores();
            // Read before the queue is looked at: closing queues its last save first and only then says
            // stop, so a stop seen here means that save is in the queue. Read after, a save and a stop that
            // both land in between would end the writer with that save unwritten.
            bool stopping = _stopping;
            var batch = Interlocked.Exchange(ref _pending, null);
            if (batch is null)
            {
                _options.WriterFoundNothing?.Invoke();
                if (stopping) break;
                _wake.WaitOne();
                continue;
            }

            bool ok = TryWrite(batch);
            lock (_done)
            {
                _attempts++;
                _lastAttemptFailed = !ok;
                if (ok && batch.Generation > _committed) _committed = batch.Generation;
                Monitor.PulseAll(_done);
            }
            if (ok)
            {
                Return(batch);
                continue;
            }

            // Keep the snapshot unless a newer one arrived meanwhile, and try again after a pause (cut
            // short by a newer snapshot). Closing stops trying once its patience runs out.
            if (Interlocked.CompareExchange(ref _pending, batch, null) is not null) Return(batch);
            if (_stopping && WallClock.UtcNow >= _stopDeadline)
            {
                _log.Write(LogLevel.Warning,
                    $"Closing with unsaved settings ({_problem}); the changes since the last save are lost.", LogContext);
                break;
            }
            _wake.WaitOne(_options.RetryDelay);
        }
        RunChores();
        _connection.Dispose();
    }

    private void RunChores()
    {
        while (_chores.TryDequeue(out var chore))
        {
            try { chore.Action(_connection); }
            finally { chore.Done.Set(); }
        }
    }

    private bool TryWrite(PrefsSnapshot batch)
    {
        var rows = batch.ToStoredRows();
        try
        {
            Prepare();
            Write(rows);
            Checkpoint();
            if (_failing) _log.Write(LogLevel.Info, "Settings saved again.", LogContext);
            _failing = false;
            _problem = null;
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is PrefsSql.Corrupt or PrefsSql.NotADatabase)
        {
            return Recover(rows, PrefsSql.Reason(e));
        }
        catch (ReadBackException e)
        {
            return Recover(rows, e.Message);
        }
        catch (SqliteException e)
        {
            Fail(e.SqliteErrorCode is PrefsSql.Busy or PrefsSql.Locked
                ? "the file is in use by another program"
                : PrefsSql.Reason(e));
            return false;
        }
    }

    private void Fail(string reason)
    {
        // One warning per run of failures: a game that saves every few seconds on a full disk must not
        // bury the log. The notice on screen stays up until a save gets through.
        if (!_failing)
            _log.Write(LogLevel.Warning, $"Could not save settings to '{_path}' ({reason}); keeping them in memory and trying again.", LogContext);
        _failing = true;
        _problem = reason;
    }

    private void Prepare()
    {
        if (_prepared) return;
        // WAL commits append to a log and never rewrite the main file in place, so a crash mid-commit
        // leaves the previous commit intact. FULL syncs the log on every commit; with NORMAL a power cut
        // could drop commits the game already counted as saved. fullfsync only matters on macOS, where
        // plain fsync does not reach the disk.
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = FULL");
        Execute("PRAGMA fullfsync = ON");
        _prepared = true;
    }

    /// <summary>
    /// Replaces the table with <paramref name="rows"/>, reads it back and commits only when every row
    /// came back exactly as written. A fresh table each time means a damaged index from before cannot
    /// steer a write to the wrong place.
    /// </summary>
    private void Write(StoredRow[] rows)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        try
        {
            Execute("DROP TABLE IF EXISTS prefs", transaction);
            Execute(PrefsSql.CreateTable, transaction);

            var checksums = new uint[rows.Length];
            using (var insert = _connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = PrefsSql.Insert;
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var type = insert.Parameters.Add("$type", SqliteType.Integer);
                // No declared type: the bound CLR type decides the storage class (see PrefsSql.CreateTable).
                var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
                var crc = insert.Parameters.Add("$crc", SqliteType.Integer);
                for (int i = 0; i < rows.Length; i++)
                {
                    var row = rows[i];
                    checksums[i] = RowChecksum.Of(row);
                    key.Value = row.Key;
                    type.Value = row.Kind;
                    value.Value = row.Value;
                    crc.Value = (long)checksums[i];
                    insert.ExecuteNonQuery();
                }
            }

            ReadBack(rows, transaction);
            ulong sum = RowChecksum.Sum(checksums);
            Execute($"PRAGMA application_id = {unchecked((int)(sum >> 32)).ToString(CultureInfo.InvariantCulture)}", transaction);
            Execute($"PRAGMA user_version = {unchecked((int)sum).ToString(CultureInfo.InvariantCulture)}", transaction);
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

    /// <summary>
    /// Copies the save just committed from the log into the file and empties the log. A log that holds data
    /// is where damage can silently bring back an older save (SQLite stops replaying at a bad frame); after
    /// this, it holds at most the one save a kill interrupts. The commit is durable already, so a checkpoint
    /// that cannot run now (a reader in the way, a full disk) only leaves the save in the log until the next.
    /// </summary>
    private void Checkpoint()
    {
        try
        {
            Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
        }
    }

    private void ReadBack(StoredRow[] rows, SqliteTransaction transaction)
    {
        var expected = new Dictionary<string, uint>(rows.Length, StringComparer.Ordinal);
        foreach (var row in rows) expected[row.Key] = RowChecksum.Of(row);

        using var select = _connection.CreateCommand();
        select.Transaction = transaction;
        select.CommandText = PrefsSql.SelectChecked;
        using var reader = select.ExecuteReader();
        int count = 0;
        while (reader.Read())
        {
            count++;
            if (reader.GetValue(0) is not string key || !expected.TryGetValue(key, out uint crc))
                throw new ReadBackException("a row came back under a key that was never written");
            if (reader.GetValue(1) is not long kind || RowChecksum.Of(key, kind, reader.GetValue(2)) != crc)
                throw new ReadBackException($"'{key}' did not read back as written");
        }
        if (count != rows.Length)
            throw new ReadBackException($"{count} of {rows.Length} settings read back");
    }

    /// <summary>
    /// The file stopped behaving like a settings file while the game runs: set it aside and write the
    /// settings held in memory (which are right) to a fresh one.
    /// </summary>
    private bool Recover(StoredRow[] rows, string reason)
    {
        try
        {
            _connection.Dispose();
            string aside = SetAside.Move(_path);
            _log.Write(LogLevel.Warning,
                $"Settings file '{_path}' went bad while saving ({reason}); moved it to '{aside}' and saved the current settings to a fresh file.",
                LogContext);
            _connection = PrefsLoader.Connect(_path, SqliteOpenMode.ReadWriteCreate, _options, forLoad: false);
            _prepared = false;
            Prepare();
            Write(rows);
            Checkpoint();
            _failing = false;
            _problem = null;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ReadBackException)
        {
            Fail($"{reason}; a fresh file could not be written either: {PrefsSql.Reason(e)}");
            return false;
        }
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Writes what is queued (trying for a while if the file is busy), then closes the file.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopDeadline = WallClock.UtcNow + _options.CloseTimeout;
        _stopping = true;
        _wake.Set();
        // The writer gives up at its deadline; the margin covers one attempt's own busy wait.
        if (_thread.Join(_options.CloseTimeout + TimeSpan.FromSeconds(_options.SaveBusySeconds + 5))) _wake.Dispose();
    }
}
