/*
 * Measures how opening a store copes with damage. Run takes the bytes of one good store from
 * WriteGood, and for each try writes a damaged copy to the scratch folder and has Classify open
 * it. Classify compares what it reads with the Good table, which is also what was written, and
 * returns an outcome word that Run counts. The counts are printed at the end, and the result is 0
 * only when no try hung or changed silently.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.StoreProbe;

/// <summary>
/// Writes a good store the way the game does, then, over and over, flips one random byte of it and opens
/// it as the next launch would. Each try ends one of these ways: loaded exactly; set aside with a warning
/// (values kept when every row still proved itself, else defaults);
/// read but changed, with a warning (a row skipped and named); or changed without a word — the one that
/// must never happen. Also counts opens that hung or fell back to memory.
/// </summary>
internal static class FlipFuzz
{
    /// <summary>
    /// The runtime type of each value picks the setter in Set and the comparison in Same, so an
    /// entry must be an int, a float or a string; "31" is stored and checked as text.
    /// </summary>
    private static readonly (string Key, object Value)[] Good =
    [
        ("Grindle_CashBalance", 66),
        ("Grindle_CleanShapes_main_19_r25", "0,1,2"),
        ("Grindle_OwnedTools", "0,2"),
        ("Grindle_EquippedTool", 2),
        ("Grindle_TutorialDone", 1),
        ("MusicVolume", 0.8f),
        ("SoundVolume", 0.35f),
        ("UserName", "Ada"),
        ("UserAge", "31"),
        ("SavedFlagIndex", 4),
        ("SE_UniqueUserId", "5d1c9e0a-2f4b-4c8e-9a77-0c3b1f2e4d6a"),
        ("SE_AppLaunched", 12),
        ("RateUsCounter", 3),
    ];

    /// <summary>
    /// The same seed over the same store bytes repeats the same offsets and masks, so a reported
    /// example can be replayed.
    /// </summary>
    public static int Run(int flips, int seed)
    {
        using var scratch = new Scratch();
        byte[] good = WriteGood(scratch);
        var random = new Random(seed);
        int exact = 0, kept = 0, partial = 0, setAside = 0, namedChange = 0, silent = 0, memory = 0, hung = 0;
        var silentExamples = new List<string>();

        for (int i = 0; i < flips; i++)
        {
            // Classify takes any prefs.db.corrupt-* file as a sign of this try, so one left by an
            // earlier try would spoil the count.
            scratch.Clear();
            byte[] bytes = (byte[])good.Clone();
            int offset = random.Next(bytes.Length);
            // From 1 to 255: a mask of 0 would leave the byte as it was. 0x41 with mask 0x03
            // becomes 0x42.
            byte mask = (byte)random.Next(1, 256);
            bytes[offset] ^= mask;
            File.WriteAllBytes(scratch.PrefsFile, bytes);

            var (outcome, detail) = Classify(scratch);
            switch (outcome)
            {
                case "exact": exact++; break;
                case "kept": kept++; break;
                case "partial": partial++; break;
                case "set aside": setAside++; break;
                case "named change": namedChange++; break;
                case "memory": memory++; break;
                case "hung": hung++; break;
                // Takes "silent" and any word not listed above, so a new outcome without its own
                // case fails the run.
                default:
                    silent++;
                    if (silentExamples.Count < 10) silentExamples.Add($"offset {offset} ^ 0x{mask:X2}: {detail}");
                    break;
            }
        }

        Console.WriteLine($"store of {good.Length} bytes, {flips} single-byte flips (seed {seed}):");
        Console.WriteLine($"  exact               {exact}");
        Console.WriteLine($"  set aside, kept     {kept}   (damage outside the rows; every row proved itself)");
        Console.WriteLine($"  set aside, partly   {partial}   (the rows that proved themselves kept, the lost keys named)");
        Console.WriteLine($"  set aside, warned   {setAside}");
        Console.WriteLine($"  changed, warned     {namedChange}");
        Console.WriteLine($"  memory only, warned {memory}");
        Console.WriteLine($"  hung                {hung}");
        Console.WriteLine($"  silent change       {silent}");
        foreach (string example in silentExamples) Console.WriteLine("    " + example);
        return silent == 0 && hung == 0 ? 0 : 1;
    }

    private static byte[] WriteGood(Scratch scratch)
    {
        var context = new EngineContext();
        // The store is disposed before the file is read below, so the bytes are those of a closed
        // store.
        using (context.MakeCurrent())
        using (var store = SqlitePrefsStore.Open(scratch.PrefsFile))
        {
            foreach (var (key, value) in Good) Set(store, key, value);
        }
        byte[] bytes = File.ReadAllBytes(scratch.PrefsFile);
        // A leftover -wal could hold writes that the main file lacks, and the copied bytes would
        // then not be the whole store.
        if (File.Exists(scratch.PrefsFile + "-wal")) throw new InvalidOperationException("a clean close should leave no -wal");
        return bytes;
    }

    private static (string Outcome, string Detail) Classify(Scratch scratch)
    {
        var context = new EngineContext();
        // Capture starts before the open, as the warnings that matter are logged during it.
        context.Logger.StartCapture();
        IPrefsStore? store = null;
        // Opened on its own thread so that a hang costs 20 seconds and not the whole run; as a
        // background thread, a stuck one does not keep the process alive.
        var open = new Thread(() =>
        {
            using (context.MakeCurrent()) store = SqlitePrefsStore.Open(scratch.PrefsFile);
        })
        { IsBackground = true };
        open.Start();
        if (!open.Join(TimeSpan.FromSeconds(20))) return ("hung", "");

        using (context.MakeCurrent())
        using (store)
        {
            bool warned = context.Logger.Captured.Any(e => e.Level == LogLevel.Warning);
            bool movedAside = Directory.GetFiles(scratch.Path, "prefs.db.corrupt-*").Length > 0;
            var changed = Good.Where(g => !Same(store!, g.Key, g.Value)).Select(g => g.Key).ToList();

            // The order of these checks decides the outcome. Unchanged values count as exact or
            // kept even if a warning was logged, and a change without a warning is silent even if
            // the file was moved aside. With 13 entries, a moved file that lost 12 is partial and
            // one that lost all 13 is set aside.
            if (changed.Count == 0) return (movedAside ? "kept" : "exact", "");
            if (!warned) return ("silent", "changed: " + string.Join(", ", changed));
            if (movedAside) return (changed.Count < Good.Length ? "partial" : "set aside", string.Join(", ", changed));
            if (!store!.IsPersistent) return ("memory", "");
            return ("named change", string.Join(", ", changed));
        }
    }

    private static void Set(IPrefsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The fallback passed to each getter differs from the expected value (67 for 66), so a getter
    /// that returns its fallback counts as a change. Floats must match bit for bit.
    /// </summary>
    private static bool Same(IPrefsStore store, string key, object value) => store.HasKey(key) && value switch
    {
        int i => store.GetInt(key, i + 1) == i,
        float f => BitConverter.SingleToInt32Bits(store.GetFloat(key, f + 1f)) == BitConverter.SingleToInt32Bits(f),
        _ => store.GetString(key, "\u0001") == (string)value,
    };
}
