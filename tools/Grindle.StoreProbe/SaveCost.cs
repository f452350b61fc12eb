using System.Diagnostics;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.StoreProbe;

/// <summary>
/// What one save costs: the frame's share (setting two values and <see cref="IPrefsStore.Save"/>, which only
/// hands a snapshot over) and the writer's (the time until that save is on disk, measured with
/// <see cref="SqlitePrefsStore.Flush"/>), on a store the size of a played game's, on this machine's disk.
/// </summary>
internal static class SaveCost
{
    public static int Run(int saves)
    {
        using var scratch = new Scratch();
        var context = new EngineContext();
        using var scope = context.MakeCurrent();
        using var store = (SqlitePrefsStore)SqlitePrefsStore.Open(scratch.PrefsFile);
        // About as many keys as a long game holds (progress, settings, ad counters, a few shape lists).
        for (int i = 0; i < 40; i++) store.SetString("Grindle_Filler_" + i, new string('x', 40) + i);
        store.Save();
        store.Flush(TimeSpan.FromSeconds(30));

        var frame = new double[saves];
        var disk = new double[saves];
        var clock = new Stopwatch();
        for (int i = 0; i < saves; i++)
        {
            clock.Restart();
            store.SetInt("Grindle_CashBalance", i);
            store.SetString("Grindle_CleanShapes_main_19_r25", "0,1," + i);
            store.Save();
            frame[i] = clock.Elapsed.TotalMilliseconds;
            if (!store.Flush(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("a save did not get through: " + store.PersistenceProblem);
            disk[i] = clock.Elapsed.TotalMilliseconds;
        }
        long wal = File.Exists(scratch.PrefsFile + "-wal") ? new FileInfo(scratch.PrefsFile + "-wal").Length : -1;

        Console.WriteLine($"{saves} saves, one at a time, of a 42-key store under {Path.GetTempPath()} (ms):");
        Print("frame (set + Save)", frame);
        Print("until on disk", disk);
        Console.WriteLine($"  -wal after the last save: {(wal < 0 ? "none" : wal + " bytes")}");
        return 0;
    }

    private static void Print(string name, double[] times)
    {
        Array.Sort(times);
        Console.WriteLine($"  {name,-20} mean {times.Average():F3}  p50 {times[times.Length / 2]:F3}  p99 {times[(int)(times.Length * 0.99)]:F3}  max {times[^1]:F3}");
    }
}
