using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The part of the screen that what the player needs may use, like a phone's safe area: the screen less an
/// edge margin and less the cut-outs that something else draws there (an ad view, say). Owners set and clear
/// their cut-outs in screen pixels each frame they change; panels (<see cref="SafeAreaFit"/>), HUD pieces
/// (<see cref="SafeAreaNudge"/>) and markers lay out around them. One per engine context.
/// </summary>
public sealed class UiSafeArea
{
    public const int MaxCutouts = 8;

    // The free regions of a screen with a few cut-outs: each cut-out splits a region into at most four.
    private const int MaxFree = 64;

    /// <summary>Room kept clear at the screen's edges and around every cut-out, in pixels at 1080 high.</summary>
    public float Margin { get; set; } = 16f;

    private readonly object?[] _owners = new object?[MaxCutouts];
    private readonly UiRect[] _cutouts = new UiRect[MaxCutouts];
    private readonly bool[] _panelsOnly = new bool[MaxCutouts];
    private readonly int[] _orders = new int[MaxCutouts];
    private int _freeAbove = int.MinValue;
    private readonly UiRect[] _free = new UiRect[MaxFree];
    private readonly UiRect[] _next = new UiRect[MaxFree];
    private int _freeCount;
    private int _version, _freeVersion = -1;
    private Vector2 _freeScreen;

    public static UiSafeArea For(EngineContext context)
    {
        var s = context.GetService<UiSafeArea>();
        if (s is null) context.SetService(s = new UiSafeArea());
        return s;
    }

    /// <summary>The current context's safe area, or none outside a context.</summary>
    public static UiSafeArea? Current => EngineContext.CurrentOrNull is { } c ? For(c) : null;

    /// <summary>
    /// Puts (or moves) <paramref name="owner"/>'s cut-out; an empty rectangle clears it. A cut-out for
    /// <paramref name="panelsOnly"/> is kept clear by panels alone (HUD pieces and markers ignore it), and only
    /// by panels drawn under it (below its sorting <paramref name="order"/>): one drawn over it may cover it.
    /// </summary>
    public void SetCutout(object owner, UiRect rect, bool panelsOnly = false, int order = int.MaxValue)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            ClearCutout(owner);
            return;
        }
        int free = -1;
        for (int i = 0; i < MaxCutouts; i++)
        {
            if (ReferenceEquals(_owners[i], owner))
            {
                if (_cutouts[i] != rect || _panelsOnly[i] != panelsOnly || _orders[i] != order)
                {
                    _cutouts[i] = rect;
                    _panelsOnly[i] = panelsOnly;
                    _orders[i] = order;
                    _version++;
                }
                return;
            }
            if (free < 0 && _owners[i] is null) free = i;
        }
        if (free < 0) return; // more owners than slots: the rest lay out as if they were not there
        _owners[free] = owner;
        _cutouts[free] = rect;
        _panelsOnly[free] = panelsOnly;
        _orders[free] = order;
        _version++;
    }

    public void ClearCutout(object owner)
    {
        for (int i = 0; i < MaxCutouts; i++)
        {
            if (!ReferenceEquals(_owners[i], owner)) continue;
            _owners[i] = null;
            _cutouts[i] = default;
            _version++;
        }
    }

    /// <summary>Bumps whenever a cut-out comes, goes or moves.</summary>
    public int Version => _version;

    /// <summary>The cut-outs everything keeps clear of (not those for panels only), copied into <paramref name="into"/>; returns how many.</summary>
    public int CopyCutouts(Span<UiRect> into)
    {
        int n = 0;
        for (int i = 0; i < MaxCutouts && n < into.Length; i++)
            if (_owners[i] is not null && !_panelsOnly[i]) into[n++] = _cutouts[i];
        return n;
    }

    /// <summary>The edge margin and the gap around cut-outs on a screen of this size, in pixels.</summary>
    public float MarginPixels(Vector2 screen) => Margin * screen.Y / 1080f;

    /// <summary>The screen less its edge margin.</summary>
    public UiRect Inner(Vector2 screen)
    {
        float m = MarginPixels(screen);
        return new UiRect(m, m, MathF.Max(0f, screen.X - 2f * m), MathF.Max(0f, screen.Y - 2f * m));
    }

    /// <summary>
    /// The largest free regions of the screen: every maximal rectangle inside the edge margin that meets no
    /// cut-out (grown by the margin). Worked out again only when the cut-outs or the screen change.
    /// </summary>
    public ReadOnlySpan<UiRect> FreeAreas(Vector2 screen) => FreeAreas(screen, int.MinValue);

    /// <summary>The free regions for a panel drawn at sorting <paramref name="panelOrder"/>: panel-only cut-outs drawn under it do not count.</summary>
    public ReadOnlySpan<UiRect> FreeAreas(Vector2 screen, int panelOrder)
    {
        if (_freeVersion == _version && _freeScreen == screen && _freeAbove == panelOrder) return _free.AsSpan(0, _freeCount);
        _freeVersion = _version;
        _freeScreen = screen;
        _freeAbove = panelOrder;
        float m = MarginPixels(screen);
        _free[0] = Inner(screen);
        _freeCount = 1;
        for (int c = 0; c < MaxCutouts; c++)
        {
            if (_owners[c] is null || (_panelsOnly[c] && _orders[c] <= panelOrder)) continue;
            var cut = Grow(_cutouts[c], m);
            int n = 0;
            for (int i = 0; i < _freeCount; i++)
            {
                var r = _free[i];
                if (!Overlaps(r, cut)) { Add(_next, ref n, r); continue; }
                if (cut.X > r.X) Add(_next, ref n, new UiRect(r.X, r.Y, cut.X - r.X, r.Height));
                if (cut.XMax < r.XMax) Add(_next, ref n, new UiRect(cut.XMax, r.Y, r.XMax - cut.XMax, r.Height));
                if (cut.Y > r.Y) Add(_next, ref n, new UiRect(r.X, r.Y, r.Width, cut.Y - r.Y));
                if (cut.YMax < r.YMax) Add(_next, ref n, new UiRect(r.X, cut.YMax, r.Width, r.YMax - cut.YMax));
            }
            // Keep only maximal regions: one inside another adds nothing.
            _freeCount = 0;
            for (int i = 0; i < n; i++)
            {
                bool inside = false;
                for (int j = 0; j < n && !inside; j++)
                    inside = j != i && Contains(_next[j], _next[i]) && (!Contains(_next[i], _next[j]) || j < i);
                if (!inside) _free[_freeCount++] = _next[i];
            }
        }
        return _free.AsSpan(0, _freeCount);
    }

    /// <summary>
    /// Where a box of <paramref name="size"/> pixels, wanted centred on <paramref name="centre"/>, goes: the free
    /// region it fits best (shrunk by <paramref name="scale"/> ≤ 1 where none holds it whole; among equals, the
    /// one that moves it least), and its centre there.
    /// </summary>
    public Vector2 Place(Vector2 size, Vector2 centre, Vector2 screen, out float scale, int panelOrder = int.MinValue)
    {
        var free = FreeAreas(screen, panelOrder);
        scale = 0f;
        var best = centre;
        float bestMove = float.MaxValue;
        for (int i = 0; i < free.Length; i++)
        {
            var r = free[i];
            float s = MathF.Min(1f, MathF.Min(size.X > 0f ? r.Width / size.X : 1f, size.Y > 0f ? r.Height / size.Y : 1f));
            if (s <= 0f) continue;
            var half = size * s * 0.5f;
            var at = new Vector2(ClampMid(centre.X, r.X + half.X, r.XMax - half.X), ClampMid(centre.Y, r.Y + half.Y, r.YMax - half.Y));
            float move = Vector2.DistanceSquared(at, centre);
            // A larger scale wins; equal scales (within a hair) go to the smaller move.
            if (s > scale + 1e-3f || (MathF.Abs(s - scale) <= 1e-3f && move < bestMove))
            {
                scale = s;
                best = at;
                bestMove = move;
            }
        }
        if (scale <= 0f) scale = 1f;
        return best;
    }

    /// <summary>
    /// The smallest shift that takes <paramref name="r"/> off every cut-out (with the margin between) while
    /// keeping it on the screen where it can; zero when it meets none. A piece that is itself a cut-out passes
    /// itself as <paramref name="except"/>.
    /// </summary>
    public Vector2 Nudge(UiRect r, Vector2 screen, object? except = null)
    {
        Span<UiRect> cuts = stackalloc UiRect[MaxCutouts];
        int n = 0;
        for (int i = 0; i < MaxCutouts; i++)
            if (_owners[i] is not null && !_panelsOnly[i] && !ReferenceEquals(_owners[i], except)) cuts[n++] = _cutouts[i];
        return NudgeOff(r, cuts[..n], Inner(screen), MarginPixels(screen));
    }

    /// <summary>The smallest shift of <paramref name="r"/> off every rectangle of <paramref name="avoid"/>, inside <paramref name="bounds"/>.</summary>
    public static Vector2 NudgeOff(UiRect r, ReadOnlySpan<UiRect> avoid, UiRect bounds, float gap)
    {
        var shift = Vector2.Zero;
        // A few rounds settle a box pushed from one rectangle onto a neighbour.
        for (int round = 0; round < 4; round++)
        {
            bool moved = false;
            for (int i = 0; i < avoid.Length; i++)
            {
                var cut = Grow(avoid[i], gap);
                var at = Offset(r, shift);
                if (!Overlaps(at, cut)) continue;
                var best = Vector2.Zero;
                float bestLen = float.MaxValue;
                bool bestClear = false;
                Try(new Vector2(cut.X - at.XMax, 0f), avoid);
                Try(new Vector2(cut.XMax - at.X, 0f), avoid);
                Try(new Vector2(0f, cut.Y - at.YMax), avoid);
                Try(new Vector2(0f, cut.YMax - at.Y), avoid);
                if (bestLen == float.MaxValue) continue; // no way out inside the bounds: left where it is
                shift += best;
                moved = true;

                // A way out that lands clear of every rectangle beats a shorter one onto a neighbour (a gap
                // between two pieces too narrow for the box would otherwise bounce it from one to the other).
                void Try(Vector2 d, ReadOnlySpan<UiRect> all)
                {
                    var moved2 = Offset(at, d);
                    bool inside = moved2.X >= bounds.X - 0.5f && moved2.XMax <= bounds.XMax + 0.5f && moved2.Y >= bounds.Y - 0.5f && moved2.YMax <= bounds.YMax + 0.5f;
                    if (!inside) return;
                    bool clear = true;
                    for (int j = 0; j < all.Length && clear; j++) clear = !Overlaps(moved2, Grow(all[j], gap * 0.999f));
                    float len = d.LengthSquared();
                    if ((clear && !bestClear) || (clear == bestClear && len < bestLen)) { best = d; bestLen = len; bestClear = clear; }
                }
            }
            if (!moved) break;
        }
        return shift;
    }

    public static bool Overlaps(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Contains(UiRect outer, UiRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static UiRect Offset(UiRect r, Vector2 d) => new(r.X + d.X, r.Y + d.Y, r.Width, r.Height);

    private static float ClampMid(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);

    private static void Add(UiRect[] into, ref int n, UiRect r)
    {
        if (r.Width <= 0.5f || r.Height <= 0.5f || n >= into.Length) return;
        into[n++] = r;
    }
}
