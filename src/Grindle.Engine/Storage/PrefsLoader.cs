using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Reads a settings file and decides what it is: good (loaded exactly), damaged (to be set aside),
/// unavailable for now (left alone) or readable but not writable. Judges before writing anything: the
/// file's mode is not switched and nothing is saved until the whole file has been checked.
/// </summary>
internal static class PrefsLoader
{
    public static PrefsLoadResult Load(string path, PrefsOpenOptions options)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Directory:
                return new() { Unavailable = $"'{path}' is a folder, not a file" };
            case FileKind.Special:
                // A FIFO would hang the game before its first frame; a device is nobody's settings file.
                return new() { Unavailable = $"'{path}' is not a regular file (a pipe, socket or device)" };
        }

        string? readOnly = options.AssumeReadOnlyFolder ? "the data folder is read-only" : null;
        bool hasJournalData = false;
        string? olderSave = null;
        foreach (string suffix in PrefsSql.Siblings)
        {
            string sibling = path + suffix;
            switch (FileKinds.Of(sibling))
            {
                case FileKind.Directory or FileKind.Special:
                    // SQLite cannot keep its journal there, so nothing can be saved safely; reading the
                    // main file alone is still sound, as it holds everything once a game has quit cleanly.
                    readOnly ??= $"'{Path.GetFileName(sibling)}' is in the way (not a regular file)";
                    break;
                case FileKind.Regular when suffix != "-shm" && SafeLength(sibling) > 0:
                    hasJournalData = true;
                    // Judged before SQLite opens the file: its replay then copies what it read over the log.
                    if (suffix == "-wal") olderSave = PrefsWalCheck.Unreplayed(sibling);
                    break;
            }
        }

        bool exists = File.Exists(path);
        if (exists)
        {
            var header = new byte[100];
            long length;
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                length = stream.Length;
                stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new() { Unavailable = $"cannot read '{path}': {PrefsSql.Reason(e)}" };
            }

            // The game never leaves an empty file (a new one is made whole, then put in place), so one
            // without a journal holding its data lost what it held.
            if (length == 0 && !hasJournalData) return new() { Damage = "the file is empty (0 bytes): whatever it held is gone" };
            if (length > 0 && PrefsFileHeader.Problem(header, length, hasJournalData) is { } problem)
                return new() { Damage = problem };
        }

        readOnly ??= WriteProblem(path, exists);
        if (!exists)
        {
            if (readOnly is not null) return new() { Unavailable = readOnly };
            try
            {
                CreateFresh(path, options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                return new() { Unavailable = $"cannot create '{path}': {PrefsSql.Reason(e)}" };
            }
        }
        else if (readOnly is null)
        {
            OwnerOnly.Restrict(path);
            foreach (string suffix in PrefsSql.Siblings) OwnerOnly.Restrict(path + suffix);
        }

        SqliteConnection connection;
        try
        {
            connection = readOnly is null
                ? Connect(path, SqliteOpenMode.ReadWrite, options)
                // Immutable reads only the main file, without the -shm a read-only folder cannot hold;
                // right only when no journal holds newer data.
                : Connect(hasJournalData ? path : ImmutableUri(path), SqliteOpenMode.ReadOnly, options);
        }
        catch (SqliteException e) when (IsDiskTrouble(e) && readOnly is null)
        {
            return ReadDespiteDisk(path, options, PrefsSql.Reason(e), hasJournalData);
        }
        catch (SqliteException e)
        {
            return Failed(e);
        }

        bool handOver = false;
        try
        {
            var result = Read(connection, readOnly);
            handOver = result.Table is not null && readOnly is null;
            if (result.Table is null) return result;
            return new PrefsLoadResult
            {
                Table = result.Table,
                Layout = result.Layout,
                Salvaged = result.Salvaged,
                Lost = result.Lost,
                ReadOnlyReason = result.ReadOnlyReason,
                OlderSave = olderSave,
                Connection = handOver ? connection : null,
            };
        }
        catch (SqliteException e) when (e.SqliteErrorCode is PrefsSql.Busy or PrefsSql.Locked && !hasJournalData)
        {
            return ReadPastLock(path, options, PrefsSql.Reason(e));
        }
        catch (SqliteException e) when (IsDiskTrouble(e) && readOnly is null)
        {
            // Closed first: the exclusive read that can replay a journal without a -shm needs the file to itself.
            connection.Dispose();
            return ReadDespiteDisk(path, options, PrefsSql.Reason(e), hasJournalData);
        }
        catch (SqliteException e)
        {
            return Failed(e);
        }
        finally
        {
            if (!handOver) connection.Dispose();
        }
    }

    /// <summary>
    /// Another program holds the file past our patience. Without a journal beside it, the main file can be
    /// read without taking a lock; if what it holds proves itself (rows and header sum), show it read-only.
    /// Nothing found this way counts as damage: a read that ignores locks may meet a write half done.
    /// </summary>
    private static PrefsLoadResult ReadPastLock(string path, PrefsOpenOptions options, string reason)
    {
        string busy = $"the file is in use by another program ({reason})";
        try
        {
            using var connection = Connect(ImmutableUri(path), SqliteOpenMode.ReadOnly, options);
            var result = Read(connection, busy);
            return result.Table is not null && result.Layout == PrefsLayout.Checked && result.Salvaged is null
                ? result
                : new() { Unavailable = busy };
        }
        catch (SqliteException)
        {
            return new() { Unavailable = busy };
        }
    }

    // A full disk shows as "disk I/O error" at the first read (WAL needs room for its -shm) or as "disk full".
    private static bool IsDiskTrouble(SqliteException e) => e.SqliteErrorCode is PrefsSql.IoErr or PrefsSql.Full;

    /// <summary>
    /// The disk is full (or failing) at start: the file cannot be opened for writing (WAL wants room for its
    /// -shm). Without a journal beside it the main file holds everything and reads without writing a byte;
    /// with one, exclusive locking keeps the log's index in memory, so no -shm is needed to replay it. Whole,
    /// it is shown read-only with the notice — nothing set aside, nothing lost; the next launch with room saves
    /// again. Anything short of whole stays untouched and unused, as for a lock.
    /// </summary>
    private static PrefsLoadResult ReadDespiteDisk(string path, PrefsOpenOptions options, string reason, bool hasJournalData)
    {
        string trouble = $"the disk is full or failing ({reason})";
        try
        {
            using var connection = hasJournalData
                ? Connect(path, SqliteOpenMode.ReadWrite, options)
                : Connect(ImmutableUri(path), SqliteOpenMode.ReadOnly, options);
            if (hasJournalData)
            {
                using var exclusive = connection.CreateCommand();
                exclusive.CommandText = "PRAGMA locking_mode = EXCLUSIVE";
                exclusive.ExecuteNonQuery();
            }
            var result = Read(connection, trouble);
            return result.Table is not null && result.Salvaged is null ? result : new() { Unavailable = trouble };
        }
        catch (SqliteException)
        {
            return new() { Unavailable = trouble };
        }
    }

    private static PrefsLoadResult Failed(SqliteException e) => PrefsSql.IsTransient(e.SqliteErrorCode)
        ? new() { Unavailable = PrefsSql.Reason(e) }
        : new() { Damage = PrefsSql.Reason(e) };

    private static long SafeLength(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Why the file or its folder cannot be written, or null. Plain file operations: instant, no locks.</summary>
    private static string? WriteProblem(string path, bool exists)
    {
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            string probe = Path.Combine(folder, $".{Path.GetFileName(path)}-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' is read-only ({PrefsSql.Reason(e)})";
        }

        if (!exists) return null;
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' is read-only ({PrefsSql.Reason(e)})";
        }
    }

    // file:///… with the path escaped, on every platform (SQLite takes the drive letter on Windows).
    private static string ImmutableUri(string path) => new Uri(path).AbsoluteUri + "?immutable=1";

    internal static SqliteConnection Connect(string dataSource, SqliteOpenMode mode, PrefsOpenOptions options, bool forLoad = true)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // Without a pool, closing really closes the file, so it can be moved aside or deleted.
            Pooling = false,
            DefaultTimeout = forLoad ? options.LoadBusySeconds : options.SaveBusySeconds,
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

    /// <summary>Every check and the rows themselves, in one read transaction so they see one state.</summary>
    private static PrefsLoadResult Read(SqliteConnection connection, string? readOnly)
    {
        using var transaction = connection.BeginTransaction(deferred: true);

        var problems = Strings(connection, "PRAGMA integrity_check");
        if (problems is not ["ok"])
        {
            string damage = "integrity check: " + string.Join("; ", problems.Take(3));
            return Salvage(connection, damage, readOnly) ?? new() { Damage = damage };
        }

        var (layout, layoutProblem) = DetectLayout(connection);
        if (layoutProblem is not null) return new() { Damage = layoutProblem };

        var table = new PrefsTable();
        var skipped = new List<string>();
        PrefsRows.Verdict? verdict = null;
        if (layout != PrefsLayout.None)
        {
            verdict = PrefsRows.Read(connection, layout, table, skipped);
            if (verdict.Value.Damage is { } damage) return new() { Damage = damage };
        }
        else if (PrefsRows.HeaderSum(connection) is var sum && sum != 0 && sum != RowChecksum.Sum([]))
        {
            // A file the game never saved has no sum; one whose table went has a sum of the rows it held.
            return new() { Damage = "the settings table is missing, though the file's header says it held settings" };
        }
        transaction.Commit();

        WarnSkipped(skipped);
        return new()
        {
            Table = table,
            Layout = layout,
            ReadOnlyReason = readOnly,
            Salvaged = verdict is { Partial: true } v ? v.Describe() : null,
            Lost = verdict?.Lost ?? [],
        };
    }

    private static void WarnSkipped(List<string> skipped)
    {
        if (skipped.Count == 0) return;
        Engine.Core.Log.Warning(
            $"Ignored {skipped.Count} stored setting(s) the game cannot read: {string.Join("; ", skipped)}.", "Prefs");
    }

    /// <summary>
    /// The rows of a damaged file that still prove themselves (each by its own checksum): exactly what the
    /// game wrote, and worth keeping; the rest are named as lost. Null when the rows cannot be read at all.
    /// </summary>
    private static PrefsLoadResult? Salvage(SqliteConnection connection, string damage, string? readOnly)
    {
        try
        {
            var (layout, problem) = DetectLayout(connection);
            if (problem is not null || layout != PrefsLayout.Checked) return null;
            var table = new PrefsTable();
            var skipped = new List<string>();
            var verdict = PrefsRows.Read(connection, layout, table, skipped);
            if (verdict.Damage is not null) return null;
            WarnSkipped(skipped);
            return new()
            {
                Table = table,
                Layout = layout,
                ReadOnlyReason = readOnly,
                Salvaged = verdict.Partial ? $"{damage}; {verdict.Describe()}" : damage,
                Lost = verdict.Lost,
            };
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes a new settings file whole before it takes the file's name: created owner-only, switched to WAL
    /// (which writes its first page), then moved into place. A kill at any moment leaves either no file or
    /// a good empty one, never an empty file that would read as lost progress.
    /// </summary>
    private static void CreateFresh(string path, PrefsOpenOptions options)
    {
        string fresh = path + ".new";
        foreach (string leftover in (string[])[fresh, .. PrefsSql.Siblings.Select(s => fresh + s)])
            if (File.Exists(leftover)) File.Delete(leftover);
        using (new FileStream(fresh, OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None))) { }
        using (var connection = Connect(fresh, SqliteOpenMode.ReadWrite, options))
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA journal_mode = WAL";
            command.ExecuteNonQuery();
        }
        File.Move(fresh, path);
    }

    private static (PrefsLayout, string?) DetectLayout(SqliteConnection connection)
    {
        bool hasTable = false;
        using (var schema = connection.CreateCommand())
        {
            schema.CommandText = "SELECT type, name FROM sqlite_schema";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1);
                if (type == "table" && name == PrefsSql.TableName) hasTable = true;
                // A rowid table keyed by text carries this index; anything else (triggers above all,
                // which could rewrite values on their way in) is not ours.
                else if (!(type == "index" && name.StartsWith("sqlite_autoindex_prefs_", StringComparison.Ordinal)))
                    return (PrefsLayout.None, hasTable ? $"unexpected {type} '{name}' in the settings file" : "no settings table");
            }
        }
        if (!hasTable) return (PrefsLayout.None, null);

        var columns = new List<(string Name, string Type, long Pk)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_xinfo('prefs') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2)));
        }

        bool checkedLayout = columns.Count == 4 && columns[3] is ("crc", "INTEGER", 0);
        if (columns.Count is not (3 or 4) || (columns.Count == 4 && !checkedLayout)
            || columns[0] is not ("key", "TEXT" or "", 1) || columns[1] is not ("type", "INTEGER" or "", 0)
            || columns[2].Name != "value" || columns[2].Pk != 0)
            return (PrefsLayout.None, "unexpected settings table layout");
        if (columns[2].Type != "")
            return (PrefsLayout.None, $"unexpected settings table layout: the value column is declared {columns[2].Type}, which converts what is stored");
        return (checkedLayout ? PrefsLayout.Checked : PrefsLayout.Unchecked, null);
    }

    private static List<string> Strings(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return list;
    }
}
