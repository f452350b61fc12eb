using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Keeps a HUD piece off the safe area's cut-outs: at its authored place while that is clear, else moved the
/// shortest way out (staying on the screen). The authored place is kept, so the piece goes back when the
/// cut-out goes. Only for pieces whose position no other code writes.
/// </summary>
public sealed class SafeAreaNudge : Component
{
    private RectTransform? _rt;
    private bool _authoredKnown;
    private System.Numerics.Vector2 _authored;
    private (System.Numerics.Vector2, float, int, UiRect) _seen;

    /// <summary>Where the piece was laid out before any nudge (its current place until it first lays out).</summary>
    public System.Numerics.Vector2 AuthoredPosition => _authoredKnown ? _authored : (_rt ??= Node.GetComponent<RectTransform>())?.AnchoredPosition ?? default;

    protected internal override void OnDisable()
    {
        if (_rt is not null && _authoredKnown) _rt.AnchoredPosition = _authored;
    }

    protected internal override void LateUpdate() => Layout();

    public void Layout()
    {
        _rt ??= Node.GetComponent<RectTransform>();
        var rt = _rt;
        var parent = rt?.ParentRect;
        var area = UiSafeArea.Current;
        if (rt is null || parent is null || area is null) return;
        if (!_authoredKnown)
        {
            _authoredKnown = true;
            _authored = rt.AnchoredPosition;
        }
        // Moved again only when the screen, the UI size, the cut-outs or the piece itself change.
        var seen = (UiScreen.Size, UiUserScale.Current, area.Version, rt.ScreenRect);
        if (seen == _seen) return;
        rt.AnchoredPosition = _authored;
        var r = rt.ScreenRect;
        var d = area.Nudge(r, UiScreen.Size, Node);
        var here = r.Center;
        if (d.LengthSquared() >= 1e-4f && parent.ScreenPointToLocalPoint(here, out var a) && parent.ScreenPointToLocalPoint(here + d, out var b))
            rt.AnchoredPosition = _authored + (b - a);
        _seen = (UiScreen.Size, UiUserScale.Current, area.Version, rt.ScreenRect);
    }
}
