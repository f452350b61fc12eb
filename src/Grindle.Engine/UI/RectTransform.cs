using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The layout of a UI node inside its parent's rectangle. Canvas units are reference pixels (the canvas
/// scaler maps them to the screen), Y up, as layouts are authored: anchors are fractions of the parent
/// rectangle, the pivot is a fraction of this one, the anchored position puts the pivot relative to the
/// anchors' reference point, and the size delta is the size beyond the anchors' span. The node's
/// <see cref="Node.LocalScale"/> scales the rectangle (and its children) about the pivot; rotation is
/// not used by the UI. Screen results are in pixels with (0,0) at the top left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (what builders do most).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
    }

    /// <summary>Fills the parent with the given inset from each edge (anchors 0..1).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The parent rectangle's layout node, or none at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>Own rectangle relative to the pivot, in canvas units before scale (x, y, width, height).</summary>
    public Vector4 Rect
    {
        get
        {
            var size = ComputeSize();
            var pivot = IsCanvasRoot ? new Vector2(0.5f, 0.5f) : Pivot;
            return new Vector4(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units, before scale.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The pivot's position in the parent's rectangle space (relative to the parent's pivot).</summary>
    public Vector2 LocalPositionInParent
    {
        get => PivotInParent(ParentLocalRect());
        set
        {
            var pr = ParentLocalRect();
            var anchorRef = AnchorReference(pr);
            AnchoredPosition = value - anchorRef;
        }
    }

    /// <summary>This rectangle on the screen (scaled, pixels, top-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var t = ComputeToCanvas(out var canvasHeight, out var factor);
            var r = Rect;
            var min = t.Apply(new Vector2(r.X, r.Y));
            var max = t.Apply(new Vector2(r.X + r.Z, r.Y + r.W));
            float x0 = MathF.Min(min.X, max.X), x1 = MathF.Max(min.X, max.X);
            float y0 = MathF.Min(min.Y, max.Y), y1 = MathF.Max(min.Y, max.Y);
            return new UiRect(x0 * factor, (canvasHeight - y1) * factor, (x1 - x0) * factor, (y1 - y0) * factor);
        }
    }

    /// <summary>
    /// The four corners in screen pixels (top-left origin), in the order bottom-left, top-left, top-right,
    /// bottom-right. <paramref name="corners"/> must hold four.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var s = ScreenRect;
        corners[0] = new Vector2(s.X, s.YMax);
        corners[1] = new Vector2(s.X, s.Y);
        corners[2] = new Vector2(s.XMax, s.Y);
        corners[3] = new Vector2(s.XMax, s.YMax);
    }

    /// <summary>The screen pixel (top-left origin) of a point in this rectangle's local space.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var t = ComputeToCanvas(out var canvasHeight, out var factor);
        var c = t.Apply(local);
        return new Vector2(c.X * factor, (canvasHeight - c.Y) * factor);
    }

    /// <summary>
    /// Converts a screen pixel (top-left origin) to this rectangle's local space (relative to the pivot,
    /// canvas units, Y up). False when the transform is degenerate (a zero scale).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var t = ComputeToCanvas(out var canvasHeight, out var factor);
        if (MathF.Abs(t.Scale.X) < 1e-8f || MathF.Abs(t.Scale.Y) < 1e-8f || factor <= 0f)
        {
            local = default;
            return false;
        }
        var c = new Vector2(screen.X / factor, canvasHeight - screen.Y / factor);
        local = (c - t.Offset) / t.Scale;
        return true;
    }

    /// <summary>A new UI node with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Node parent)
    {
        var n = new Node(name, parent);
        return n.AddComponent<RectTransform>();
    }

    /// <summary>The node's rectangle, added when missing.</summary>
    public static RectTransform Of(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    // --- layout maths -------------------------------------------------------------------------

    private Vector2 ComputeSize()
    {
        if (IsCanvasRoot) return CanvasSize(Node.GetComponent<Canvas>());
        var pr = ParentLocalRect();
        var span = (AnchorMax - AnchorMin) * new Vector2(pr.Z, pr.W);
        return span + SizeDelta;
    }

    private Vector2 AnchorReference(Vector4 parentRect)
    {
        var pMin = new Vector2(parentRect.X, parentRect.Y);
        var pSize = new Vector2(parentRect.Z, parentRect.W);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        return aMin + (aMax - aMin) * Pivot;
    }

    private Vector2 PivotInParent(Vector4 parentRect) => AnchorReference(parentRect) + AnchoredPosition;

    /// <summary>The parent's rectangle in its own local space; the whole canvas for a top-level rectangle.</summary>
    private Vector4 ParentLocalRect()
    {
        var parent = ParentRect;
        if (parent is not null && !IsCanvasRoot) return parent.Rect;
        var size = CanvasSize(RootCanvasOf(this));
        // The canvas itself has its pivot at the centre; its rectangle fills the screen.
        return new Vector4(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>A rectangle on a root canvas is the screen, whatever its own settings say.</summary>
    private bool IsCanvasRoot
    {
        get
        {
            var c = Node.GetComponent<Canvas>();
            return c is not null && c.IsRootCanvas;
        }
    }

    private static Canvas? RootCanvasOf(RectTransform rt)
    {
        var c = rt.Node.GetComponentInParent<Canvas>(true);
        return c?.RootCanvas;
    }

    private static Vector2 CanvasSize(Canvas? root)
    {
        float f = root?.ScaleFactor ?? 1f;
        return UiScreen.Size / f;
    }

    /// <summary>Maps this rectangle's local space to canvas space (origin bottom-left, canvas units).</summary>
    private Affine ComputeToCanvas(out float canvasHeight, out float factor)
    {
        var root = RootCanvasOf(this);
        factor = root?.ScaleFactor ?? 1f;
        var canvasSize = UiScreen.Size / factor;
        canvasHeight = canvasSize.Y;
        return ToCanvas(this, canvasSize);
    }

    private static Affine ToCanvas(RectTransform rt, Vector2 canvasSize)
    {
        var parent = rt.ParentRect;
        if (parent is null || rt.IsCanvasRoot)
        {
            if (rt.IsCanvasRoot || parent is null && rt.Node.GetComponent<Canvas>() is not null)
                return new Affine(Vector2.One, canvasSize * 0.5f);
            // A rectangle with no canvas above it lays out against the screen, pivot position applied.
            var screenRect = new Vector4(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
            var p0 = rt.PivotInParent(screenRect);
            var s0 = rt.Node.LocalScale;
            return new Affine(new Vector2(s0.X, s0.Y), canvasSize * 0.5f + p0);
        }
        var pt = ToCanvas(parent, canvasSize);
        var pivot = rt.PivotInParent(parent.Rect);
        var s = rt.Node.LocalScale;
        return new Affine(pt.Scale * new Vector2(s.X, s.Y), pt.Apply(pivot));
    }

    private readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 v) => v * Scale + Offset;
    }
}
