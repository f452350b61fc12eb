using System.Buffers.Binary;
using System.Text;
using Grindle.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Tests.Storage;

/// <summary>
/// Builds damaged, hostile or locked settings files from a good one holding a balance of 66 and shapes
/// "0,1,2" — written by the game (checked) or in the layout without checksums that older builds wrote.
/// </summary>
public sealed class HostileStore
{
    public const string Cash = "Grindle_CashBalance";
    public const string Shapes = "Grindle_CleanShapes_main_3_r25";
    public const string Volume = "MusicVolume";

    public static readonly IReadOnlyDictionary<string, object> GoodValues = new Dictionary<string, object>
    {
        [Cash] = 66,
        [Shapes] = "0,1,2",
        [Volume] = 0.75f,
    };

    public HostileStore(TempDir dir)
        : this(dir.PrefsFile)
    {
    }

    public HostileStore(string prefsFile) => Path = prefsFile;

    public string Path { get; }

    /// <summary>A store the game wrote and closed cleanly (no -wal left); <paramref name="filler"/> extra keys.</summary>
    public void WriteChecked(int filler = 0)
    {
        var store = Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(Path));
        store.SetInt(Cash, 66);
        store.SetString(Shapes, "0,1,2");
        store.SetFloat(Volume, 0.75f);
        for (int i = 0; i < filler; i++) store.SetString(FillerKey(i), FillerValue(i));
        store.Dispose();
    }

    /// <summary>The same values in the layout without checksums, as older builds left it.</summary>
    public void WriteUnchecked(int filler = 0, string table = "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value) WITHOUT ROWID")
    {
        var sql = new StringBuilder($"PRAGMA journal_mode = WAL; {table};");
        sql.Append($"INSERT INTO prefs VALUES ('{Cash}', 1, 66), ('{Shapes}', 3, '0,1,2'), ('{Volume}', 2, 0.75);");
        for (int i = 0; i < filler; i++) sql.Append($"INSERT INTO prefs VALUES ('{FillerKey(i)}', 3, '{FillerValue(i)}');");
        Sql(sql.ToString());
    }

    public static string FillerKey(int i) => $"k{i:D4}";

    public static string FillerValue(int i) => new string('v', 60) + i;

    public void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public byte[] Bytes() => File.ReadAllBytes(Path);

    public void Edit(Action<byte[]> edit)
    {
        byte[] bytes = Bytes();
        edit(bytes);
        File.WriteAllBytes(Path, bytes);
    }

    public void Resize(Func<int, int> newLength)
    {
        byte[] bytes = Bytes();
        var resized = new byte[newLength(bytes.Length)];
        Array.Copy(bytes, resized, Math.Min(bytes.Length, resized.Length));
        File.WriteAllBytes(Path, resized);
    }

    /// <summary>Offset of the balance's value byte: the record holds the key, then kind 1 (no bytes), then 66.</summary>
    public int CashValueOffset()
    {
        byte[] bytes = Bytes();
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Cash));
        Assert.True(at >= 0, "the balance's key is not in the file");
        int value = at + Cash.Length;
        Assert.Equal(66, bytes[value]);
        return value;
    }

    /// <summary>
    /// Makes the first divider of the table's interior root sort before every real key, so a lookup of the
    /// balance goes to the wrong leaf: the kind of one-byte damage no quick check sees.
    /// </summary>
    public void DamageFirstDivider()
    {
        long root;
        using (var connection = new SqliteConnection($"Data Source={Path};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'prefs' OR tbl_name = 'prefs' ORDER BY type = 'index' DESC LIMIT 1";
            root = (long)command.ExecuteScalar()!;
        }
        Edit(bytes =>
        {
            int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
            int page = (int)(root - 1) * pageSize;
            Assert.True(bytes[page] == 0x02, $"the table's root should be an interior index page, is type {bytes[page]}");
            int cell = page + BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(page + 12));
            int payload = cell + 4 + 1; // left child, then a one-byte payload size
            int keyStart = payload + bytes[payload]; // the record header's size comes first
            bytes[keyStart] = (byte)'A';
        });
    }

    /// <summary>Leaves a real rollback journal behind, as from a writer killed in the middle of a save.</summary>
    public void LeaveHotJournal()
    {
        Sql("PRAGMA journal_mode = DELETE");
        string copy = Path + ".copy";
        bool crc = HasCrcColumn();
        using (var connection = new SqliteConnection($"Data Source={Path};Pooling=False"))
        {
            connection.Open();
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // A tiny cache makes SQLite write changed pages into the file before the commit.
            string junk = string.Concat(Enumerable.Range(0, 300).Select(i => crc
                ? $"INSERT INTO prefs VALUES ('junk{i}', 3, '{new string('j', 200)}', 0);"
                : $"INSERT INTO prefs VALUES ('junk{i}', 3, '{new string('j', 200)}');"));
            command.CommandText = $"PRAGMA cache_size = 1; UPDATE prefs SET value = 999 WHERE key = '{Cash}'; {junk}";
            command.ExecuteNonQuery();
            Assert.True(File.Exists(Path + "-journal"), "the save in progress should have a journal");
            File.Copy(Path, copy);
            File.Copy(Path + "-journal", copy + "-journal");
        }
        File.Move(copy, Path, overwrite: true);
        File.Move(copy + "-journal", Path + "-journal", overwrite: true);
    }

    private bool HasCrcColumn()
    {
        using var connection = new SqliteConnection($"Data Source={Path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pragma_table_info('prefs') WHERE name = 'crc'";
        return (long)command.ExecuteScalar()! == 1;
    }

    /// <summary>The checksum the game would give a row, so a test can plant a row the game did write.</summary>
    internal static long ChecksumOf(string key, long kind, object value) => RowChecksum.Of(key, kind, value);

    /// <summary>Re-sums the header after planting rows with good checksums.</summary>
    public void FixHeaderSum()
    {
        using var connection = new SqliteConnection($"Data Source={Path};Pooling=False");
        connection.Open();
        FixHeaderSum(connection);
    }

    private static void FixHeaderSum(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        var sums = new List<uint>();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "SELECT crc FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read()) sums.Add((uint)reader.GetInt64(0));
        }
        ulong sum = RowChecksum.Sum(sums);
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = $"PRAGMA application_id = {unchecked((int)(sum >> 32))}; PRAGMA user_version = {unchecked((int)sum)}";
        update.ExecuteNonQuery();
    }

    /// <summary>
    /// A later save (the balance set to <paramref name="cash"/>, checksums and header sum right) committed to the
    /// -wal but not yet copied into the file, as a game killed right after a save can leave it.
    /// </summary>
    public void LeaveSaveInWal(int cash)
    {
        string copy = Path + ".copy";
        using (var connection = new SqliteConnection($"Data Source={Path};Pooling=False"))
        {
            connection.Open();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0";
                command.ExecuteNonQuery();
            }
            // One transaction, as the game's saves are: the row and the header's sum commit together.
            using (var transaction = connection.BeginTransaction())
            {
                using (var command = connection.CreateCommand())
                {
                    command.Transaction = transaction;
                    command.CommandText = $"UPDATE prefs SET value = {cash}, crc = {ChecksumOf(Cash, 1, (long)cash)} WHERE key = '{Cash}'";
                    command.ExecuteNonQuery();
                }
                FixHeaderSum(connection, transaction);
                transaction.Commit();
            }
            // Copied while the connection is open: closing would copy the -wal into the file and delete it.
            File.Copy(Path, copy);
            File.Copy(Path + "-wal", copy + "-wal");
        }
        File.Move(copy, Path, overwrite: true);
        File.Move(copy + "-wal", Path + "-wal", overwrite: true);
        Assert.False(File.Exists(Path + "-shm"), "the closing connection should have removed its -shm");
    }

    /// <summary>Length of one -wal frame (its header and a page) and where the first one starts.</summary>
    public int WalFrameLength()
    {
        byte[] wal = File.ReadAllBytes(Path + "-wal");
        return 24 + (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
    }

    public const int WalHeaderLength = 32;

    public void EditWal(Action<byte[]> edit)
    {
        byte[] bytes = File.ReadAllBytes(Path + "-wal");
        edit(bytes);
        File.WriteAllBytes(Path + "-wal", bytes);
    }

    public void ResizeWal(Func<int, int> newLength)
    {
        byte[] bytes = File.ReadAllBytes(Path + "-wal");
        var resized = new byte[newLength(bytes.Length)];
        Array.Copy(bytes, resized, Math.Min(bytes.Length, resized.Length));
        File.WriteAllBytes(Path + "-wal", resized);
    }
}
