/*
 * Builds the accessibility page once, hidden, as a full-screen dimmed root holding a solid card
 * with two columns of rows. Switch, Stepper and PercentBeside each create the widgets of a row and
 * return the label that shows its value, and Build stores those labels, plus the ads slider, in
 * fields of the settings screen passed in. A press therefore goes from button to a SettingsScreen
 * method, while no setting is kept here. The value labels are created empty, so the page shows no
 * values until something else fills them.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;
using Grindle.Settings;

namespace Grindle.Scenes;

/// <summary>
/// The settings' second page, "Accessibility": sight (colour vision, text size, the crosshair) on the left,
/// hands, motion and sound (CLEAN hold or toggle, hold to repeat, look smoothing, reduce motion, captions,
/// ads volume) on the right, and Back. Every row edits the settings through the settings screen, at once.
/// </summary>
internal static class AccessibilityPanelBuilder
{
    public const string PanelName = "Accessibility Panel";

    // Drawn over the settings card: solid, so nothing behind shows through.
    private static readonly Color Opaque = new(0.07f, 0.09f, 0.15f, 1f);
    private const float RowHeight = 64f;
    /// <summary>
    /// Row centres measured upwards from the card's middle, top row first. Rows are 100 apart and
    /// 64 high, which leaves a gap of 36. The last row ends at -232, and the note's box begins at
    /// -260 (card bottom -490, plus 190, plus its height of 40), so a seventh row at -300 would run
    /// into the note.
    /// </summary>
    private static readonly float[] RowY = { 300f, 200f, 100f, 0f, -100f, -200f };

    public static Node Build(FrontEndUi ui, Node parent, SettingsScreen screen)
    {
        var root = FrontEndUi.Fill(parent, PanelName).Node;
        ui.Backdrop(root, "Dim");
        var card = FrontEndUi.Rect(root, "Card", new(0.5f, 0.5f), Vector2.Zero, new(1500f, 980f));
        ui.Panel(card, Opaque);
        UiKit.FitSafeArea(card);
        var c = card.Node;
        FrontEndUi.Text(c, "Heading", "Accessibility", 56f, new(0.5f, 1f), new(0f, -60f), new(800f, 70f), bold: true);

        // Left column: what the player sees.
        screen.colourVisionValue = Switch(ui, c, "Colour vision", -580f, -210f, RowY[0], screen.NextColourVision);
        // The step sizes live in these lambdas: 10 per press for text size and 25 for the
        // crosshair. Both directions call the same method with opposite signs.
        screen.textSizeValue = Stepper(ui, c, "Text size", RowY[1], () => screen.StepTextSize(-10), () => screen.StepTextSize(10));
        screen.crosshairSizeValue = Stepper(ui, c, "Crosshair size", RowY[2], () => screen.StepCrosshairSize(-25), () => screen.StepCrosshairSize(25));
        screen.crosshairColourValue = Switch(ui, c, "Crosshair colour", -580f, -210f, RowY[3], screen.NextCrosshairColour);
        screen.crosshairDotValue = Switch(ui, c, "Crosshair dot", -580f, -210f, RowY[4], screen.ToggleCrosshairDot);

        // Right column: hands, motion and sound.
        screen.cleanModeValue = Switch(ui, c, "CLEAN button", 150f, 480f, RowY[0], screen.ToggleCleanMode);
        screen.repeatValue = Switch(ui, c, "Hold to repeat", 150f, 480f, RowY[1], screen.ToggleRepeat);
        screen.smoothingValue = Switch(ui, c, "Look smoothing", 150f, 480f, RowY[2], screen.NextSmoothing);
        screen.reduceMotionValue = Switch(ui, c, "Reduce motion", 150f, 480f, RowY[3], screen.ToggleReduceMotion);
        screen.captionsValue = Switch(ui, c, "Captions", 150f, 480f, RowY[4], screen.ToggleCaptions);
        Caption(c, "Ads Volume Caption", "Ads volume", 150f, RowY[5]);
        // Across the row the caption ends at x 280, the slider covers 320 to 580 and the
        // percentage starts at 590, so widening one means moving its neighbours.
        var ads = ui.Slider(c, "Ads Volume Slider", new(0.5f, 0.5f), new(450f, RowY[5]), new(260f, 40f));
        screen.adsVolumeSlider = ads;
        PercentBeside(c, ads, "Ads Volume Value", new(650f, RowY[5]));

        FrontEndUi.Text(c, "Note", "Colour-vision modes also draw idle islands broken and give markers shapes.", 26f, new(0.5f, 0f), new(0f, 190f), new(1300f, 40f), color: FrontEndUi.Muted);
        ui.Button(c, "Accessibility Back Button", "Back", new(0.5f, 0f), new(0f, 70f), new(300f, 90f), FrontEndUi.Accent, () => root.SetActive(false), 38f);
        // Hidden only after all rows exist. Back deactivates this same root, so opening the page
        // again means activating the returned node, not building another.
        root.SetActive(false);
        return root;
    }

    /// <summary>A value label beside a 0..1 slider that shows it as a percentage.</summary>
    public static Label PercentBeside(Node card, Slider slider, string name, Vector2 pos)
    {
        var value = FrontEndUi.Text(card, name, "", 30f, new(0.5f, 0.5f), pos, new(120f, 50f), color: FrontEndUi.Muted);
        // The label gets its text from this component, which needs both references; the label
        // itself starts empty.
        var text = value.Node.AddComponent<SliderPercentText>();
        text.slider = slider;
        text.label = value;
        return value;
    }

    /// <summary>
    /// One button whose own caption is the value: it is created with empty text and its inner label
    /// is returned for the caller to fill.
    /// </summary>
    private static Label Switch(FrontEndUi ui, Node card, string caption, float captionX, float buttonX, float y, Action press)
    {
        Caption(card, caption + " Caption", caption, captionX, y);
        var button = ui.Button(card, caption + " Button", "", new(0.5f, 0.5f), new(buttonX, y), new(300f, RowHeight), FrontEndUi.Secondary, press, 30f);
        // Relies on FrontEndUi.Button naming its text child "Label". With another name there,
        // FindChild would give null and building the page would throw.
        return button.Node.FindChild("Label")!.GetComponent<Label>()!;
    }

    /// <summary>
    /// Fits the same span as a left-column switch button: minus covers -370 to -290, the value -285
    /// to -135 and plus -130 to -50.
    /// </summary>
    private static Label Stepper(FrontEndUi ui, Node card, string caption, float y, Action down, Action up)
    {
        Caption(card, caption + " Caption", caption, -580f, y);
        ui.Button(card, caption + " Down", "-", new(0.5f, 0.5f), new(-330f, y), new(80f, RowHeight), FrontEndUi.Secondary, down, 40f);
        var value = FrontEndUi.Text(card, caption + " Value", "", 32f, new(0.5f, 0.5f), new(-210f, y), new(150f, 50f), bold: true);
        ui.Button(card, caption + " Up", "+", new(0.5f, 0.5f), new(-90f, y), new(80f, RowHeight), FrontEndUi.Secondary, up, 40f);
        return value;
    }

    private static void Caption(Node card, string name, string text, float x, float y) =>
        FrontEndUi.Text(card, name, text, 30f, new(0.5f, 0.5f), new(x, y), new(260f, 50f), bold: true, align: Label.TextAlignment.Left);
}
