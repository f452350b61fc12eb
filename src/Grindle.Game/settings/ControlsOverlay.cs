using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>
/// The short controls card over play: H or F1 (or the pad's Back) shows and hides it. It lists every
/// action with its keys and pad button as bound now; the text is rebuilt when it opens, never per frame.
/// </summary>
public sealed class ControlsOverlay : Component
{
    public Node? panel;
    public Label? actionsText;
    public Label? keysText;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Update()
    {
        if (!InputSystem.For(EngineContext.Current).GetButtonDown(GameBindings.Help)) return;
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        if (panel is null) return;
        var bindings = InputSystem.For(EngineContext.Current).Bindings;
        var names = new StringBuilder();
        var keys = new StringBuilder();
        foreach (var action in GameBindings.Rebindable)
        {
            if (names.Length > 0)
            {
                names.Append('\n');
                keys.Append('\n');
            }
            names.Append(InputNames.Action(action));
            keys.Append(InputNames.All(bindings, action));
            if (bindings.PadButtonsOf(action) is { Count: > 0 } pad) keys.Append("  ·  ").Append(InputNames.Of(pad[0]));
        }
        if (actionsText is not null) actionsText.Text = names.ToString();
        if (keysText is not null) keysText.Text = keys.ToString();
        panel.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);
}
