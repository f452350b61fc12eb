using System.Numerics;

namespace Grindle.Engine.Input;

/// <summary>
/// One pointer this frame, for the UI: the mouse (id <see cref="InputSystem.MousePointerId"/>, pressed
/// by its left button) or a touch (its finger id, 0 and up). Positions are screen pixels, top-left origin.
/// </summary>
public readonly record struct PointerInfo(int Id, Vector2 Position, Vector2 Delta, bool Held, bool WentDown, bool WentUp, bool IsTouch);
