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

    /// <summary>
    /// Off for a full-screen layout whose pieces keep off the cut-outs one by one (<see cref="SafeAreaNudge"/>):
    /// it is then only scaled down to the screen's margin and centred.
    /// </summary>
    public bool AvoidCutouts = true;

    /// <summary>
    /// For a card stretched over its parent: the least size it is laid out at, in canvas units. Where the
    /// parent is smaller (a large UI size) the card keeps this size and is scaled down to fit instead of
    /// crowding its pieces together.
    /// </summary>
    public Vector2 MinSize;

    private RectTransform? _rt;
    private bool _authoredKnown;
    private Vector2 _authoredPosition;
    private Vector3 _authoredScale;
    private Vector2 _authoredSize;
    // While a control is held under the pointer the card keeps the screen rectangle it had then.
    private bool _frozen;
    private (Vector2, float, int, int, bool, Vector2, UiRect) _seen;
    private UiRect _frozenRect;

    /// <summary>The scale applied on the last layout (1 = as authored).</summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>
    /// Keeps the card, and so <paramref name="control"/> on it, where and as large as it is on the screen until
    /// it closes (or no longer fits): a UI size stepper then stays under the pointer while the new size shows
    /// on everything else, and on this card when it next opens.
    /// </summary>
    public void HoldUnderPointer(RectTransform control)
    {
        if (_frozen || _rt is null || !control.IsAlive) return;
        _frozen = true;
        _frozenRect = Bounds(_rt);
    }

    protected internal override void OnEnable()
    {
        _frozen = false;
        Layout();
    }

    protected internal override void OnDisable()
    {
        if (_rt is null || !_authoredKnown) return;
        _rt.AnchoredPosition = _authoredPosition;
        _rt.Node.LocalScale = _authoredScale;
        _rt.SizeDelta = _authoredSize;
    }

    // Laid out again only when what it depends on changes: moving the card back and forth every frame would
    // make its texts lay themselves out again every frame.
    protected internal override void LateUpdate() => Layout(force: false);

    /// <summary>Lays the card out now (also run after the updates whenever the screen, the UI size, the cut-outs or the card's layer change).</summary>
    public void Layout() => Layout(force: true);

    private void Layout(bool force)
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
            _authoredSize = rt.SizeDelta;
        }
        var screen = UiScreen.Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var area = UiSafeArea.Current;
        if (area is null) return;
        int order = Node.GetComponentInParent<Canvas>(true)?.EffectiveSortingOrder ?? 0;
        // The card as it stands (a row added or shown changes it), and what the layout depends on.
        var seen = (screen, UiUserScale.Current, area.Version, order, _frozen, ParentSize(rt, parent), Bounds(rt));
        if (!force && seen == _seen) return;
        _seen = seen;

        rt.AnchoredPosition = _authoredPosition;
        rt.Node.LocalScale = _authoredScale;
        if (MinSize != Vector2.Zero)
        {
            rt.SizeDelta = _authoredSize;
            var size = rt.Size;
            rt.SizeDelta = _authoredSize + Vector2.Max(Vector2.Zero, MinSize - size);
        }
        var natural = Bounds(rt);
        var centre = AvoidCutouts ? area.Place(natural.Size, natural.Center, screen, out float scale, order) : PlaceInside(new UiRect(0f, 0f, screen.X, screen.Y), natural.Size, natural.Center, out scale);
        if (_frozen && natural.Width > 0f)
        {
            float held = _frozenRect.Width / natural.Width;
            var at = AvoidCutouts ? area.Place(natural.Size * held, _frozenRect.Center, screen, out float room, order) : PlaceInside(new UiRect(0f, 0f, screen.X, screen.Y), natural.Size * held, _frozenRect.Center, out room);
            // Still fits where it was (the screen and the cut-outs did not change under it): stay put.
            if (room >= 1f - 1e-3f && Vector2.DistanceSquared(at, _frozenRect.Center) < 1f)
            {
                scale = held;
                centre = _frozenRect.Center;
            }
            else _frozen = false;
        }
        AppliedScale = scale;
        rt.Node.LocalScale = _authoredScale * scale;
        MoveBy(rt, parent, centre - Bounds(rt).Center);
        _seen.Item7 = Bounds(rt);
    }

    private static Vector2 ParentSize(RectTransform rt, RectTransform parent) => parent.Size;

    private static Vector2 PlaceInside(UiRect inner, Vector2 size, Vector2 centre, out float scale)
    {
        scale = MathF.Min(1f, MathF.Min(size.X > 0f ? inner.Width / size.X : 1f, size.Y > 0f ? inner.Height / size.Y : 1f));
        if (scale <= 0f) scale = 1f;
        var half = size * scale * 0.5f;
        float x = inner.X + half.X > inner.XMax - half.X ? inner.Center.X : Math.Clamp(centre.X, inner.X + half.X, inner.XMax - half.X);
        float y = inner.Y + half.Y > inner.YMax - half.Y ? inner.Center.Y : Math.Clamp(centre.Y, inner.Y + half.Y, inner.YMax - half.Y);
        return new Vector2(x, y);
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
