/*
 * Plays the front end headless in two ways. Two tests hand parsed launch options to GameApp.Run
 * and judge the finished run by its exit code, its JSON report and, for the profile, the saved
 * preferences. The third builds the context and host itself, so that it can tap keys and inspect
 * nodes between frames. The full runs keep their data, config, logs and report under one temporary
 * folder with a unique name, which Dispose deletes.
 */
using System.Text.Json;
using Grindle.App;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Platform.Network;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Playthrough.Tests;

/// <summary>The front end played headless: through the menu by pointer, and the pause's keys in play.</summary>
public sealed class FrontEndPlaythroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-fe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so that case passes quietly too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_scripted_player_starts_at_the_splash_makes_a_profile_by_clicks_and_plays()
    {
        string report = Path.Combine(_dir, "run.json");
        // No scene is named, so the run begins at the splash and the scripted player has to get
        // through the menu within the 1500 frames.
        var o = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "clean", "--frames", "1500", "--report", report, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") });
        o.LogDir = Path.Combine(_dir, "logs");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Any cleaned area at all means the run got past the menu and into play.
        Assert.True(doc.RootElement.GetProperty("cleaning").GetProperty("freshAreaM2").GetDouble() > 0);
        Assert.Equal(0, doc.RootElement.GetProperty("engine").GetProperty("warnings").GetInt32());
        // Opened only after the run has returned, so the values come from the file and not from
        // the game's memory.
        using var store = SqlitePrefsStore.Open(DataPaths.PrefsFile(Path.Combine(_dir, "data")));
        Assert.Equal((1, "Player001", "25"), (store.GetInt("ProfileMade"), store.GetString("UserName"), store.GetString("UserAge")));
    }

    /// <summary>
    /// Needs a MainMenuCanvasHandler on the same node. The test for equality makes it ask to quit
    /// once, at frame 5.
    /// </summary>
    private sealed class QuitAtFrameFive : Component
    {
        protected override void Update()
        {
            if (Time.FrameCount == 5) GetComponent<MainMenuCanvasHandler>()!.ApplicationQuit();
        }
    }

    [Fact]
    public void Quit_ends_the_run_through_the_host()
    {
        string report = Path.Combine(_dir, "quit.json");
        var o = LaunchOptions.Parse(new[] { "--headless", "--scene", "Quitter", "--frames", "100", "--report", report, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config") });
        o.LogDir = Path.Combine(_dir, "logs");
        int exit = GameApp.Run(o, scenes => scenes.Register("Quitter", s =>
        {
            var n = s.CreateNode("Menu");
            n.AddComponent<MainMenuCanvasHandler>();
            n.AddComponent<QuitAtFrameFive>();
        }));
        Assert.Equal(GameApp.ExitOk, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The quit is asked for at frame 5 and may take a frame or two to end the loop. A quit
        // that did nothing would show the full 100 frames.
        Assert.InRange(doc.RootElement.GetProperty("engine").GetProperty("frames").GetInt32(), 5, 7);
    }

    [Fact]
    public void Esc_closes_an_open_shop_without_pausing_and_pauses_otherwise()
    {
        var context = new EngineContext(3);
        using var scope = context.MakeCurrent();
        GameRegistration.Install(context);
        // A returning player: the guided first run holds the player (and Esc) at its welcome panel.
        Grindle.Engine.Storage.Prefs.SetInt(Grindle.Economy.Tutorial.TutorialManager.PrefsKey, 1);
        InputUiSource.Connect(context);
        // A fixed answer keeps the real network state of the machine out of the test.
        context.SetService<INetworkReachability>(new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork));
        GameScenes.RegisterAll(context.Scenes);
        using var host = HeadlessHost.Create(context);
        context.Scenes.LoadImmediately(GameScenes.Gameplay);
        host.RunFrames(5);
        var feed = InputSystem.For(context).Feed;
        var shop = Component.FindFirst<ShopSystem>()!;
        var pause = context.Scenes.FindByName(FrontEndNodeNames.PausePanel)!;

        shop.OpenShop();
        host.RunFrames(2);
        feed.TapKey(Key.Escape);
        host.RunFrames(3);
        // The open shop uses up this Esc: it closes, while the pause panel stays hidden and time
        // keeps its normal speed.
        Assert.False(shop.IsOpen);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        feed.TapKey(Key.Escape);
        host.RunFrames(2);
        Assert.True(pause.ActiveSelf);
        // The host still runs frames while the time scale is 0, which is how the next Esc can be
        // read and end the pause.
        Assert.Equal(0f, Time.TimeScale);
        feed.TapKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
