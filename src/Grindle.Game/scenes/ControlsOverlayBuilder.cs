/*
 * Builds two pieces at the canvas's top left: a hint plate whose text comes from a KeyHintLabel
 * bound to the Help action, and below it a hidden card with an action column and a key column. The
 * returned ControlsOverlay component receives the card and both column labels, which start empty.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;

namespace Grindle.Scenes;

/// <summary>The controls card (H / F1) and the small hint under the Pause button (top left) that names its key.</summary>
internal static class ControlsOverlayBuilder
{
    public static ControlsOverlay Build(FrontEndUi ui, Node canvas)
    {
        var hint = FrontEndUi.Rect(canvas, "Controls Hint", new(0f, 1f), new(40f, -136f), new(260f, 60f), new(0f, 1f));
        var plate = ui.Panel(hint, HudBacking.PlateColor);
        plate.RaycastTarget = false;
        var hintText = FrontEndUi.Text(hint.Node, "Text", "", 28f, new(0.5f, 0.5f), Vector2.Zero, new(240f, 50f), bold: true);
        var binding = hintText.Node.AddComponent<KeyHintLabel>();
        binding.action = GameBindings.Help;
        binding.format = "Controls · {0}";
        binding.label = hintText;

        // The top-left pivot makes the offset that corner's position: the hint ends 196 down and
        // this card starts at 280.
        var panel = FrontEndUi.Rect(canvas, "Controls Overlay", new(0f, 1f), new(40f, -280f), new(760f, 680f), new(0f, 1f));
        ui.Panel(panel, new Color(0.04f, 0.05f, 0.08f, 1f)).RaycastTarget = false; // solid: readable over any view
        UiKit.FitSafeArea(panel);
        FrontEndUi.Text(panel.Node, "Heading", "Controls", 40f, new(0.5f, 1f), new(0f, -40f), new(700f, 50f), bold: true);
        var actions = FrontEndUi.Text(panel.Node, "Actions", "", 28f, new(0f, 1f), new(30f, -90f), new(300f, 570f), bold: true, align: Label.TextAlignment.TopLeft);
        var keys = FrontEndUi.Text(panel.Node, "Keys", "", 28f, new(0f, 1f), new(330f, -90f), new(410f, 570f), color: FrontEndUi.Muted, align: Label.TextAlignment.TopLeft);
        // Both columns share top, height and font size, so their lines pair up by position. A
        // wrapped line in one would push its later lines out of step with the other.
        actions.WordWrap = false;
        keys.WordWrap = false;

        // Sits on the canvas, not on the card, so hiding the card does not deactivate it.
        var overlay = canvas.AddComponent<ControlsOverlay>();
        overlay.panel = panel.Node;
        overlay.actionsText = actions;
        overlay.keysText = keys;
        panel.Node.SetActive(false);
        return overlay;
    }
}
