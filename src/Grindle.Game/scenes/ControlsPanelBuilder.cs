/*
 * Builds the key rebinding screen once, hidden, with a ControlsScreen component on its root that
 * owns the behaviour. One loop makes a row for each rebindable action, whose two buttons start a
 * key or a pad rebind on that component, and registers the row's labels with it. A capture layer
 * with a prompt is built last and handed over as well. Back hides the root.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;

namespace Grindle.Scenes;

/// <summary>The controls screen over the settings: every rebindable action with its keys and pad buttons, two columns, and the sticks' fixed roles.</summary>
internal static class ControlsPanelBuilder
{
    // Drawn over the pause card: solid, so nothing behind shows through.
    private static readonly Color Opaque = new(0.07f, 0.09f, 0.15f, 1f);

    public static Node Build(FrontEndUi ui, Node parent)
    {
        var root = FrontEndUi.Fill(parent, "Controls Panel").Node;
        ui.Backdrop(root, "Dim");
        var card = FrontEndUi.Rect(root, "Card", new(0.5f, 0.5f), Vector2.Zero, new(1500f, 1000f));
        ui.Panel(card, Opaque);
        UiKit.FitSafeArea(card);
        var c = card.Node;
        var screen = root.AddComponent<ControlsScreen>();
        FrontEndUi.Text(c, "Heading", "Controls", 56f, new(0.5f, 1f), new(0f, -55f), new(800f, 70f), bold: true);
        FrontEndUi.Text(c, "Help", "Click an action's key or pad button, then press its new key, mouse button or pad button.", 28f, new(0.5f, 1f), new(0f, -115f), new(1300f, 40f), color: FrontEndUi.Muted);

        var actions = GameBindings.Rebindable;
        // Rounds up, so an odd count puts the extra row on the left: 7 actions give 4 and 3.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            // A fresh local for each pass, because the click lambdas below run later. Had they
            // captured i, they would all see its final value, which is past the end of the array.
            string action = actions[i];
            float x = i < perColumn ? -370f : 370f;
            // The row number restarts in the second column: with 4 per column, i = 4 gives x 370
            // and y 320. The ninth row lands at -208, and a tenth at -274 would overlap the
            // message line, so the layout holds 18 actions.
            float y = 320f - (i % perColumn) * 66f;
            FrontEndUi.Text(c, action + " Caption", InputNames.Action(action), 28f, new(0.5f, 0.5f), new(x - 235f, y), new(230f, 50f), bold: true, align: Label.TextAlignment.Left);
            var button = ui.Button(c, action + " Binding", "", new(0.5f, 0.5f), new(x + 20f, y), new(260f, 56f), FrontEndUi.Secondary, () => screen.BeginRebind(action), 26f);
            var pad = ui.Button(c, action + " Pad Binding", "", new(0.5f, 0.5f), new(x + 250f, y), new(180f, 56f), FrontEndUi.Secondary, () => screen.BeginPadRebind(action), 26f);
            // The three lists are parallel: index n in each belongs to the same action, so they
            // must be added to together and in the same order.
            screen.actions.Add(action);
            screen.bindingTexts.Add(button.Node.FindChild("Label")!.GetComponent<Label>()!);
            screen.padTexts.Add(pad.Node.FindChild("Label")!.GetComponent<Label>()!);
        }
        screen.messageText = FrontEndUi.Text(c, "Message", "", 30f, new(0.5f, 0.5f), new(0f, -280f), new(1300f, 50f), color: FrontEndUi.Accent);
        FrontEndUi.Text(c, "Pad", "Gamepad: left stick walks · right stick looks", 26f, new(0.5f, 0.5f), new(0f, -340f), new(1400f, 44f), color: FrontEndUi.Muted);
        ui.Button(c, "Reset Controls Button", "Reset to defaults", new(0.5f, 0f), new(-200f, 50f), new(360f, 84f), FrontEndUi.Secondary, screen.ResetToDefaults, 32f);
        ui.Button(c, "Controls Back Button", "Back", new(0.5f, 0f), new(200f, 50f), new(300f, 84f), FrontEndUi.Accent, () => root.SetActive(false), 36f);

        // A child of the root created after the card, so it lies over the rows and disappears with
        // the screen.
        var capture = FrontEndUi.Fill(root, "Capture").Node;
        ui.Backdrop(capture, "Dim");
        screen.capturePanel = capture;
        // Esc while waiting for a key is the capture's own (it cancels); the stack only keeps it from the panel behind.
        FocusPanel.Add(capture, FocusNames.Rebinding, static () => { });
        screen.captureText = FrontEndUi.Text(capture, "Prompt", "", 44f, new(0.5f, 0.5f), Vector2.Zero, new(1400f, 200f), bold: true);
        capture.SetActive(false);
        root.SetActive(false);
        return root;
    }
}
