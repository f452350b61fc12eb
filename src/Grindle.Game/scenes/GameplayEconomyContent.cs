using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// The gameplay scene's money: the cash bar at the top of the HUD inside its own canvas layer, which the
/// "$" icons of a completed shape fly into.
/// </summary>
public static class GameplayEconomyContent
{
    public static CashRewardHud Build(GameplayHud hud, CleanShapeSystem shapes)
    {
        var cash = BuildCashBar(hud.Canvas.Node);
        cash.shapeSystem = shapes;
        return cash;
    }

    /// <summary>"Cash Canvas" (a layer above the rest of the HUD) holding "Cash Bar" with its amount label and the cash HUD.</summary>
    public static CashRewardHud BuildCashBar(Node hud)
    {
        var layerRect = UiKit.Filling(hud, EconomyNodeNames.CashCanvas);
        var layer = layerRect.Node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 40;

        var bar = UiKit.Panel(layerRect.Node, EconomyNodeNames.CashBar, UiAnchor.TopCenter, new(0f, -22f), new(330f, 86f),
            UiSprites.Rounded("Cash_Rounded", 20), new Color(0.08f, 0.1f, 0.12f, 0.78f), raycastTarget: false).Node;

        var label = UiKit.Label(bar, EconomyNodeNames.Amount, "", 50f, new Color(0.55f, 1f, 0.6f, 1f), bold: true,
            alignment: Label.TextAlignment.Left, left: 96f, right: 18f);

        var coin = UiKit.Panel(bar, EconomyNodeNames.CashIcon, UiAnchor.MiddleLeft, new(18f, 0f), new(62f, 62f),
            UiSprites.Rounded("Cash_Coin", 14), new Color(0.2f, 0.85f, 0.35f, 1f), raycastTarget: false).Node;
        UiKit.Label(coin, "Label", "$", 40f, Color.White, bold: true);

        var cash = bar.AddComponent<CashRewardHud>();
        cash.amountText = label;
        return cash;
    }
}
