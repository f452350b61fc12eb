using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grindle.StoreProbe;

/// <summary>
/// A game killed right after a save can leave that save in the -wal, not yet copied into the file. This
/// stages exactly that (an older save in the file, a newer one committed to the -wal), then over and over
/// flips one random byte of the -wal and opens it as the next launch would. Each try ends one of these
/// ways: the newer save loaded; the older one loaded with a warning saying so; anything else with a
/// warning; or a change without a word — the one that must never happen.
/// </summary>
internal static class WalFlipFuzz
{
    private const string Cash = "Grindle_CashBalance";
    private const string Shapes = "Grindle_CleanShapes_main_19_r25";

    public static int Run(int flips, int seed)
    {
        using var scratch = new Scratch();
        var (file, wal) = Stage(scratch);
        var random = new Random(seed);
        int newer = 0, olderWarned = 0, otherWarned = 0, silent = 0;
        var silentExamples = new List<string>();

        // Try 0 is the -wal as staged: it must bring the newer save back without a word, or the rest proves nothing.
        for (int i = -1; i < flips; i++)
        {
            scratch.Clear();
            byte[] bytes = (byte[])wal.Clone();
            int offset = i < 0 ? -1 : random.Next(bytes.Length);
            byte mask = (byte)random.Next(1, 256);
            if (offset >= 0) bytes[offset] ^= mask;
            File.WriteAllBytes(scratch.PrefsFile, file);
            File.WriteAllBytes(scratch.PrefsFile + "-wal", bytes);

            var context = new EngineContext();
            context.Logger.StartCapture();
            using (context.MakeCurrent())
            using (var store = SqlitePrefsStore.Open(scratch.PrefsFile))
            {
                var warnings = context.Logger.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
                bool isNewer = store.GetInt(Cash, -1) == 28 && store.GetString(Shapes, "") == "0";
                bool isOlder = store.GetInt(Cash, -1) == 6 && store.GetString(Shapes, "") == "";
                if (i < 0)
                {
                    if (isNewer && warnings.Count == 0) continue;
                    Console.WriteLine("the staged -wal did not load as the newer save: " + string.Join(" | ", warnings));
                    return 1;
                }
                if (isNewer && warnings.Count == 0) newer++;
                else if (warnings.Count == 0)
                {
                    silent++;
                    if (silentExamples.Count < 10) silentExamples.Add($"offset {offset} ^ 0x{mask:X2}: cash {store.GetInt(Cash, -1)}");
                }
                else if (isOlder && warnings.Any(w => w.Contains("older save", StringComparison.Ordinal))) olderWarned++;
                else otherWarned++;
            }
        }

        Console.WriteLine($"-wal of {wal.Length} bytes holding a save not yet in the file, {flips} single-byte flips (seed {seed}):");
        Console.WriteLine($"  the newer save loaded            {newer}");
        Console.WriteLine($"  the older save, warned so        {olderWarned}");
        Console.WriteLine($"  something else, warned           {otherWarned}");
        Console.WriteLine($"  silent change                    {silent}");
        foreach (string example in silentExamples) Console.WriteLine("    " + example);
        return silent == 0 ? 0 : 1;
    }

    /// <summary>The file holding cash 6 and no shapes, and a -wal holding the next save: cash 28 and shape 0.</summary>
    private static (byte[] File, byte[] Wal) Stage(Scratch scratch)
    {
        string newer = Path.Combine(scratch.Path, "newer.db");
        var context = new EngineContext();
        using (context.MakeCurrent())
        {
            using (var store = SqlitePrefsStore.Open(scratch.PrefsFile)) store.SetInt(Cash, 6);
            using (var store = SqlitePrefsStore.Open(newer))
            {
                store.SetInt(Cash, 28);
                store.SetString(Shapes, "0");
            }
        }

        // The newer table and its header sum, committed to the file's -wal in one transaction, as a save is;
        // copied while the connection is open, since closing would copy the -wal into the file.
        byte[] file, wal;
        using (var connection = new SqliteConnection($"Data Source={scratch.PrefsFile};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0");
            Execute(connection, $"ATTACH '{newer}' AS newer");
            long high = Scalar(connection, "PRAGMA newer.application_id"), low = Scalar(connection, "PRAGMA newer.user_version");
            Execute(connection, "BEGIN; DELETE FROM prefs; INSERT INTO prefs SELECT * FROM newer.prefs; " +
                $"PRAGMA main.application_id = {high}; PRAGMA main.user_version = {low}; COMMIT;");
            file = File.ReadAllBytes(scratch.PrefsFile);
            wal = File.ReadAllBytes(scratch.PrefsFile + "-wal");
            Execute(connection, "DETACH newer");
        }
        return (file, wal);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
