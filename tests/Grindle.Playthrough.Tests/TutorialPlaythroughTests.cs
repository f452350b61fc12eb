/*
 * Plays the tutorial headless with the scripted player, at a slow and a fast frame step, then
 * launches again on the same data folder to see that it stays finished. Between the two launches
 * the preferences file is opened directly to check the saved flag. Run does one launch and hands
 * back its report, so the order of launch, store check and relaunch is what the test is about.
 */
using System.Globalization;
using System.Text.Json;
using Grindle.App;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Storage;

namespace Grindle.Playthrough.Tests;

/// <summary>The guided first run played from a fresh folder by the scripted new player, and the launch after it.</summary>
public sealed class TutorialPlaythroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private JsonElement Run(string name, params string[] args)
    {
        string report = Path.Combine(_dir, name + ".json");
        var o = LaunchOptions.Parse(args.Concat(new[] { "--headless", "--scene", "Gameplay", "--report", report, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") }).ToArray());
        o.LogDir = Path.Combine(_dir, "logs");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Cloned because the element would otherwise die with the document disposed at the end of
        // this method.
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_new_player_is_led_to_the_end_and_the_next_launch_starts_done_with_the_tool_in_hand(float frameTime)
    {
        // Five minutes of game time at this frame rate.
        int frames = (int)(300f / frameTime);
        // About 9000 frames at 1/30 s and 43200 at 1/144 s, so both cases get the same game time.
        // The invariant culture keeps the decimal point whatever the machine's locale.
        var first = Run("first", "--autoplay", "tutorial", "--frame-time", frameTime.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture));
        var tutorial = first.GetProperty("tutorial");
        Assert.Equal("Done", tutorial.GetProperty("step").GetString());
        Assert.Equal(1, tutorial.GetProperty("done").GetInt32());
        Assert.InRange(tutorial.GetProperty("seconds").GetDouble(), 1.0, 300.0);
        Assert.True(first.GetProperty("cash").GetProperty("balance").GetInt32() > 0);
        Assert.Equal(1, first.GetProperty("sell").GetProperty("sales").GetInt32());
        Assert.Equal(0, first.GetProperty("engine").GetProperty("warnings").GetInt32());
        int held = first.GetProperty("shop").GetProperty("equipped").GetInt32();
        // The number itself is kept, since the second launch must put this same tool back in hand.
        Assert.True(held >= 0, "a tool in hand at the end");

        // The block closes the store before the second launch opens the same file. The default of
        // 0 makes a missing key fail the check as well.
        using (var store = (IDisposable)SqlitePrefsStore.Open(DataPaths.PrefsFile(Path.Combine(_dir, "data"))))
            Assert.Equal(1, ((IPrefsStore)store).GetInt(TutorialManager.PrefsKey, 0));

        var second = Run("second", "--frames", "30");
        Assert.Equal("Done", second.GetProperty("tutorial").GetProperty("step").GetString());
        Assert.Equal(held, second.GetProperty("shop").GetProperty("equipped").GetInt32());
        // Zero seconds shows that the finished tutorial was not played again, which the step name
        // alone would not tell.
        Assert.Equal(0, second.GetProperty("tutorial").GetProperty("seconds").GetDouble());
    }
}
