using System.Globalization;
using System.Text.Json;
using Grindle.App;
using Grindle.Engine.Storage;
using Grindle.Settings;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// The chaos player, from the splash on a fresh folder: Esc, clicks anywhere, pause, settings, rebinding and the
/// shop at random moments through the tutorial, countdowns, ads and offers. Nothing may ever wait for a click it
/// cannot get, and the game it leaves behind still plays: a loop player on the same folder sells.
/// </summary>
public sealed class ChaosPlaythroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-chaos-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private JsonElement Run(string name, params string[] args)
    {
        string report = Path.Combine(_dir, name + ".json");
        var o = LaunchOptions.Parse(args.Concat(new[] { "--headless", "--report", report, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") }).ToArray());
        o.LogDir = Path.Combine(_dir, "logs");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(60, 3)]
    [InlineData(144, 2)]
    public void Thirty_six_thousand_frames_of_chaos_never_strand_the_player_and_the_loop_still_sells_after(int fps, int seed)
    {
        var chaos = Run("chaos", "--autoplay", "chaos", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--frame-time", (1.0 / fps).ToString("R", CultureInfo.InvariantCulture), "--frames", "36000");
        var focus = chaos.GetProperty("focus");
        Assert.Equal(0, focus.GetProperty("stuckFrames").GetInt64());
        Assert.Equal(0, focus.GetProperty("lockedWhileModal").GetInt64());
        Assert.Equal(0, focus.GetProperty("adsOverPanels").GetInt64());
        Assert.Equal(0, chaos.GetProperty("engine").GetProperty("errors").GetInt32());
        // It got through the guided first run and into the loop, tricks and all.
        Assert.Equal(1, chaos.GetProperty("tutorial").GetProperty("done").GetInt32());

        using (var store = (IDisposable)SqlitePrefsStore.Open(DataPaths.PrefsFile(Path.Combine(_dir, "data"))))
        {
            // It went through the settings, and left the hands as the next player expects them (hold, no repeat, no smoothing).
            var prefs = (IPrefsStore)store;
            Assert.True(prefs.HasKey(SettingsKeys.ColourVision), "the chaos player never changed a setting");
            Assert.Equal((0, 0, 0), (prefs.GetInt(SettingsKeys.CleanToggle), prefs.GetInt(SettingsKeys.RepeatOnHold), prefs.GetInt(SettingsKeys.LookSmoothing)));
        }

        var loop = Run("loop", "--autoplay", "loop", "--frames", "20000");
        Assert.True(loop.GetProperty("sell").GetProperty("sales").GetInt32() >= 1, "the loop player sold nothing after the chaos");
        Assert.Equal(0, loop.GetProperty("focus").GetProperty("stuckFrames").GetInt64());
    }
}
