using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// A pointer's state as its handlers see it. One object per pointer id lives for as long as the pointer
/// does (no allocation per event); read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer data for a press that does not come from the event system (desktop key and mouse bindings).</summary>
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public bool IsTouch => PointerId >= 0;

    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>
    /// Whether the pointer must travel the event system's drag threshold before a drag begins. Handlers
    /// of "drag about to start" may clear it so the drag begins at the first movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>The graphic under the pointer this frame, or none.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The node that took the press (down handler, else click handler).</summary>
    public Node? PointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
    public Node? PointerEnter { get; internal set; }

    internal bool SeenThisFrame;
    internal bool IsNew = true;
    internal bool Down;

    /// <summary>Back to a pointer that just appeared (the event system reuses the object when the id returns).</summary>
    internal void Reset()
    {
        Position = Delta = PressPosition = Vector2.Zero;
        UseDragThreshold = true;
        Dragging = EligibleForClick = false;
        Hit = null;
        PointerPress = PointerDrag = PointerEnter = null;
        SeenThisFrame = Down = false;
        IsNew = true;
    }
}
