/*
 * Tests two shortcuts against the game's services and scenes. The window toggle is called through
 * the service held by the context, and its effect is read from a fake display and from the stored
 * settings. The F10 test loads a real scene by name, taps the key and watches the settings panel,
 * the cursor and, in play, the pause.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Game.Tests.Settings;

public sealed class ShortcutAndWindowTests
{
    /// <summary>
    /// Stands in for the real window and remembers only the last mode and vsync applied, so the
    /// test can see what the service asked for.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public WindowMode Mode { get; private set; }
        public bool VSync { get; private set; }

        public void Apply(WindowMode mode, bool vsync) => (Mode, VSync) = (mode, vsync);
    }

    [Fact]
    public void The_full_screen_key_flips_the_window_and_stores_the_mode_it_set()
    {
        using var f = new GameFixture();
        var display = new FakeDisplay();
        f.Context.SetService<IDisplaySettings>(display);
        var service = GameSettingsService.Current; // installed at launch by the executable
        var owner = f.Context.GetService<IWindowModeToggle>();
        // The toggle must be the settings service itself; a separate object could flip the window
        // without updating the stored mode.
        Assert.Same(service, owner);

        owner!.ToggleWindowMode();
        Assert.Equal(WindowMode.Borderless, display.Mode);
        Assert.Equal(WindowMode.Borderless, SettingsStore.Load().WindowMode);
        // The raw number is checked too, because a load could hide a missing or bad entry behind a
        // default.
        Assert.Equal((int)WindowMode.Borderless, Prefs.GetInt(SettingsKeys.WindowMode));

        owner.ToggleWindowMode();
        Assert.Equal(WindowMode.Windowed, display.Mode);
        Assert.Equal(WindowMode.Windowed, SettingsStore.Load().WindowMode);
    }

    public static TheoryData<string, string> Scenes => new()
    {
        { "the menu", MainMenuScene.Name },
        { "play", GameplayScene.Name },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void F10_opens_the_settings_and_closes_them_again(string label, string sceneName)
    {
        Assert.NotEmpty(label);
        using var f = new GameFixture();
        // Scenes are loaded by name, so they have to be registered first.
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately(sceneName);
        f.Frames(3);
        var panel = Node.Find(FrontEndNodeNames.SettingsPanel)!;
        var input = InputSystem.For(f.Context);
        Assert.False(panel.ActiveSelf);

        input.Feed.TapKey(Key.F10);
        f.Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(CursorLockMode.None, input.CursorLockState);
        if (sceneName == GameplayScene.Name)
        {
            // In play the game is held under the pause, so closing the settings leaves the pause panel.
            Assert.True(Component.FindFirst<CanvasHandler>()!.IsPaused);
            Assert.Equal(0f, Time.TimeScale);
        }

        // Leaves a page other than the first one open before closing, so that the last check can
        // tell a reset from a panel that merely kept its state.
        Node.Find(AccessibilityPanelBuilder.PanelName)!.SetActive(true);
        input.Feed.TapKey(Key.F10);
        f.Frames(2);
        Assert.False(panel.ActiveSelf);

        // Opened again, it shows its first page, not the one it was closed on.
        input.Feed.TapKey(Key.F10);
        f.Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.False(Node.Find(AccessibilityPanelBuilder.PanelName)!.ActiveSelf);
    }
}
