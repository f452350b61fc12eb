using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;

namespace Grindle.Settings;

/// <summary>
/// A key hint that names what is bound to its action now: the pad button while the pad is in use, else
/// the first key or mouse button. It rewrites its text only when a binding or the device changes, and a
/// plain format ("hold {0}") is written straight into the label, so a hint that first shows mid-game
/// makes no garbage.
/// </summary>
public sealed class KeyHintLabel : Component
{
    private const string Slot = "{0}";

    public string action = "";
    public Label? label;
    /// <summary>The hint's text with {0} for the input's name ("hold {0}").</summary>
    public string format = "{0}";

    private int _seenVersion = -1;
    private bool _seenPad;
    private string? _seenAction;
    private string? _seenFormat;

    // The hint is written on waking (mostly while the scene loads), so the label holds it before it first
    // shows; a hint that already reads right changes nothing. Added before its action is set, it waits.
    protected override void Awake()
    {
        label ??= Node.GetComponent<Label>();
        if (action.Length > 0) Refresh(InputSystem.For(EngineContext.Current));
    }

    protected override void Update() => Refresh(InputSystem.For(EngineContext.Current));

    private void Refresh(InputSystem input)
    {
        bool pad = input.LastInputWasGamepad;
        if (label is null || (input.Bindings.Version == _seenVersion && pad == _seenPad
            && ReferenceEquals(action, _seenAction) && ReferenceEquals(format, _seenFormat))) return;
        _seenVersion = input.Bindings.Version;
        _seenPad = pad;
        _seenAction = action;
        _seenFormat = format;
        var name = InputNames.Hint(input.Bindings, action, pad);
        if (TryWritePlain(label, format, name)) return;
        // A broken format shows the input's name alone.
        if (!label.TrySetFormat(format, name)) label.Text = name;
    }

    /// <summary>A format whose only brace pair is one "{0}": the text around it and the name, copied in.</summary>
    private static bool TryWritePlain(Label label, string format, string name)
    {
        var f = format.AsSpan();
        int at = f.IndexOf(Slot);
        if (at < 0) return false;
        var before = f[..at];
        var after = f[(at + Slot.Length)..];
        if (before.IndexOfAny('{', '}') >= 0 || after.IndexOfAny('{', '}') >= 0) return false;
        int length = before.Length + name.Length + after.Length;
        if (length > 256) return false;
        Span<char> text = stackalloc char[length];
        before.CopyTo(text);
        name.AsSpan().CopyTo(text[before.Length..]);
        after.CopyTo(text[(before.Length + name.Length)..]);
        label.SetText(text);
        return true;
    }
}
