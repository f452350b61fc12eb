/*
 * Drives the accessibility page in the main menu through its real controls and checks that the
 * setting and the text beside the control agree. A table gives, for each button, the value one
 * press must produce and the words shown for it; one theory runs all rows, and the ads volume
 * slider has a test of its own. Both tests open the settings panel and the page inside the loaded
 * menu, run a frame, act on the control, and run frames again before reading results.
 */
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes;
using Grindle.Settings;

namespace Grindle.Game.Tests.Settings;

public sealed class AccessibilityPageTests
{
    /// <summary>Each row's button on the page, what one press makes of the setting, and what its label then says.</summary>
    public static TheoryData<string, Func<GameSettings, object>, object, string> Rows => new()
    {
        { "Colour vision Button", s => s.ColourVision, ColourVision.Deuteranopia, "Deuteranopia" },
        { "Text size Up", s => s.TextScale, 110, "110 %" },
        { "Text size Down", s => s.TextScale, 100, "100 %" },
        { "Crosshair size Up", s => s.CrosshairSize, 125, "125 %" },
        { "Crosshair size Down", s => s.CrosshairSize, 75, "75 %" },
        { "Crosshair colour Button", s => s.CrosshairColour, CrosshairColour.Yellow, "Yellow" },
        { "Crosshair dot Button", s => s.CrosshairDot, true, "On" },
        { "CLEAN button Button", s => s.CleanToggle, true, "Toggle" },
        { "Hold to repeat Button", s => s.RepeatOnHold, true, "On" },
        { "Look smoothing Button", s => s.LookSmoothing, LookSmoothing.Low, "Low" },
        { "Reduce motion Button", s => s.ReduceMotion, true, "On" },
        { "Captions Button", s => s.Captions, true, "On" },
    };

    /// <summary>
    /// Each row runs in a fresh fixture with one press, so its expected value is one step from the
    /// starting setting and not from the row above.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_changes_its_setting_at_once_stores_it_and_shows_it(string button, Func<GameSettings, object> read, object expected, string shown)
    {
        using var f = new GameFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        Node.Find(FrontEndNodeNames.SettingsPanel)!.SetActive(true);
        Node.Find(AccessibilityPanelBuilder.PanelName)!.SetActive(true);
        f.Frames(1);
        var node = Node.Find(button)!;
        // Press must report success, so a button that refuses the press fails here and not later
        // as a wrong value.
        Assert.True(node.GetComponent<Button>()!.Press());
        f.Frames(1);

        Assert.Equal(expected, read(GameSettingsService.Current.Settings));
        // Read back through the store as well, so a change held only in the running service does
        // not pass.
        Assert.Equal(expected, read(SettingsStore.Load()));
        // A name ending in " Button" carries its text in a child Label. A stepper loses its last
        // word to find a separate node: "Text size Up" becomes "Text size Value".
        var value = node.Name.EndsWith(" Button", StringComparison.Ordinal)
            ? node.FindChild("Label")!.GetComponent<Label>()!
            : Node.Find(node.Name[..node.Name.LastIndexOf(' ')] + " Value")!.GetComponent<Label>()!;
        Assert.Equal(shown, value.Text);
    }

    [Fact]
    public void The_ads_volume_slider_moves_the_setting_and_shows_its_value()
    {
        using var f = new GameFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        Node.Find(FrontEndNodeNames.SettingsPanel)!.SetActive(true);
        Node.Find(AccessibilityPanelBuilder.PanelName)!.SetActive(true);
        f.Frames(1);
        // Setting Value stands for a drag to 0.3, which must reach the setting as 0.3 and the
        // label as "30 %".
        Node.Find("Ads Volume Slider")!.GetComponent<Slider>()!.Value = 0.3f;
        f.Frames(2);
        Assert.Equal(0.3f, GameSettingsService.Current.Settings.AdsVolume, 3);
        Assert.Equal("30 %", Node.Find("Ads Volume Value")!.GetComponent<Label>()!.Text);
    }
}
