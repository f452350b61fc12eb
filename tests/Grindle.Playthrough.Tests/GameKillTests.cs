using System.Diagnostics;
using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// Kills the real game process (SIGKILL) while it saves every frame, many times over, and checks that
/// each time the file holds one whole snapshot no older than the one found before — never a torn one,
/// never a file the next launch has to set aside. GRINDLE_KILL_TRIALS sets the count (1,000 by hand).
/// </summary>
public sealed class GameKillTests : IDisposable
{
    private const int DefaultTrials = 200;
    private const int Parallel = 8;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "grindle-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Killing_the_game_mid_save_always_leaves_a_whole_snapshot()
    {
        int trials = int.TryParse(Environment.GetEnvironmentVariable("GRINDLE_KILL_TRIALS"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultTrials;
        // Separate data folders run side by side; each one's trials run in order, resuming from the last.
        var lanes = Enumerable.Range(0, Parallel).Select(lane => Path.Combine(_root, "lane" + lane)).ToArray();
        var failures = new List<string>();
        int progressed = 0;

        var threads = lanes.Select((dir, lane) => new Thread(() =>
        {
            var random = new Random(9000 + lane);
            int stored = -1;
            for (int t = lane; t < trials; t += Parallel)
            {
                RunAndKill(dir, TimeSpan.FromMilliseconds(random.Next(0, 60)));
                string? problem = Check(dir, ref stored, out bool moved);
                if (problem is not null) lock (failures) failures.Add($"trial {t}: {problem}");
                if (moved) Interlocked.Increment(ref progressed);
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromMinutes(10)), "a lane of kills hung");

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // Most kills must land after some saves, or the test proves nothing.
        Assert.True(progressed > trials / 2, $"only {progressed} of {trials} runs saved anything before the kill");
    }

    /// <summary>Reopens the folder's file as the next launch would; null when it holds one whole snapshot.</summary>
    private static string? Check(string dir, ref int stored, out bool progressed)
    {
        progressed = false;
        var context = new EngineContext();
        using var scope = context.MakeCurrent();
        GameRegistration.Install(context);
        context.Logger.StartCapture();
        using var store = SqlitePrefsStore.Open(DataPaths.PrefsFile(dir));

        var warnings = context.Logger.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (warnings.Count > 0) return "reopening warned: " + string.Join(" | ", warnings);
        if (store is not SqlitePrefsStore) return "reopening gave a store that does not save";
        if (Directory.GetFiles(dir, "prefs.db.corrupt-*").Length > 0) return "a file was set aside";

        int gen = store.GetInt(SaveTestScene.GenKey, -1);
        for (int i = 0; i < SaveTestScene.IntKeyCount; i++)
            if (store.GetInt(SaveTestScene.IntKey(i), -1) != gen) return $"{SaveTestScene.IntKey(i)} is from another generation than {gen}";
        if (gen >= 0 && store.GetString(SaveTestScene.TextKey) != SaveTestScene.TextFor(gen)) return $"the text is from another generation than {gen}";
        if (gen < stored) return $"generation went back from {stored} to {gen}";
        progressed = gen > stored;
        stored = gen;
        return null;
    }

    private static void RunAndKill(string dir, TimeSpan afterFirstSave)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { GamePath(), "--headless", "--scene", SaveTestScene.Name, "--data-dir", dir, "--log-dir", Path.Combine(dir, "logs"), "--config-dir", Path.Combine(dir, "config"), "--frames", "100000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        // Wait until the game's writer has committed something (its log holds data: opening alone creates it
        // empty), then a little more.
        string wal = DataPaths.PrefsFile(dir) + "-wal";
        var before = File.Exists(wal) ? File.GetLastWriteTimeUtc(wal) : DateTime.MinValue;
        var guard = Stopwatch.StartNew();
        while (!game.HasExited && guard.Elapsed < Patience && !Committed(wal, before))
            Thread.Sleep(2);
        if (!game.HasExited) Thread.Sleep(afterFirstSave);
        // Process.Kill is SIGKILL on Unix: no handlers, no flushing, no disposing.
        try { game.Kill(); }
        catch (InvalidOperationException) { }
        game.WaitForExit();
    }

    private static bool Committed(string wal, DateTime before)
    {
        var info = new FileInfo(wal);
        return info.Exists && info.Length > 0 && info.LastWriteTimeUtc != before;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
        ? host
        : "dotnet";

    private static string GamePath()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Grindle.dll");
        Assert.True(File.Exists(path), $"the game is not built at '{path}'");
        return path;
    }
}
