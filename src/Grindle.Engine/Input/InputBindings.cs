namespace Grindle.Engine.Input;

/// <summary>
/// The one table of desktop bindings: each named virtual button is held while any of its keys or mouse
/// buttons is (or while an on-screen control presses it). The engine names only the four walking buttons
/// that <see cref="InputSystem.Move"/> reads; the game names its actions and binds every key at start-up.
/// </summary>
public sealed class InputBindings
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    private readonly Dictionary<string, Binding> _table = new(StringComparer.Ordinal);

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
