/*
 * Tests that settings reach the objects they govern. A change made through the settings service
 * must show in the player, camera, canvas, frame cap and window without a frame in between, and a
 * stored setting must reach a player built after a restart. The helper places a SettingsApplier
 * beside the player, and it is this component that links the two. The slider test checks only the
 * conversion in both directions.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Game.Tests.Settings;

public sealed class SettingsApplyTests
{
    /// <summary>
    /// Remembers what it was last told to apply, so the window settings can be checked without a
    /// window.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public WindowMode Mode { get; private set; }
        public bool VSync { get; private set; }
        public int Applied { get; private set; }

        public void Apply(WindowMode mode, bool vsync)
        {
            Mode = mode;
            VSync = vsync;
            Applied++;
        }
    }

    private static FirstPersonController BuildPlayer(Scene scene)
    {
        var player = scene.CreateNode("Player");
        var cam = new Node("Camera", player).AddComponent<Camera>();
        var fpc = player.AddComponent<FirstPersonController>();
        fpc.playerCamera = cam;
        // The scene's own look speed, which the sensitivity setting multiplies. The figures
        // expected below rest on it.
        fpc.mouseSensitivity = 0.2f;
        scene.CreateNode("Settings").AddComponent<SettingsApplier>().player = fpc;
        return fpc;
    }

    [Fact]
    public void A_change_reaches_the_player_the_camera_the_canvases_and_the_window_at_once()
    {
        FirstPersonController? player = null;
        Canvas? canvas = null;
        using var f = new GameFixture(scene =>
        {
            player = BuildPlayer(scene);
            canvas = Canvas.CreateScreenCanvas("HUD");
        });
        var display = new FakeDisplay();
        f.Context.SetService<IDisplaySettings>(display);
        Camera.SetScreenSize(f.Context, new Vector2(1920f, 1080f));
        f.Frames(1);
        // Taken at the default UI scale of 100, so a setting of 150 must give 1.5 times this.
        float scaleBefore = canvas!.ScaleFactor;

        GameSettingsService.Current.Change(s =>
        {
            s.MouseSensitivity = 3f;
            s.InvertY = true;
            s.FieldOfView = 90f;
            s.UiScale = 150;
            s.FrameCap = 30;
            s.WindowMode = WindowMode.Borderless;
            s.VSync = true;
        });

        // 0.2 from the scene times the setting of 3 gives 0.6. No frame has run since the change,
        // so it was applied within the call.
        Assert.Equal(0.6f, player!.mouseSensitivity, 4);
        Assert.True(player.invertCamera);
        Assert.Equal(90f, player.playerCamera!.FieldOfView);
        Assert.Equal(scaleBefore * 1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(30, f.Context.Time.UserFrameRateCap);
        // Code that sets its own target later (the ad layer holds 60) does not undo the player's choice.
        f.Context.Time.TargetFrameRate = 60;
        Assert.Equal(30, f.Context.Time.EffectiveFrameRate);
        Assert.Equal((WindowMode.Borderless, true), (display.Mode, display.VSync));

        // A second change scales from the scene's own look speed, not from the last result.
        GameSettingsService.Current.Change(s => s.MouseSensitivity = 1f);
        // 0.2 times 1 is 0.2; scaling the last result would have left 0.6.
        Assert.Equal(0.2f, player.mouseSensitivity, 4);
    }

    [Fact]
    public void Settings_are_as_left_after_a_restart()
    {
        // Outlives the first fixture and is handed to the second, as a file on disk would be
        // across a restart.
        var store = new MemoryPrefsStore();
        using (var first = new GameFixture())
        {
            first.Context.Prefs = store;
            GameSettingsService.Current.Change(s => s.FieldOfView = 105f);
        }
        using var second = new GameFixture();
        second.Context.Prefs = store;
        FirstPersonController? player = null;
        // The player is built in a scene loaded after the store is swapped in, so its applier
        // starts from the stored 105.
        second.Context.Scenes.Register("Again", scene => player = BuildPlayer(scene));
        second.Context.Scenes.LoadImmediately("Again");
        second.Frames(1);
        Assert.Equal(105f, player!.playerCamera!.FieldOfView);
    }

    /// <summary>
    /// Goes from multiplier to slider and back at both ends of the allowed range and at the default
    /// of 1, to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(10f)]
    public void The_sensitivity_slider_maps_its_ends_to_the_range(float multiplier) =>
        Assert.Equal(multiplier, SettingsScreen.SliderToSensitivity(SettingsScreen.SensitivityToSlider(multiplier)), 3);
}
