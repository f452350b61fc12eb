using System.Text;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>
/// The player's key, mouse and pad bindings as one stored text: "Action=K:W,K:UpArrow,P:DPadUp;Clean=M:Left,P:RightTrigger;…"
/// for every rebindable action. Reading is all or nothing: an unknown action, key or button, an action left
/// without a key or mouse button, or one input on two actions rejects the whole text, so a damaged value
/// never leaves the player with a half-working keyboard. An action stored with no pad button keeps the
/// pad buttons it has (texts stored before the pad could be rebound).
/// </summary>
public static class BindingsCodec
{
    public static string Encode(InputBindings bindings)
    {
        var sb = new StringBuilder();
        foreach (var action in GameBindings.Rebindable)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(action).Append('=');
            bool first = true;
            foreach (var k in bindings.KeysOf(action)) { sb.Append(first ? "" : ",").Append("K:").Append(k); first = false; }
            foreach (var m in bindings.MouseButtonsOf(action)) { sb.Append(first ? "" : ",").Append("M:").Append(m); first = false; }
            foreach (var p in bindings.PadButtonsOf(action)) { sb.Append(first ? "" : ",").Append("P:").Append(p); first = false; }
        }
        return sb.ToString();
    }

    /// <summary>Applies <paramref name="text"/> to <paramref name="bindings"/>; false (nothing changed) when it is not a valid set.</summary>
    public static bool TryApply(string text, InputBindings bindings)
    {
        var parsed = new Dictionary<string, (List<Key> Keys, List<MouseButton> Mouse, List<GamepadButton> Pad)>(StringComparer.Ordinal);
        var usedKeys = new HashSet<Key>();
        var usedMouse = new HashSet<MouseButton>();
        var usedPad = new HashSet<GamepadButton>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0) return false;
            string action = entry[..eq];
            if (Array.IndexOf(GameBindings.Rebindable, action) < 0 || parsed.ContainsKey(action)) return false;
            var keys = new List<Key>();
            var mouse = new List<MouseButton>();
            var pad = new List<GamepadButton>();
            foreach (var item in entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (item.StartsWith("K:", StringComparison.Ordinal) && Enum.TryParse<Key>(item[2..], out var k) && Enum.IsDefined(k) && k != Key.None && usedKeys.Add(k)) keys.Add(k);
                else if (item.StartsWith("M:", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(item[2..], out var m) && Enum.IsDefined(m) && usedMouse.Add(m)) mouse.Add(m);
                else if (item.StartsWith("P:", StringComparison.Ordinal) && Enum.TryParse<GamepadButton>(item[2..], out var p) && Enum.IsDefined(p) && usedPad.Add(p)) pad.Add(p);
                else return false;
            }
            if (keys.Count + mouse.Count == 0) return false;
            parsed[action] = (keys, mouse, pad);
        }
        if (parsed.Count != GameBindings.Rebindable.Length) return false;
        // A pad button an older text left to its default must not be one the text gives another action.
        foreach (var (action, (_, _, pad)) in parsed)
            if (pad.Count == 0)
                foreach (var kept in bindings.PadButtonsOf(action))
                    if (usedPad.Contains(kept)) return false;
        foreach (var (action, (keys, mouse, pad)) in parsed)
        {
            bindings.Set(action, keys, mouse);
            if (pad.Count > 0) bindings.SetPad(action, pad);
        }
        return true;
    }
}
