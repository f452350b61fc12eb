namespace Grindle.Engine.Input;

/// <summary>
/// The one table of desktop bindings: each named virtual button is held while any of its keys or mouse
/// buttons is (or while an on-screen control presses it). Movement and look read the buttons below.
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

    private readonly Dictionary<string, Binding> _table = new(StringComparer.Ordinal);

    /// <summary>The game's defaults: WASD / arrows walk, Space jumps, Shift sprints, Esc pauses, E pick/drop, Q or Tab mode, F sell, B shop, left mouse cleans, 1–3 pick a tool.</summary>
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
        return b;
    }

    /// <summary>Adds keys to a virtual button (creating it).</summary>
    public void Bind(string button, params Key[] keys) => Get(button).Keys.AddRange(keys);

    public void Bind(string button, MouseButton mouse) => Get(button).Mouse.Add(mouse);

    /// <summary>Removes every key and mouse button from a virtual button (it stays, pressable on screen).</summary>
    public void Clear(string button) => _table.Remove(button);

    public IReadOnlyList<Key> KeysOf(string button) => _table.TryGetValue(button, out var b) ? b.Keys : Array.Empty<Key>();

    public IReadOnlyList<MouseButton> MouseButtonsOf(string button) => _table.TryGetValue(button, out var b) ? b.Mouse : Array.Empty<MouseButton>();

    public IEnumerable<string> Buttons => _table.Keys;

    private Binding Get(string button)
    {
        if (!_table.TryGetValue(button, out var b)) _table[button] = b = new Binding();
        return b;
    }

    private sealed class Binding
    {
        public readonly List<Key> Keys = new(2);
        public readonly List<MouseButton> Mouse = new(1);
    }
}
