namespace Grindle.Engine.Input;

/// <summary>
/// The one table of desktop bindings: each named virtual button is held while any of its keys, mouse
/// buttons or gamepad buttons is (or while an on-screen control presses it). Movement and look read the
/// buttons below; the gamepad's sticks walk and look directly. The player's rebinding edits this table
/// (<see cref="TryRebind"/>), which refuses an input another action already uses.
/// </summary>
public sealed class InputBindings
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Pause = "Pause";
    public const string PickDrop = "PickDrop";
    public const string Mode = "Mode";
    public const string Sell = "Sell";
    public const string Shop = "Shop";
    public const string Clean = "Clean";
    public const string Tool1 = "Tool1";
    public const string Tool2 = "Tool2";
    public const string Tool3 = "Tool3";
    public const string Help = "Help";
    public const string Highlight = "Highlight";

    private readonly Dictionary<string, Binding> _table = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change, so key hints redraw only when a binding moved.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The game's defaults: WASD / arrows walk, Space jumps, Shift sprints, Esc pauses, E pick/drop, Q or Tab mode,
    /// F sell, B shop, left mouse cleans, 1–3 pick a tool, H or F1 show the controls, M points out the mud left;
    /// on the pad A pick/drop, X mode, B sell, Y shop, either trigger cleans, Start pauses, Back shows the controls.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Bind(MoveForward, Key.W, Key.UpArrow);
        b.Bind(MoveBack, Key.S, Key.DownArrow);
        b.Bind(MoveLeft, Key.A, Key.LeftArrow);
        b.Bind(MoveRight, Key.D, Key.RightArrow);
        b.Bind(Jump, Key.Space);
        b.Bind(Sprint, Key.LeftShift, Key.RightShift);
        b.Bind(Pause, Key.Escape);
        b.Bind(PickDrop, Key.E);
        b.Bind(Mode, Key.Q, Key.Tab);
        b.Bind(Sell, Key.F);
        b.Bind(Shop, Key.B);
        b.Bind(Clean, MouseButton.Left);
        b.Bind(Tool1, Key.Alpha1);
        b.Bind(Tool2, Key.Alpha2);
        b.Bind(Tool3, Key.Alpha3);
        b.Bind(Help, Key.H, Key.F1);
        b.Bind(Highlight, Key.M);
        b.BindPad(PickDrop, GamepadButton.South);
        b.BindPad(Mode, GamepadButton.West);
        b.BindPad(Sell, GamepadButton.East);
        b.BindPad(Shop, GamepadButton.North);
        b.BindPad(Clean, GamepadButton.RightTrigger);
        b.BindPad(Clean, GamepadButton.LeftTrigger);
        b.BindPad(Pause, GamepadButton.Start);
        b.BindPad(Jump, GamepadButton.RightShoulder);
        b.BindPad(Sprint, GamepadButton.LeftStickPress);
        b.BindPad(Tool1, GamepadButton.DPadLeft);
        b.BindPad(Tool2, GamepadButton.DPadUp);
        b.BindPad(Tool3, GamepadButton.DPadRight);
        b.BindPad(Help, GamepadButton.Select);
        b.BindPad(Highlight, GamepadButton.DPadDown);
        return b;
    }

    /// <summary>The actions a player may rebind, in the order a controls screen lists them.</summary>
    public static readonly string[] Rebindable =
    {
        MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Sprint, Clean, PickDrop, Mode, Sell, Shop, Pause, Tool1, Tool2, Tool3, Help, Highlight,
    };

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

    /// <summary>
    /// Makes <paramref name="key"/> the action's only key (its mouse buttons go; pad buttons stay), unless
    /// another action uses it: then nothing changes and <paramref name="conflict"/> names that action.
    /// </summary>
    public bool TryRebind(string action, Key key, out string? conflict)
    {
        conflict = ActionUsing(key, action);
        if (conflict is not null || key == Key.None) return false;
        var b = Get(action);
        b.Keys.Clear();
        b.Mouse.Clear();
        b.Keys.Add(key);
        return true;
    }

    /// <summary>As <see cref="TryRebind(string, Key, out string?)"/> for a mouse button.</summary>
    public bool TryRebind(string action, MouseButton mouse, out string? conflict)
    {
        conflict = ActionUsing(mouse, action);
        if (conflict is not null) return false;
        var b = Get(action);
        b.Keys.Clear();
        b.Mouse.Clear();
        b.Mouse.Add(mouse);
        return true;
    }

    /// <summary>Puts every key and mouse button back as <see cref="CreateDefault"/> has them.</summary>
    public void ResetToDefaults()
    {
        var d = CreateDefault();
        _table.Clear();
        foreach (var (name, b) in d._table) _table[name] = b;
        Version++;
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
