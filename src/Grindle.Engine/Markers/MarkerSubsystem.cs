using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Engine.Markers;

/// <summary>
/// Keeps the running markers and updates their screen state after everything has moved, then lays them out:
/// every icon and edge arrow stays inside the screen's margin, off the safe area's cut-outs and off the HUD
/// pieces marked with <see cref="HudMarkerKeepOut"/>, and edge arrows are spread along the edge so no two
/// overlap.
/// </summary>
public sealed class MarkerSubsystem : EngineSubsystem
{
    private readonly List<HudMarker> _markers = new(16); // room up front: the first marker shown in play grew it
    private readonly List<HudMarkerKeepOut> _keepOuts = new(16);
    private UiRect[] _avoid = new UiRect[16 + UiSafeArea.MaxCutouts];
    private int _avoidCount;
    private int[] _arrows = new int[16];
    private float[] _along = new float[16];

    public IReadOnlyList<HudMarker> Markers => _markers;

    public static MarkerSubsystem For(EngineContext context)
    {
        var s = context.GetSubsystem<MarkerSubsystem>();
        if (s is null)
        {
            s = new MarkerSubsystem();
            context.AddSubsystem(s);
        }
        return s;
    }

    internal void Add(HudMarker m)
    {
        if (!_markers.Contains(m)) _markers.Add(m);
        if (_arrows.Length < _markers.Count)
        {
            _arrows = new int[_markers.Capacity];
            _along = new float[_markers.Capacity];
        }
    }

    internal void Remove(HudMarker m) => _markers.Remove(m);

    internal void AddKeepOut(HudMarkerKeepOut k)
    {
        if (_keepOuts.Contains(k)) return;
        _keepOuts.Add(k);
        if (_avoid.Length < _keepOuts.Count + UiSafeArea.MaxCutouts) _avoid = new UiRect[_keepOuts.Capacity + UiSafeArea.MaxCutouts];
    }

    internal void RemoveKeepOut(HudMarkerKeepOut k) => _keepOuts.Remove(k);

    /// <summary>What markers kept off at the last layout (HUD keep-outs, then ad cut-outs), screen pixels: for other on-screen pointers.</summary>
    public ReadOnlySpan<UiRect> Avoided => _avoid.AsSpan(0, _avoidCount);

    public override int Order => EngineOrder.Markers;

    public override void EndFrame()
    {
        var cam = Camera.Main;
        var screen = UiScreen.Size;
        for (int i = 0; i < _markers.Count; i++) _markers[i].Evaluate(cam, screen);
        LayOut(screen);
    }

    /// <summary>The screen box a marker covers when drawn at <paramref name="at"/> (see the backend's drawing).</summary>
    public static UiRect Box(HudMarker m, Vector2 at, float screenHeight)
    {
        float k = screenHeight / 1080f;
        float size = m.IconSize * k;
        if (!m.IsOnScreen) return new UiRect(at.X - size * 0.55f, at.Y - size * 0.55f, size * 1.1f, size * 1.1f);
        float half = MathF.Max(size * 0.5f, m.ShowDistance ? 34f * k : 0f);
        float top = at.Y - size * 1.1f;
        float bottom = at.Y + (m.ShowDistance ? size * 0.2f + 28f * k : size * 0.15f);
        return new UiRect(at.X - half, top, half * 2f, bottom - top);
    }

    private void LayOut(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return;
        int avoid = 0;
        for (int i = 0; i < _keepOuts.Count; i++)
        {
            var k = _keepOuts[i];
            if (k.IsActiveAndEnabled && k.Rect is { } rt) _avoid[avoid++] = rt.ScreenRect;
        }
        var area = EngineContext.CurrentOrNull is { } ctx ? UiSafeArea.For(ctx) : null;
        if (area is not null) avoid += area.CopyCutouts(_avoid.AsSpan(avoid));
        float gap = area?.MarginPixels(screen) * 0.5f ?? 0f;
        var inner = area?.Inner(screen) ?? new UiRect(0f, 0f, screen.X, screen.Y);
        var avoidSpan = _avoid.AsSpan(0, avoid);
        _avoidCount = avoid;

        int arrows = 0;
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            if (!m.IsVisible) continue;
            Settle(m, inner, avoidSpan, gap, screen.Y);
            if (!m.IsOnScreen) _arrows[arrows++] = i;
        }
        if (arrows > 1) Spread(arrows, inner, avoidSpan, gap, screen.Y);
    }

    /// <summary>Inside the margin first, then off what it must not cover.</summary>
    private static void Settle(HudMarker m, UiRect inner, ReadOnlySpan<UiRect> avoid, float gap, float screenHeight)
    {
        var p = m.ScreenPosition;
        var box = Box(m, p, screenHeight);
        float dx = box.X < inner.X ? inner.X - box.X : box.XMax > inner.XMax ? inner.XMax - box.XMax : 0f;
        float dy = box.Y < inner.Y ? inner.Y - box.Y : box.YMax > inner.YMax ? inner.YMax - box.YMax : 0f;
        p += new Vector2(dx, dy);
        box = Box(m, p, screenHeight);
        p += UiSafeArea.NudgeOff(box, avoid, inner, gap);
        m.ScreenPosition = p;
    }

    /// <summary>Edge arrows in order round the edge, each at least its own width past the one before.</summary>
    private void Spread(int count, UiRect inner, ReadOnlySpan<UiRect> avoid, float gap, float screenHeight)
    {
        // The loop the arrows' centres run on: the margin rectangle shrunk by half an arrow.
        var probe = _markers[_arrows[0]];
        float size = probe.IconSize * screenHeight / 1080f;
        float r = size * 0.55f;
        var loop = new UiRect(inner.X + r, inner.Y + r, MathF.Max(1f, inner.Width - 2f * r), MathF.Max(1f, inner.Height - 2f * r));
        for (int i = 0; i < count; i++) _along[i] = Along(loop, _markers[_arrows[i]].ScreenPosition);
        // Insertion sort: a handful of arrows, no allocation.
        for (int i = 1; i < count; i++)
        {
            int ai = _arrows[i];
            float t = _along[i];
            int j = i - 1;
            while (j >= 0 && _along[j] > t)
            {
                _arrows[j + 1] = _arrows[j];
                _along[j + 1] = _along[j];
                j--;
            }
            _arrows[j + 1] = ai;
            _along[j + 1] = t;
        }
        float spacing = r * 2.2f;
        float perimeter = 2f * (loop.Width + loop.Height);
        bool changed = false;
        for (int i = 1; i < count; i++)
        {
            if (_along[i] >= _along[i - 1] + spacing) continue;
            _along[i] = MathF.Min(_along[i - 1] + spacing, perimeter + _along[0] - spacing);
            changed = true;
        }
        if (!changed) return;
        for (int i = 0; i < count; i++)
        {
            var m = _markers[_arrows[i]];
            var moved = At(loop, _along[i]);
            // Only arrows that had to make room move; each then keeps off the HUD again.
            if (Vector2.DistanceSquared(moved, m.ScreenPosition) < 1f) continue;
            m.ScreenPosition = moved + UiSafeArea.NudgeOff(Box(m, moved, screenHeight), avoid, inner, gap);
        }
    }

    /// <summary>Distance round <paramref name="loop"/> clockwise from its top-left corner to the edge point nearest <paramref name="p"/>.</summary>
    private static float Along(UiRect loop, Vector2 p)
    {
        float w = loop.Width, h = loop.Height;
        float x = Math.Clamp(p.X, loop.X, loop.XMax), y = Math.Clamp(p.Y, loop.Y, loop.YMax);
        float top = y - loop.Y, right = loop.XMax - x, bottom = loop.YMax - y, left = x - loop.X;
        float min = MathF.Min(MathF.Min(top, right), MathF.Min(bottom, left));
        if (min == top) return x - loop.X;
        if (min == right) return w + (y - loop.Y);
        if (min == bottom) return w + h + (loop.XMax - x);
        return 2f * w + h + (loop.YMax - y);
    }

    private static Vector2 At(UiRect loop, float t)
    {
        float w = loop.Width, h = loop.Height, per = 2f * (w + h);
        t = ((t % per) + per) % per;
        if (t < w) return new Vector2(loop.X + t, loop.Y);
        t -= w;
        if (t < h) return new Vector2(loop.XMax, loop.Y + t);
        t -= h;
        if (t < w) return new Vector2(loop.XMax - t, loop.YMax);
        t -= w;
        return new Vector2(loop.X, loop.YMax - t);
    }
}
