using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>Short names a player reads for keys, mouse buttons, pad buttons and actions (hints, the controls screen).</summary>
public static class InputNames
{
    // One string per letter and digit, made once: a hint naming a key then makes none.
    private static readonly string[] Digits = Enumerable.Range(0, 10).Select(i => ((char)('0' + i)).ToString()).ToArray();
    private static readonly string[] Letters = Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()).ToArray();

    /// <summary>
    /// The two range arms subtract the first member to get a table index, so Key.Alpha7 gives 7 and
    /// "7"; this needs the digits and the letters to stay consecutive in Key. Left and right
    /// modifiers share a name, so a name can't be turned back into one key. A key without an arm
    /// shows its enum name, as Tab does.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => Digits[key - Key.Alpha0],
        >= Key.A and <= Key.Z => Letters[key - Key.A],
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.BackQuote => "`",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        _ => key.ToString(),
    };

    /// <summary>
    /// Any value other than Left and Right reads as "MMB", so a further button would need its own
    /// arm.
    /// </summary>
    public static string Of(MouseButton mouse) => mouse switch
    {
        MouseButton.Left => "LMB",
        MouseButton.Right => "RMB",
        _ => "MMB",
    };

    /// <summary>
    /// Buttons without an arm, such as Start, show their enum name.
    /// </summary>
    public static string Of(GamepadButton pad) => pad switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStickPress => "L3",
        GamepadButton.RightStickPress => "R3",
        GamepadButton.DPadUp => "D-Up",
        GamepadButton.DPadDown => "D-Down",
        GamepadButton.DPadLeft => "D-Left",
        GamepadButton.DPadRight => "D-Right",
        GamepadButton.Select => "Back",
        _ => pad.ToString(),
    };

    /// <summary>The first input bound to <paramref name="action"/>: a pad button when the pad was used last, else a key or mouse button; "" when none.</summary>
    public static string Hint(InputBindings bindings, string action, bool pad)
    {
        // An action without a pad button falls through to its keys: the default walking actions
        // have none, so they still hint a key while the pad is in use.
        if (pad && bindings.PadButtonsOf(action) is { Count: > 0 } p) return Of(p[0]);
        if (bindings.KeysOf(action) is { Count: > 0 } k) return Of(k[0]);
        if (bindings.MouseButtonsOf(action) is { Count: > 0 } m) return Of(m[0]);
        // KeyHintLabel puts this empty name into its format, leaving only the surrounding text.
        return "";
    }

    /// <summary>Every key and mouse button of the action, "W / Up".</summary>
    public static string All(InputBindings bindings, string action)
    {
        var parts = new List<string>();
        foreach (var k in bindings.KeysOf(action))
            if (!parts.Contains(Of(k))) parts.Add(Of(k)); // left and right Shift read the same
        foreach (var m in bindings.MouseButtonsOf(action)) parts.Add(Of(m));
        // An unbound action gets a dash here, so its row in the list is not blank. Pad buttons are
        // not included; ControlsOverlay appends the first one itself.
        return parts.Count == 0 ? "—" : string.Join(" / ", parts);
    }

    /// <summary>Every pad button of the action, "RT / LT"; "—" when it has none.</summary>
    public static string AllPad(InputBindings bindings, string action)
    {
        var pad = bindings.PadButtonsOf(action);
        if (pad.Count == 0) return "—";
        var parts = new string[pad.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Of(pad[i]);
        return string.Join(" / ", parts);
    }

    /// <summary>
    /// Only the display text comes from here; bindings are looked up by the id. An id without an
    /// arm is shown as it is.
    /// </summary>
    public static string Action(string action) => action switch
    {
        GameBindings.MoveForward => "Walk forward",
        GameBindings.MoveBack => "Walk back",
        GameBindings.MoveLeft => "Step left",
        GameBindings.MoveRight => "Step right",
        GameBindings.Jump => "Jump",
        GameBindings.Sprint => "Sprint",
        GameBindings.Clean => "Clean",
        GameBindings.PickDrop => "Pick / Drop",
        GameBindings.Mode => "Tool / Carry",
        GameBindings.Sell => "Sell",
        GameBindings.Shop => "Shop",
        GameBindings.Pause => "Pause",
        GameBindings.Tool1 => "Tool 1",
        GameBindings.Tool2 => "Tool 2",
        GameBindings.Tool3 => "Tool 3",
        GameBindings.Help => "Controls",
        GameBindings.Highlight => "Show mud left",
        _ => action,
    };
}
