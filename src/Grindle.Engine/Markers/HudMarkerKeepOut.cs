using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Markers;

/// <summary>
/// A HUD piece markers keep clear of (a button, a counter, the message bar): while it is active, no marker
/// icon or edge arrow is placed over its rectangle.
/// </summary>
public sealed class HudMarkerKeepOut : Component
{
    private RectTransform? _rt;

    public RectTransform? Rect => _rt ??= Node.GetComponent<RectTransform>();

    protected internal override void OnEnable() => MarkerSubsystem.For(EngineContext.Current).AddKeepOut(this);

    protected internal override void OnDisable() => EngineContext.CurrentOrNull?.GetSubsystem<MarkerSubsystem>()?.RemoveKeepOut(this);
}
