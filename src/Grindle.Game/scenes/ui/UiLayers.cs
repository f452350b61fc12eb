using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Scenes.UI;

/// <summary>
/// The drawing order of the screen's layers: the HUD at the bottom (0–50), the ad views over it (55, drawn by
/// the mediation overlay; their frame just under them), every panel with its dimmed backdrop above the ads.
/// </summary>
public static class UiLayers
{
    public const int AdViews = 55;
    public const int AdFrame = AdViews - 1;
    public const int Panels = 60;

    /// <summary>Makes <paramref name="node"/> a layer of its own at <paramref name="order"/> that takes its own pointer hits.</summary>
    public static void OwnLayer(Node node, int order = Panels)
    {
        var layer = node.GetComponent<Canvas>() ?? node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = order;
        if (node.GetComponent<UiRaycaster>() is null) node.AddComponent<UiRaycaster>();
    }
}
