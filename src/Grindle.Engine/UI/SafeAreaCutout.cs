using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// A HUD piece drawn above the panels (a message bar over the guide's dimming): while it is shown its screen
/// rectangle is a cut-out of the safe area, so panels keep clear of it as they do of the ads. Other HUD
/// pieces are not moved off it; the piece itself keeps its place.
/// </summary>
public sealed class SafeAreaCutout : Component
{
    private RectTransform? _rt;

    protected internal override void OnDisable() => UiSafeArea.Current?.ClearCutout(Node);

    // In Update, before the panels lay out in LateUpdate.
    protected internal override void Update()
    {
        _rt ??= Node.GetComponent<RectTransform>();
        if (_rt is null) return;
        int order = Node.GetComponentInParent<Canvas>(true)?.EffectiveSortingOrder ?? 0;
        UiSafeArea.Current?.SetCutout(Node, _rt.ScreenRect, panelsOnly: true, order);
    }
}
