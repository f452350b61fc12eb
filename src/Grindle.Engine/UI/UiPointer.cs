using System.Numerics;

namespace Grindle.Engine.UI;

/// <summary>
/// One pointer as the event system sees it in a frame: the mouse (id <see cref="MouseId"/>) or a touch
/// (ids 0 and up), its position in screen pixels (top-left origin), held now, and whether it went down
/// or up during this frame. A touch that is no longer fed has ended.
/// </summary>
public readonly record struct UiPointer(int Id, Vector2 Position, bool Held, bool PressedThisFrame, bool ReleasedThisFrame)
{
    public const int MouseId = -1;

    public bool IsTouch => Id >= 0;
}
