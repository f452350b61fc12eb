using System.Globalization;
using System.Text.Json;
using Grindle.App;

namespace Grindle.Playthrough.Tests;

/// <summary>The scripted loop player plays every mode, headless, from a fresh data folder to the mode's goal.</summary>
public sealed class ModePlaythroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-modes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private JsonElement Run(int mode, int seconds, int fps, params string[] more) => Run("loop", mode, seconds, fps, more);

    private JsonElement Run(string bot, int mode, int seconds, int fps, params string[] more)
    {
        string report = Path.Combine(_dir, $"mode{mode}.json");
        var o = LaunchOptions.Parse(more.Concat(new[]
        {
            "--headless", "--mode", mode.ToString(CultureInfo.InvariantCulture), "--autoplay", bot,
            "--frame-time", (1.0 / fps).ToString("R", CultureInfo.InvariantCulture), "--frames", (seconds * fps).ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", Path.Combine(_dir, $"data{mode}"), "--config-dir", Path.Combine(_dir, "config"),
        }).ToArray());
        Assert.Empty(o.Errors);
        o.LogDir = Path.Combine(_dir, "logs");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
        // The scene built for play hands every component its collaborators: none had to look one up.
        var lookUps = Directory.GetFiles(o.LogDir, "*.log").SelectMany(File.ReadLines)
            .Where(l => l.Contains(" was not wired by the scene", StringComparison.Ordinal)).ToList();
        Assert.True(lookUps.Count == 0, string.Join("\n", lookUps));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static int Int(JsonElement r, string group, string key) => r.GetProperty(group).GetProperty(key).GetInt32();

    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    [InlineData(5, 30)]
    [InlineData(6, 30)]
    [InlineData(3, 144)]
    [InlineData(4, 144)]
    public void The_loop_player_reaches_each_modes_goal(int mode, int fps)
    {
        // Game time far above what the goals need (the clock's run ends at six minutes whatever happens); the far
        // side's sixteen squares take the scripted player longest.
        var r = Run(mode, mode == 2 ? 2000 : 700, fps);
        Assert.Equal(0, Int(r, "engine", "errors"));
        switch (mode)
        {
            case 3:
                Assert.Equal("Won", r.GetProperty("clock").GetProperty("state").GetString());
                Assert.True(Int(r, "clock", "earned") >= 75);
                break;
            case 5:
                Assert.True(r.GetProperty("score").GetProperty("reachedMark").GetBoolean());
                Assert.True(Int(r, "meteors", "strikes") > 0);
                break;
            default:
                Assert.Equal(Int(r, "shapes", "total"), Int(r, "shapes", "completed"));
                Assert.Equal(Int(r, "coils", "spawned"), Int(r, "coils", "deposited"));
                Assert.Equal(0, Int(r, "engine", "warnings"));
                break;
        }
        if (mode == 2) Assert.True(Int(r, "shapes", "total") > 6);
        // Thick mud's coils weigh 10 kg and sell at the same rate per kilogram: $5 each.
        if (mode == 4) Assert.Equal(5 * Int(r, "coils", "deposited"), Int(r, "sell", "cashPaid"));
        if (mode == 6) Assert.True(Int(r, "regrowth", "grown") > 0);
    }

    /// <summary>
    /// The other scripted players where a mode's map or rules once tripped them, at both frame rates that matter.
    /// Game time is far above what each needs (the coil player is done within two minutes).
    /// </summary>
    [Theory]
    [InlineData("coils", 4, 30)]  // a coil landed by the drop point, where full hands find DROP and not PICK
    [InlineData("coils", 4, 144)] // the sell machine stood between the player and the drop point
    [InlineData("coils", 2, 30)]  // another map: the coils land elsewhere
    [InlineData("coils", 5, 144)]
    [InlineData("clean", 4, 30)]  // thick mud: the way back along a row must clean through what the way there thinned
    [InlineData("clean", 4, 144)]
    [InlineData("chaos", 2, 30)]  // stray keys left the loop under it cleaning in CARRY, or waiting on a CARRY not offered
    public void Every_scripted_player_finishes_in_the_modes_that_tripped_it(string bot, int mode, int fps)
    {
        var r = Run(bot, mode, bot == "chaos" ? 1500 : 200, fps, "--seed", "2");
        Assert.Equal(0, Int(r, "engine", "errors"));
        Assert.Equal(0, r.GetProperty("focus").GetProperty("stuckFrames").GetInt64());
        switch (bot)
        {
            case "coils":
                Assert.Equal(0, Int(r, "engine", "warnings"));
                Assert.Equal(3, Int(r, "coils", "spawned"));
                Assert.Equal(3, Int(r, "coils", "picked"));
                Assert.Equal(3, Int(r, "coils", "deposited"));
                Assert.Equal(0, Int(r, "coils", "held"));
                break;
            case "clean":
                // Walking each row there and back over 200 s credits well over 100 m² when the second pass cleans
                // through; a one-cell strip under a narrower brush, or a wandering way back, credited 30–60 m².
                Assert.True(r.GetProperty("cleaning").GetProperty("freshAreaM2").GetDouble() > 100, r.GetProperty("cleaning").ToString());
                break;
            default:
                // Between tricks the loop plays on to all but the island the chaos player leaves for the next one.
                Assert.True(Int(r, "shapes", "completed") >= Int(r, "shapes", "total") - 1, r.GetProperty("shapes").ToString());
                Assert.Equal(0, Int(r, "coils", "held"));
                break;
        }
    }

    [Theory]
    [InlineData(3, "Clock")]
    [InlineData(4, "DeepMud")]
    public void From_the_splash_the_player_reaches_a_mode_through_its_panel_watching_the_ad_that_unlocks_a_locked_one(int mode, string key)
    {
        var r = Run(mode, 100, 30, "--scene", "Splash");
        Assert.Equal(key, r.GetProperty("mode").GetProperty("key").GetString());
        Assert.True(r.GetProperty("cleaning").GetProperty("stamps").GetInt32() > 0);
        Assert.Equal(0, Int(r, "engine", "errors"));
    }
}
