using System.Text;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Settings;

/// <summary>
/// The player's key and mouse bindings as one stored text: "Action=K:W,K:UpArrow;Clean=M:Left;…" for every
/// rebindable action. Reading is all or nothing: an unknown action, key or button, an action left without
/// an input, or one input on two actions rejects the whole text, so a damaged value never leaves the
/// player with a half-working keyboard.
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
        }
        return sb.ToString();
    }

    /// <summary>Applies <paramref name="text"/> to <paramref name="bindings"/>; false (nothing changed) when it is not a valid set.</summary>
    public static bool TryApply(string text, InputBindings bindings)
    {
        var parsed = new Dictionary<string, (List<Key> Keys, List<MouseButton> Mouse)>(StringComparer.Ordinal);
        var usedKeys = new HashSet<Key>();
        var usedMouse = new HashSet<MouseButton>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0) return false;
            string action = entry[..eq];
            if (Array.IndexOf(GameBindings.Rebindable, action) < 0 || parsed.ContainsKey(action)) return false;
            var keys = new List<Key>();
            var mouse = new List<MouseButton>();
            foreach (var item in entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (item.StartsWith("K:", StringComparison.Ordinal) && Enum.TryParse<Key>(item[2..], out var k) && Enum.IsDefined(k) && k != Key.None && usedKeys.Add(k)) keys.Add(k);
                else if (item.StartsWith("M:", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(item[2..], out var m) && Enum.IsDefined(m) && usedMouse.Add(m)) mouse.Add(m);
                else return false;
            }
            if (keys.Count + mouse.Count == 0) return false;
            parsed[action] = (keys, mouse);
        }
        if (parsed.Count != GameBindings.Rebindable.Length) return false;
        foreach (var (action, (keys, mouse)) in parsed) bindings.Set(action, keys, mouse);
        return true;
    }
}
