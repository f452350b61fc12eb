using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Keeps a HUD readable at large UI sizes on small screens: its canvases take the player's UI size only as far
/// as the screen holds every piece without two meeting or one meeting a cut-out (each piece nudged off the ads
/// as <see cref="SafeAreaNudge"/> does). Pieces count whether shown or not, so the HUD keeps one size while
/// pieces come and go. Worked out again only when the screen, the UI size or the cut-outs change.
/// </summary>
public sealed class HudScaleFit : Component
{
    /// <summary>The finest step the UI size is taken down by.</summary>
    public const float Step = 0.05f;

    /// <summary>Room kept between two pieces, in pixels at 1080 high.</summary>
    public float Gap { get; set; } = 2f;

    private readonly List<CanvasScaler> _scalers = new();
    private readonly List<RectTransform> _pieces = new();
    private readonly List<int> _parents = new();
    private UiRect[] _rects = Array.Empty<UiRect>();
    private UiRect[] _raw = Array.Empty<UiRect>();
    private Vector2[] _shifts = Array.Empty<Vector2>();
    private Vector2[] _placed = Array.Empty<Vector2>();
    private readonly UiRect[] _cutouts = new UiRect[UiSafeArea.MaxCutouts];
    private (Vector2, float, int, int) _seen = (default, -1f, -1, -1);

    /// <summary>The UI size the canvases take now (the player's where it fits).</summary>
    public float Scale { get; private set; } = 1f;

    public void AddCanvas(CanvasScaler scaler)
    {
        if (!_scalers.Contains(scaler)) _scalers.Add(scaler);
    }

    public void AddPiece(RectTransform piece)
    {
        if (_pieces.Contains(piece)) return;
        _pieces.Add(piece);
        _parents.Clear();
        // A piece inside another moves with it when that one is nudged.
        foreach (var p in _pieces)
        {
            int parent = -1;
            for (var n = p.Node.Parent; n is not null && parent < 0; n = n.Parent)
                for (int j = 0; j < _pieces.Count && parent < 0; j++)
                    if (_pieces[j].Node == n) parent = j;
            _parents.Add(parent);
        }
        _rects = new UiRect[_pieces.Count];
        _raw = new UiRect[_pieces.Count];
        _shifts = new Vector2[_pieces.Count];
        _placed = new Vector2[_pieces.Count];
    }

    protected internal override void LateUpdate() => Layout();

    public void Layout()
    {
        var area = UiSafeArea.Current;
        var screen = UiScreen.Size;
        float user = UiUserScale.Current;
        var seen = (screen, user, area?.Version ?? 0, _pieces.Count);
        if (seen == _seen) return;
        _seen = seen;
        float chosen = float.PositiveInfinity;
        if (_pieces.Count > 0 && screen.X > 0f && screen.Y > 0f)
        {
            // From the player's size down, the first that holds everything; the smallest where none does.
            int steps = (int)MathF.Ceiling((user - UiUserScale.Min) / Step - 1e-3f);
            chosen = UiUserScale.Min;
            for (int i = 0; i <= steps; i++)
            {
                float s = MathF.Max(UiUserScale.Min, user - i * Step);
                if (Holds(s, screen, area))
                {
                    chosen = i == 0 ? float.PositiveInfinity : s;
                    break;
                }
            }
        }
        Apply(chosen);
        Scale = MathF.Min(user, chosen);
    }

    private void Apply(float limit)
    {
        foreach (var s in _scalers) s.UserScaleLimit = limit;
    }

    private bool Holds(float scale, Vector2 screen, UiSafeArea? area)
    {
        Apply(scale);
        int cuts = area?.CopyCutouts(_cutouts) ?? 0;
        float gap = Gap * screen.Y / 1080f;
        // Every piece at its authored place (a nudged parent would carry its children along), then back.
        for (int i = 0; i < _pieces.Count; i++)
        {
            _placed[i] = _pieces[i].AnchoredPosition;
            if (_pieces[i].Node.GetComponent<SafeAreaNudge>() is { } nudge) _pieces[i].AnchoredPosition = nudge.AuthoredPosition;
        }
        for (int i = 0; i < _pieces.Count; i++) _raw[i] = _pieces[i].ScreenRect;
        for (int i = 0; i < _pieces.Count; i++) _pieces[i].AnchoredPosition = _placed[i];
        for (int i = 0; i < _pieces.Count; i++)
        {
            var rt = _pieces[i];
            var r = _raw[i];
            var inherited = _parents[i] >= 0 ? _shifts[_parents[i]] : Vector2.Zero;
            r = new UiRect(r.X + inherited.X, r.Y + inherited.Y, r.Width, r.Height);
            var own = area is not null && rt.Node.GetComponent<SafeAreaNudge>() is not null ? area.Nudge(r, screen, rt.Node) : Vector2.Zero;
            _shifts[i] = inherited + own;
            r = new UiRect(r.X + own.X, r.Y + own.Y, r.Width, r.Height);
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.X + 0.5f || r.YMax > screen.Y + 0.5f) return false;
            for (int c = 0; c < cuts; c++)
                if (UiSafeArea.Overlaps(r, _cutouts[c])) return false;
            var grown = new UiRect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
            for (int j = 0; j < i; j++)
                if (UiSafeArea.Overlaps(grown, _rects[j])) return false;
            _rects[i] = r;
        }
        return true;
    }
}
