using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// Kills the real game process (SIGKILL) while it saves every frame, many times over — each time once its
/// first save has reached the file — and checks that each time the file holds one whole snapshot newer than
/// the one found before: never a torn one, never a file the next launch has to set aside or warns about.
/// GRINDLE_KILL_TRIALS sets the count (1,000 by hand).
/// </summary>
public sealed class GameKillTests : IDisposable
{
    private const int DefaultTrials = 200;
    private const int Parallel = 8;
    // A hang guard per launch, far above what a first save takes even on a machine loaded many times over.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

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

        var threads = lanes.Select((dir, lane) => new Thread(() =>
        {
            var random = new Random(9000 + lane);
            int stored = -1;
            for (int t = lane; t < trials; t += Parallel)
            {
                string? problem = RunAndKill(dir, TimeSpan.FromMilliseconds(random.Next(0, 60)))
                    ?? Check(dir, ref stored);
                if (problem is not null) lock (failures) failures.Add($"trial {t}: {problem}");
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        // Each launch is bounded by its own guard; this only catches a lane that never returns.
        var laneGuard = (Patience + TimeSpan.FromMinutes(1)) * ((trials + Parallel - 1) / Parallel);
        foreach (var thread in threads) Assert.True(thread.Join(laneGuard), "a lane of kills hung");

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Reopens the folder's file as the next launch would; null when it holds one whole snapshot newer than
    /// the one before (every kill lands after the launch's first save, so each trial must move on).
    /// </summary>
    private static string? Check(string dir, ref int stored)
    {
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
        if (gen <= stored) return $"generation {gen} is not newer than {stored}, though the launch saved before the kill";
        stored = gen;
        return null;
    }

    /// <summary>Launches the game, waits for its first save to reach the file, then kills it; null when that went so.</summary>
    private static string? RunAndKill(string dir, TimeSpan afterFirstSave)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { GamePath(), "--headless", "--scene", SaveTestScene.Name, "--data-dir", dir, "--log-dir", Path.Combine(dir, "logs"), "--config-dir", Path.Combine(dir, "config"), "--frames", "100000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string file = DataPaths.PrefsFile(dir);
        ulong? before = HeaderSum(file);
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        // The game's own progress: each save is copied into the file at once, and the sum over its rows in
        // the file's header changes with every generation. Then a little more, so kills land mid-save too.
        var guard = Stopwatch.StartNew();
        bool saved = false;
        while (!game.HasExited && guard.Elapsed < Patience && !(saved = HeaderSum(file) is { } sum && sum != 0 && sum != before))
            Thread.Sleep(2);
        if (saved && !game.HasExited) Thread.Sleep(afterFirstSave);
        bool exited = game.HasExited;
        // Process.Kill is SIGKILL on Unix: no handlers, no flushing, no disposing.
        try { game.Kill(); }
        catch (InvalidOperationException) { }
        game.WaitForExit();
        if (saved) return null;
        return exited ? $"the game exited (code {game.ExitCode}) before its first save" : $"no save reached the file within {Patience.TotalMinutes} min";
    }

    /// <summary>The row sum the game keeps in the file's header (bytes 60 and 68), or null while there is no whole header.</summary>
    private static ulong? HeaderSum(string file)
    {
        var header = new byte[100];
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        }
        catch (IOException)
        {
            return null;
        }
        return ((ulong)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(68)) << 32) | BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(60));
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
