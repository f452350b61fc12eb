/*
 * Builds the settings card inside a panel the caller supplies, and wires its widgets to a
 * SettingsScreen added to that same panel. Build runs top to bottom: the screen comes first
 * because later buttons take its methods as handlers, then the rows fill its fields, and last come
 * the confirm, controls and accessibility panels that it opens. SliderRow, Switch and Caption each
 * place part of a row and hand back what the screen has to update. Apart from the field of view
 * range no setting is read here, and value labels start empty.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.FrontEnd;
using Grindle.Scenes.UI;
using Grindle.Settings;

namespace Grindle.Scenes;

/// <summary>
/// The settings screen shared by the menu and the pause panel: volumes, look speed, field of view and UI
/// size on the left (the volumes show their value); invert Y, window mode, frame cap, vsync and the controls
/// screen on the right; reset progress (asked twice), the accessibility page and Close below. Node names of the volume sliders and Close are the front end's.
/// </summary>
internal static class SettingsPanelBuilder
{
    // Drawn over the pause card: solid, so nothing behind shows through.
    private static readonly Color Opaque = new(0.07f, 0.09f, 0.15f, 1f);

    /// <summary>
    /// Shared by the button that asks for a reset and the one that confirms it.
    /// </summary>
    private static readonly Color Danger = new(0.62f, 0.2f, 0.22f, 1f);
    private const float RowHeight = 64f;
    /// <summary>
    /// Heights from the card's centre, positive upwards, 110 apart. Both columns index the same
    /// array, so a changed entry moves the left and right row together; with RowHeight 64 a gap of
    /// 46 remains between buttons.
    /// </summary>
    private static readonly float[] RowY = { 300f, 190f, 80f, -30f, -140f };

    /// <summary>
    /// Only these two sliders go back to the caller; the look speed and field of view sliders are
    /// stored on the screen instead.
    /// </summary>
    public readonly record struct Sliders(Slider Music, Slider Sound);

    public static Sliders Build(FrontEndUi ui, Node panel, Action? afterReset)
    {
        var card = FrontEndUi.Rect(panel, "Card", new(0.5f, 0.5f), Vector2.Zero, new(1500f, 980f));
        ui.Panel(card, Opaque);
        var c = card.Node;
        var screen = panel.AddComponent<SettingsScreen>();
        // The fit is kept for the screen, while the confirm card drops its own.
        screen.fit = UiKit.FitSafeArea(card);
        screen.afterReset = afterReset;
        FrontEndUi.Text(c, "Heading", "Settings", 56f, new(0.5f, 1f), new(0f, -60f), new(800f, 70f), bold: true);

        // Left column: sliders with their value.
        var music = SliderRow(ui, c, FrontEndNodeNames.MusicSlider, "Music", RowY[0], out var musicValue);
        var sound = SliderRow(ui, c, FrontEndNodeNames.SoundSlider, "Sound", RowY[1], out var soundValue);
        ShowPercent(music, musicValue);
        ShowPercent(sound, soundValue);
        // The value label is written straight into the screen's field through the out argument, so
        // that member must stay a field and not become a property.
        screen.sensitivitySlider = SliderRow(ui, c, "Sensitivity Slider", "Look speed", RowY[2], out screen.sensitivityValue);
        var fov = SliderRow(ui, c, "Field Of View Slider", "Field of view", RowY[3], out screen.fieldOfViewValue);
        // The slider comes from SliderRow without a range, so the limits are set here, in whole
        // steps.
        fov.MinValue = GameSettings.MinFieldOfView;
        fov.MaxValue = GameSettings.MaxFieldOfView;
        fov.WholeNumbers = true;
        screen.fieldOfViewSlider = fov;
        Caption(c, "UI Size Caption", "UI size", -580f, RowY[4]);
        // The two buttons sit 130 either side of x = -250, where the sliders above are placed, and
        // pass signed steps of 10 to one method.
        screen.uiScaleDown = ui.Button(c, "UI Size Down", "-", new(0.5f, 0.5f), new(-380f, RowY[4]), new(80f, RowHeight), FrontEndUi.Secondary, () => screen.StepUiScale(-10), 40f);
        screen.uiScaleValue = FrontEndUi.Text(c, "UI Size Value", "", 32f, new(0.5f, 0.5f), new(-250f, RowY[4]), new(150f, 50f), bold: true);
        screen.uiScaleUp = ui.Button(c, "UI Size Up", "+", new(0.5f, 0.5f), new(-120f, RowY[4]), new(80f, RowHeight), FrontEndUi.Secondary, () => screen.StepUiScale(10), 40f);

        // Right column: switches whose label is their value.
        screen.invertYValue = Switch(ui, c, "Invert Y", RowY[0], screen.ToggleInvertY);
        screen.windowModeValue = Switch(ui, c, "Window", RowY[1], screen.ToggleWindowMode);
        screen.frameCapValue = Switch(ui, c, "Frame cap", RowY[2], screen.NextFrameCap);
        screen.vsyncValue = Switch(ui, c, "VSync", RowY[3], screen.ToggleVSync);
        // Built by hand and not through Switch, because this button's text is fixed and no label
        // has to be returned.
        Caption(c, "Controls Caption", "Controls", 230f, RowY[4]);
        ui.Button(c, "Controls Button", "Rebind keys…", new(0.5f, 0.5f), new(540f, RowY[4]), new(320f, RowHeight), FrontEndUi.Secondary, screen.OpenControls, 30f);

        // The handler is bound before confirmResetPanel is assigned further down, so the screen
        // must look that field up when pressed.
        ui.Button(c, "Reset Progress Button", "Reset progress…", new(0.5f, 0.5f), new(-450f, -270f), new(360f, RowHeight), Danger, screen.AskResetProgress, 30f);
        screen.resetDoneText = FrontEndUi.Text(c, "Reset Done", "", 28f, new(0.5f, 0.5f), new(-50f, -270f), new(400f, 50f), color: FrontEndUi.Muted, align: Label.TextAlignment.Left);
        ui.Button(c, "Accessibility Button", "Accessibility…", new(0.5f, 0.5f), new(450f, -270f), new(360f, RowHeight), FrontEndUi.Secondary, screen.OpenAccessibility, 30f);
        // Closing only deactivates the panel; the screen and its widgets stay for the next
        // showing.
        ui.Button(c, FrontEndNodeNames.SettingsClose, "Close", new(0.5f, 0f), new(0f, 70f), new(300f, 90f), FrontEndUi.Accent, () => panel.SetActive(false), 38f);

        // These take the panel as parent, not the card, and must be assigned before the FocusPanel
        // calls below read them.
        screen.confirmResetPanel = BuildConfirm(ui, panel, screen);
        screen.controlsPanel = ControlsPanelBuilder.Build(ui, panel);
        screen.accessibilityPanel = AccessibilityPanelBuilder.Build(ui, panel, screen);
        // Leaving the confirmation by focus handling gets the same handler as its Cancel button;
        // the other two pass closeOnEscape instead.
        FocusPanel.Add(screen.confirmResetPanel, FocusNames.Panel, screen.CancelResetProgress);
        FocusPanel.Add(screen.controlsPanel, FocusNames.Controls, closeOnEscape: true);
        FocusPanel.Add(screen.accessibilityPanel, FocusNames.Accessibility, closeOnEscape: true);
        return new Sliders(music, sound);
    }

    /// <summary>
    /// The node name is separate from the caption because the volume sliders use shared front end
    /// names; the caption names the other two nodes, as in "Music Caption" and "Music Value".
    /// </summary>
    private static Slider SliderRow(FrontEndUi ui, Node card, string name, string caption, float y, out Label value)
    {
        Caption(card, caption + " Caption", caption, -580f, y);
        var slider = ui.Slider(card, name, new(0.5f, 0.5f), new(-250f, y), new(340f, 40f));
        value = FrontEndUi.Text(card, caption + " Value", "", 30f, new(0.5f, 0.5f), new(10f, y), new(120f, 50f), color: FrontEndUi.Muted);
        return slider;
    }

    private static void ShowPercent(Slider slider, Label value)
    {
        var text = value.Node.AddComponent<SliderPercentText>();
        text.slider = slider;
        text.label = value;
    }

    /// <summary>
    /// Makes the button with empty text and returns its inner label for the screen to fill. This
    /// relies on ui.Button creating a child called "Label"; without it the lookup throws while
    /// building.
    /// </summary>
    private static Label Switch(FrontEndUi ui, Node card, string caption, float y, Action toggle)
    {
        Caption(card, caption + " Caption", caption, 230f, y);
        var button = ui.Button(card, caption + " Button", "", new(0.5f, 0.5f), new(540f, y), new(320f, RowHeight), FrontEndUi.Secondary, toggle, 30f);
        return button.Node.FindChild("Label")!.GetComponent<Label>()!;
    }

    private static void Caption(Node card, string name, string text, float x, float y) =>
        FrontEndUi.Text(card, name, text, 32f, new(0.5f, 0.5f), new(x, y), new(260f, 50f), bold: true, align: Label.TextAlignment.Left);

    /// <summary>
    /// Fills the whole panel with a dimmed backdrop and a smaller card, and returns the root hidden
    /// so the question appears only once the screen activates it.
    /// </summary>
    private static Node BuildConfirm(FrontEndUi ui, Node panel, SettingsScreen screen)
    {
        var root = FrontEndUi.Fill(panel, "Confirm Reset").Node;
        ui.Backdrop(root, "Dim");
        var card = FrontEndUi.Rect(root, "Card", new(0.5f, 0.5f), Vector2.Zero, new(960f, 420f));
        ui.Panel(card, Opaque);
        UiKit.FitSafeArea(card);
        FrontEndUi.Text(card.Node, "Heading", "Reset all progress?", 50f, new(0.5f, 1f), new(0f, -60f), new(880f, 70f), bold: true);
        FrontEndUi.Text(card.Node, "Body", "Cash, tools, cleaned ground and the tutorial go back to the start. Settings and controls stay.", 30f, new(0.5f, 1f), new(0f, -150f), new(860f, 90f), color: FrontEndUi.Muted);
        ui.Button(card.Node, "Confirm Reset Button", "Reset", new(0.5f, 0f), new(-190f, 70f), new(320f, 90f), Danger, screen.ConfirmResetProgress, 36f);
        ui.Button(card.Node, "Cancel Reset Button", "Cancel", new(0.5f, 0f), new(190f, 70f), new(320f, 90f), FrontEndUi.Secondary, screen.CancelResetProgress, 36f);
        root.SetActive(false);
        return root;
    }
}
