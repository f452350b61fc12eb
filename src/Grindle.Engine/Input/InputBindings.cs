namespace Grindle.Engine.Input;

/// <summary>
/// The one table of desktop bindings: each named virtual button is held while any of its keys, mouse
/// buttons or gamepad buttons is (or while an on-screen control presses it). The engine names only the
/// four walking buttons that <see cref="InputSystem.Move"/> reads; the game names its actions and binds
/// every key at start-up. Rebinding edits this table (<see cref="TryRebind(string, Key, out string?)"/>),
/// which refuses an input another action already uses.
/// </summary>
public sealed class InputBindings
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    private readonly Dictionary<string, Binding> _table = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change, so key hints redraw only when a binding moved.</summary>
    public int Version { get; private set; }

    /// <summary>Adds keys to a virtual button (creating it).</summary>
    public void Bind(string button, params Key[] keys) => Get(button).Keys.AddRange(keys);

    public void Bind(string button, MouseButton mouse) => Get(button).Mouse.Add(mouse);

    public void BindPad(string button, GamepadButton pad) => Get(button).Pad.Add(pad);

    /// <summary>Removes every key and mouse button from a virtual button (it stays, pressable on screen).</summary>
    public void Clear(string button)
    {
        _table.Remove(button);
        Version++;
    }

    public IReadOnlyList<Key> KeysOf(string button) => _table.TryGetValue(button, out var b) ? b.Keys : Array.Empty<Key>();

    public IReadOnlyList<MouseButton> MouseButtonsOf(string button) => _table.TryGetValue(button, out var b) ? b.Mouse : Array.Empty<MouseButton>();

    public IReadOnlyList<GamepadButton> PadButtonsOf(string button) => _table.TryGetValue(button, out var b) ? b.Pad : Array.Empty<GamepadButton>();

    public IEnumerable<string> Buttons => _table.Keys;

    /// <summary>The action other than <paramref name="except"/> that already uses the key, or null.</summary>
    public string? ActionUsing(Key key, string? except = null)
    {
        foreach (var (name, b) in _table)
            if (name != except && b.Keys.Contains(key)) return name;
        return null;
    }

    public string? ActionUsing(MouseButton mouse, string? except = null)
    {
        foreach (var (name, b) in _table)
            if (name != except && b.Mouse.Contains(mouse)) return name;
        return null;
    }

    public string? ActionUsing(GamepadButton pad, string? except = null)
    {
        foreach (var (name, b) in _table)
            if (name != except && b.Pad.Contains(pad)) return name;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="pad"/> the action's only pad button (its keys and mouse buttons stay), unless
    /// another action uses it: then nothing changes and <paramref name="conflict"/> names that action.
    /// </summary>
    public bool TryRebind(string action, GamepadButton pad, out string? conflict)
    {
        conflict = ActionUsing(pad, action);
        if (conflict is not null) return false;
        SetPad(action, new[] { pad });
        return true;
    }

    /// <summary>Replaces an action's pad buttons (loading stored bindings); keys and mouse buttons stay.</summary>
    public void SetPad(string action, IEnumerable<GamepadButton> pad)
    {
        var b = Get(action);
        b.Pad.Clear();
        b.Pad.AddRange(pad);
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's only key (its mouse buttons go; pad buttons stay), unless
    /// another action uses it: then nothing changes and <paramref name="conflict"/> names that action.
    /// </summary>
    public bool TryRebind(string action, Key key, out string? conflict)
    {
        conflict = ActionUsing(key, action);
        if (conflict is not null || key == Key.None) return false;
        Set(action, new[] { key }, Array.Empty<MouseButton>());
        return true;
    }

    /// <summary>As <see cref="TryRebind(string, Key, out string?)"/> for a mouse button.</summary>
    public bool TryRebind(string action, MouseButton mouse, out string? conflict)
    {
        conflict = ActionUsing(mouse, action);
        if (conflict is not null) return false;
        Set(action, Array.Empty<Key>(), new[] { mouse });
        return true;
    }

    /// <summary>Replaces an action's keys and mouse buttons (loading stored bindings); pad buttons stay.</summary>
    public void Set(string action, IEnumerable<Key> keys, IEnumerable<MouseButton> mouse)
    {
        var b = Get(action);
        b.Keys.Clear();
        b.Keys.AddRange(keys);
        b.Mouse.Clear();
        b.Mouse.AddRange(mouse);
    }

    /// <summary>Makes this table a copy of <paramref name="other"/> (a reset to the game's defaults).</summary>
    public void CopyFrom(InputBindings other)
    {
        _table.Clear();
        foreach (var (name, b) in other._table)
        {
            var copy = Get(name);
            copy.Keys.AddRange(b.Keys);
            copy.Mouse.AddRange(b.Mouse);
            copy.Pad.AddRange(b.Pad);
        }
        Version++;
    }

    private Binding Get(string button)
    {
        Version++; // every caller is about to change the binding
        if (!_table.TryGetValue(button, out var b)) _table[button] = b = new Binding();
        return b;
    }

    private sealed class Binding
    {
        public readonly List<Key> Keys = new(2);
        public readonly List<MouseButton> Mouse = new(1);
        public readonly List<GamepadButton> Pad = new(2);
    }
}
