using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;

namespace Grindle.Settings;

/// <summary>
/// A key hint that names what is bound to its action now: the pad button while the pad is in use, else
/// the first key or mouse button. It rewrites its text only when a binding or the device changes.
/// </summary>
public sealed class KeyHintLabel : Component
{
    public string action = "";
    public Label? label;
    /// <summary>The hint's text with {0} for the input's name ("hold {0}").</summary>
    public string format = "{0}";

    private int _seenVersion = -1;
    private bool _seenPad;

    protected override void Awake() => label ??= Node.GetComponent<Label>();

    protected override void Update()
    {
        var input = InputSystem.For(EngineContext.Current);
        bool pad = input.LastInputWasGamepad;
        if (label is null || (input.Bindings.Version == _seenVersion && pad == _seenPad)) return;
        _seenVersion = input.Bindings.Version;
        _seenPad = pad;
        var name = InputNames.Hint(input.Bindings, action, pad);
        // A broken format shows the input's name alone.
        if (!label.TrySetFormat(format, name)) label.Text = name;
    }
}
