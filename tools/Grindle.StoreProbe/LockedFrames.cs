using System.Diagnostics;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grindle.StoreProbe;

/// <summary>
/// What another program's lock on the settings file costs the game: the time of frames that change a
/// setting and save, while the file is held by another connection's write lock and then by an exclusive
/// lock, and how long start-up takes when the file is locked from the start.
/// </summary>
internal static class LockedFrames
{
    public static int Run(int frames)
    {
        using var scratch = new Scratch();
        var context = new EngineContext();
        using var scope = context.MakeCurrent();

        using (var seed = SqlitePrefsStore.Open(scratch.PrefsFile)) seed.SetInt("Grindle_CashBalance", 66);

        var free = Measure(scratch, frames, holder: null);
        var write = Measure(scratch, frames, "BEGIN IMMEDIATE");
        var exclusive = Measure(scratch, frames, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE");

        double startup;
        using (Hold(scratch, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT"))
        {
            var clock = Stopwatch.StartNew();
            using var store = SqlitePrefsStore.Open(scratch.PrefsFile);
            startup = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"start-up with the file locked: {startup:F1} ms, saving: {store.IsPersistent}");
        }

        Console.WriteLine($"{frames} frames each setting a value and saving (ms per frame):");
        Print("file free", free);
        Print("write lock held", write);
        Print("exclusive lock held", exclusive);
        return write.Max <= 4 && exclusive.Max <= 4 ? 0 : 1;
    }

    private static void Print(string name, (double P50, double P99, double Max) t) =>
        Console.WriteLine($"  {name,-20} p50 {t.P50:F3}  p99 {t.P99:F3}  max {t.Max:F3}");

    private static (double P50, double P99, double Max) Measure(Scratch scratch, int frames, string? holder)
    {
        using var store = (SqlitePrefsStore)SqlitePrefsStore.Open(scratch.PrefsFile);
        using var held = holder is null ? null : Hold(scratch, holder);
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            store.SetInt("Grindle_CashBalance", i);
            store.SetString("Grindle_CleanShapes_main_19_r25", "0,1," + i);
            store.Save();
            times[i] = clock.Elapsed.TotalMilliseconds;
            // A frame's worth of time, so the writer really is busy against the lock meanwhile.
            Thread.Sleep(1);
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], times[^1]);
    }

    private static SqliteConnection Hold(Scratch scratch, string sql)
    {
        var connection = new SqliteConnection($"Data Source={scratch.PrefsFile};Pooling=False;Default Timeout=30");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return connection;
    }
}
