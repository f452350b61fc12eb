/*
 * Loads the UI test scene into a fresh context, runs it without a window, and checks after a few
 * frames that the button has grown, the music plays, each marker is in its expected state and
 * nothing was logged as an error or warning.
 */
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Markers;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Game.Tests.Scenes;

public sealed class UiTestSceneTests
{
    [Fact]
    public void Ui_test_scene_runs_headless_with_a_pulse_music_and_both_marker_states()
    {
        var ctx = new EngineContext(1);
        using var scope = ctx.MakeCurrent();
        GameRegistration.Install(ctx);
        ctx.Logger.StartCapture();
        GameScenes.RegisterAll(ctx.Scenes);
        var scene = ctx.Scenes.LoadImmediately(GameScenes.UiTest);
        using var host = HeadlessHost.Create(ctx, 1f / 60f);
        ctx.Time.TimeScale = 0f; // the pulse runs on real time
        // Twelve frames of 1/60 s make 0.2 s, enough for the pulse to pass 1.01 while scaled time
        // stands still.
        host.RunFrames(12);

        var button = scene.FindByName("Pulse Button")!;
        Assert.True(button.LocalScale.X > 1.01f);
        Assert.True(scene.FindFirst<AudioSource>()!.IsPlaying);
        var markers = scene.FindByName("Marker Ahead")!.GetComponent<HudMarker>()!;
        var behind = scene.FindByName("Marker Behind")!.GetComponent<HudMarker>()!;
        Assert.True(markers.IsOnScreen && markers.IsVisible);
        // A marker behind the view is off screen yet must still be shown.
        Assert.True(!behind.IsOnScreen && behind.IsVisible);
        Assert.Equal(0, ctx.Logger.ErrorCount);
        Assert.Equal(0, ctx.Logger.WarningCount);
    }
}
