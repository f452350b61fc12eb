using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Keeps a panel's card whole inside the safe area: at its authored place where it fits, else moved into the
/// free region that holds it best and scaled down (never up) until it fits — at any window size and UI size,
/// and with rows added later, since it measures the card as laid out. The bounds are the card's rectangle
/// and, when <see cref="IncludeChildren"/> is on, every child rectangle sticking out of it.
/// <see cref="HoldUnderPointer"/> keeps one control where it is on the screen while the layout changes under
/// it (a UI size stepper that rescales its own panel).
/// </summary>
public sealed class SafeAreaFit : Component
{
    public bool IncludeChildren = true;

    private RectTransform? _rt;
    private bool _authoredKnown;
    private Vector2 _authoredPosition;
    private Vector3 _authoredScale;
    private Vector2 _shift; // the held control's correction, in screen pixels; kept while the panel stays open
    private RectTransform? _hold;
    private Vector2 _holdAt;

    /// <summary>The scale applied on the last layout (1 = as authored).</summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>Keeps <paramref name="control"/> at its present screen place through the next layout.</summary>
    public void HoldUnderPointer(RectTransform control)
    {
        _hold = control;
        _holdAt = control.ScreenRect.Center;
    }

    protected internal override void OnEnable()
    {
        _shift = Vector2.Zero;
        _hold = null;
        Layout();
    }

    protected internal override void OnDisable()
    {
        if (_rt is null || !_authoredKnown) return;
        _rt.AnchoredPosition = _authoredPosition;
        _rt.Node.LocalScale = _authoredScale;
    }

    protected internal override void LateUpdate() => Layout();

    /// <summary>Lays the card out now (also run every frame after the updates).</summary>
    public void Layout()
    {
        _rt ??= Node.GetComponent<RectTransform>();
        var rt = _rt;
        var parent = rt?.ParentRect;
        if (rt is null || parent is null) return;
        if (!_authoredKnown)
        {
            _authoredKnown = true;
            _authoredPosition = rt.AnchoredPosition;
            _authoredScale = rt.Node.LocalScale;
        }
        var screen = UiScreen.Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var area = UiSafeArea.Current;
        if (area is null) return;

        rt.AnchoredPosition = _authoredPosition;
        rt.Node.LocalScale = _authoredScale;
        var natural = Bounds(rt);
        var wanted = natural.Center + _shift;
        var centre = area.Place(natural.Size, wanted, screen, out float scale);
        AppliedScale = scale;
        rt.Node.LocalScale = _authoredScale * scale;
        MoveBy(rt, parent, centre - Bounds(rt).Center);

        if (_hold is { } hold && hold.IsAlive)
        {
            // Move the card by what the held control moved, then place it again so it stays inside the safe area.
            var target = centre + (_holdAt - hold.ScreenRect.Center);
            _hold = null;
            _shift = target - natural.Center;
            var held = area.Place(natural.Size, target, screen, out _);
            MoveBy(rt, parent, held - Bounds(rt).Center);
        }
    }

    private static void MoveBy(RectTransform rt, RectTransform parent, Vector2 screenDelta)
    {
        if (screenDelta.LengthSquared() < 1e-4f) return;
        var here = rt.ScreenRect.Center;
        if (!parent.ScreenPointToLocalPoint(here, out var a) || !parent.ScreenPointToLocalPoint(here + screenDelta, out var b)) return;
        rt.AnchoredPosition += b - a;
    }

    private UiRect Bounds(RectTransform rt)
    {
        var r = rt.ScreenRect;
        if (!IncludeChildren) return r;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        Grow(rt.Node, ref x0, ref y0, ref x1, ref y1);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Grow(Node node, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            // A full-screen child (a dimmer behind a confirmation) is not part of the card's bounds.
            if (c.GetComponent<Canvas>() is { OverrideSorting: true }) continue;
            if (c.GetComponent<RectTransform>() is { } crt)
            {
                var r = crt.ScreenRect;
                x0 = MathF.Min(x0, r.X);
                y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.XMax);
                y1 = MathF.Max(y1, r.YMax);
            }
            Grow(c, ref x0, ref y0, ref x1, ref y1);
        }
    }
}
