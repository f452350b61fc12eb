/*
 * Plays the game in-process without a window through GameApp.Run, then judges the run by its exit
 * code, its JSON report and the files it leaves behind. A few tests stop earlier and check only
 * what LaunchOptions.Parse makes of a command line. Runs get their arguments from Options, which
 * keeps data, config and logs under the temporary folder in _dir, and Dispose deletes that folder.
 * The crash tests use the second argument of GameApp.Run, a callback given the scene registry, to
 * add a failing scene or to fail during start-up.
 */
using System.Text.Json;
using Grindle.App;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Playthrough.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own. Tests that count first-run progress depend on starting with no saved data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only parse never create the folder; the DirectoryNotFoundException that
        // follows is an IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private LaunchOptions Options(params string[] args)
    {
        // The folder options go after the test's own, so args must not end in an option that still
        // needs its value: it would be followed by --data-dir. Parse errors are not checked here.
        var o = LaunchOptions.Parse(args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") }).ToArray());
        o.LogDir = Path.Combine(_dir, "logs");
        return o;
    }

    [Fact]
    public void Headless_run_writes_a_report_with_the_engine_group()
    {
        string report = Path.Combine(_dir, "report.json");
        int exit = GameApp.Run(Options("--headless", "--frames", "300", "--report", report));
        Assert.Equal(GameApp.ExitOk, exit);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var engine = doc.RootElement.GetProperty("engine");
        Assert.Equal(300, engine.GetProperty("frames").GetInt32());
        // With no --frame-time given, a frame advances the game by 1/60 s, so 300 frames make 5.0
        // s, compared to two decimals.
        Assert.Equal(5.0, engine.GetProperty("simulatedSeconds").GetDouble(), 2);
        foreach (var key in new[] { "updateMsMean", "updateMsP50", "updateMsP99", "gcGen0", "gcGen1", "gcGen2", "allocatedBytesPerFrame", "warnings", "errors" })
            Assert.True(engine.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number, key);
        Assert.Equal(0, engine.GetProperty("errors").GetInt32());
        // Timings vary by machine, so only their order is checked: the 99th percentile cannot lie
        // below the median.
        Assert.True(engine.GetProperty("updateMsP99").GetDouble() >= engine.GetProperty("updateMsP50").GetDouble());
    }

    [Fact]
    public void The_scripted_coil_player_cleans_three_coils_out_carries_them_and_deposits_all_three()
    {
        string report = Path.Combine(_dir, "coils.json");
        int exit = GameApp.Run(Options("--headless", "--scene", "Gameplay", "--autoplay", "coils", "--frames", "5000", "--report", report));
        Assert.Equal(GameApp.ExitOk, exit);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var coils = doc.RootElement.GetProperty("coils");
        // A fresh folder: the guided first run (three coils cleaned, carried and sold) comes first, then its own three.
        Assert.Equal(1, doc.RootElement.GetProperty("tutorial").GetProperty("done").GetInt32());
        Assert.Equal(6, coils.GetProperty("spawned").GetInt32());
        Assert.Equal(6, coils.GetProperty("picked").GetInt32());
        Assert.Equal(6, coils.GetProperty("deposited").GetInt32());
        // Together with the equal counts above, this shows that no coil was lost on the way or
        // left in the player's hands when the frames ran out.
        Assert.Equal(0, coils.GetProperty("held").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("engine").GetProperty("warnings").GetInt32());
    }

    private sealed class Bomb : Component
    {
        protected override void Update()
        {
            // Waits until a few frames have run, so the failure comes from the running loop and
            // not from start-up. The run's 10 frames leave room to reach it.
            if (Time.FrameCount == 3)
            {
                // The setting and the log line must precede the throw: the test later looks for
                // both, to show that work done in the crashing frame itself is kept.
                Prefs.SetInt("Grindle_Test_BeforeCrash", 42);
                Log.Info("about to fail");
                throw new InvalidOperationException("boom in update");
            }
        }
    }

    [Fact]
    public void A_crash_in_a_frame_saves_the_store_writes_a_crash_file_and_exits_non_zero()
    {
        var options = Options("--headless", "--frames", "10", "--scene", "Crash");
        int exit = GameApp.Run(options, scenes => scenes.Register("Crash", s => s.CreateNode("Bomb").AddComponent<Bomb>()));
        Assert.Equal(GameApp.ExitCrash, exit);

        // Single also fails when one crash leaves two files.
        var crash = Directory.GetFiles(options.LogDir!, "crash-*.txt").Single();
        string text = File.ReadAllText(crash);
        Assert.Contains("boom in update", text);
        Assert.Contains("Bomb.Update", text); // the stack
        Assert.Contains("about to fail", text); // recent log lines
        Assert.Contains("OS:", text);
        Assert.Contains("Version:", text);

        // A new store opened on the same data folder after the run has ended reads what reached
        // the disk, not what the game held in memory.
        using var store = SqlitePrefsStore.Open(DataPaths.PrefsFile(Path.Combine(_dir, "data")));
        Assert.Equal(42, store.GetInt("Grindle_Test_BeforeCrash"));
    }

    // Progress, keys, ids and the log are the player's: nobody else on the machine reads them.
    [Fact]
    public void Every_file_a_run_writes_for_the_player_is_owner_only()
    {
        // .NET does not support Unix file modes on Windows, so the test passes there without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        int exit = GameApp.Run(Options("--headless", "--frames", "600", "--autoplay", "clean"));
        Assert.Equal(GameApp.ExitOk, exit);

        var written = new List<string>();
        foreach (string folder in new[] { "data", "config", "logs" }.Select(f => Path.Combine(_dir, f)))
        {
            // The enumeration below returns only what is inside the folder, so the folder's own
            // mode is checked here.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            {
                written.Add(Path.GetRelativePath(_dir, entry));
                // A folder needs the execute bit for its owner to enter it (700); a file must not
                // have it (600). The comparison is exact, so a stricter mode fails as well.
                var expected = Directory.Exists(entry)
                    ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                    : UnixFileMode.UserRead | UnixFileMode.UserWrite;
                Assert.True(File.GetUnixFileMode(entry) == expected, $"{entry} is {File.GetUnixFileMode(entry)}");
            }
        }
        // Without this list the loop above would pass on empty folders. Forward slashes match
        // because Windows has already returned.
        foreach (string file in new[] { "data/prefs.db", "data/analytics-events.jsonl", "data/attribution-id", "config/services.json", "logs/grindle.log" })
            Assert.Contains(file, written);
    }

    [Fact]
    public void A_crash_during_start_up_writes_a_crash_file_and_exits_with_the_crash_code()
    {
        var options = Options("--headless", "--frames", "10");
        // The callback throws before any scene is registered, so the crash path must work without
        // a frame having run.
        int exit = GameApp.Run(options, _ => throw new InvalidOperationException("boom at start-up"));
        Assert.Equal(GameApp.ExitCrash, exit);
        var crash = Directory.GetFiles(options.LogDir!, "crash-*.txt").Single();
        Assert.Contains("boom at start-up", File.ReadAllText(crash));
    }

    /// <summary>
    /// The cases cover a value out of range, a missing value, text that is no number, a fraction
    /// where a whole number is needed, and an unknown option. Parse must return with Errors filled,
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--frame-time", "abc")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bogus")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    public void Bad_command_lines_are_reported(params string[] args)
    {
        Assert.NotEmpty(LaunchOptions.Parse(args).Errors);
    }

    [Fact]
    public void Good_command_line_is_read_whole()
    {
        var o = LaunchOptions.Parse(new[] { "--scene", "Gameplay", "--headless", "--frames", "12", "--frame-time", "0.02", "--seed", "-7", "--report", "r.json", "--data-dir", "d" });
        Assert.Empty(o.Errors);
        // The seed -7 shows that a leading dash does not turn a value into an option.
        Assert.Equal(("Gameplay", true, 12, 0.02f, -7, "r.json", "d"), (o.Scene, o.Headless, o.Frames, o.FrameTime, o.Seed, o.ReportPath, o.DataDir));
        // 0 is a request (no cap at all), not a missing value that would leave the game's own cap in place.
        Assert.Equal(0, LaunchOptions.Parse(new[] { "--fps", "0" }).FrameRateCap);
    }

    [Theory]
    [InlineData("--report", false)]
    [InlineData("--frame-times", false)]
    [InlineData("--report", true)]
    [InlineData("--frame-times", true)]
    public void A_run_file_goes_into_missing_folders_and_a_failed_write_exits_non_zero(string option, bool blocked)
    {
        // A plain file where a folder should be makes the write fail; otherwise the missing folders are made.
        Directory.CreateDirectory(_dir);
        string parent = Path.Combine(_dir, "out", "deeper");
        if (blocked)
        {
            // Only "out" becomes a folder; "deeper" is then written as a plain file, so no run.out
            // can be created beneath it.
            Directory.CreateDirectory(Path.Combine(_dir, "out"));
            File.WriteAllText(parent, "not a folder");
        }
        string file = Path.Combine(parent, "run.out");
        int exit = GameApp.Run(Options("--headless", "--frames", "5", option, file));
        Assert.Equal(blocked ? GameApp.ExitOutputFailed : GameApp.ExitOk, exit);
        // File.Exists returns false, without throwing, for a path that runs through a plain file.
        Assert.Equal(!blocked, File.Exists(file));
    }

    [Fact]
    public void The_log_and_screenshot_folders_are_read_from_the_command_line()
    {
        var o = LaunchOptions.Parse(new[] { "--log-dir", "l", "--screenshot-dir", "s" });
        Assert.Empty(o.Errors);
        Assert.Equal(("l", "s"), (o.LogDir, o.ScreenshotDir));
        Assert.NotEmpty(LaunchOptions.Parse(new[] { "--log-dir" }).Errors);
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        Assert.Equal(GameApp.ExitUsage, GameApp.Run(Options("--headless", "--frames", "1", "--scene", "Nowhere")));
    }
}
