using Grindle.Engine.Core;
using Grindle.Focus;

namespace Grindle.Monetisation;

/// <summary>
/// An ad panel's entry on the focus stack: while held the player is still and the pointer free, the way the
/// shop holds it; released, the stack gives the view back once nothing else holds it.
/// </summary>
internal sealed class PlayerHold
{
    private readonly string _name;
    private readonly Action? _onEscape;
    private readonly FocusKind _kind;
    private FocusStack? _stack;

    public PlayerHold(string name, Action? onEscape = null, FocusKind kind = FocusKind.Panel)
    {
        _name = name;
        _onEscape = onEscape;
        _kind = kind;
    }

    public bool IsHolding => _stack is not null && _stack.Contains(this);

    public void Hold()
    {
        if (EngineContext.CurrentOrNull is not { } context) return;
        _stack = FocusStack.For(context);
        // The gameplay pause binds the scene's player to the stack; a scene that did not is looked up, and logged.
        var player = _stack.Player ?? Wiring.SceneLookup.First<World.FirstPersonController>(this, "player");
        _stack.Hold(this, _name, player, _onEscape, null, _kind);
    }

    public void Release()
    {
        _stack?.Remove(this);
        _stack = null;
    }
}
