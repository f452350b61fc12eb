using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>What the shop panel builder made, handed to the shop: the panel and every piece it binds to, and one card record per tool table row.</summary>
public sealed record ShopPanelView(
    Node Panel,
    Label CashText,
    Label NameAndInfo,
    IReadOnlyList<Label> SpecTexts,
    Button Back,
    Button Buy,
    Label BuyLabel,
    Button WatchAd,
    Button Select,
    Label SelectLabel,
    Node NotEnoughCash,
    IReadOnlyList<ShopItemCard> Cards)
{
    /// <summary>Hands the shop its panel, buttons, labels and cards.</summary>
    public void WireInto(ShopSystem shop)
    {
        shop.shopPanel = Panel;
        shop.shopCashText = CashText;
        shop.nameAndInfoText = NameAndInfo;
        shop.specTexts = new List<Label?>(SpecTexts);
        shop.backButton = Back;
        shop.buyButton = Buy;
        shop.buyLabel = BuyLabel;
        shop.watchAdButton = WatchAd;
        shop.selectButton = Select;
        shop.selectLabel = SelectLabel;
        shop.notEnoughCashNotification = NotEnoughCash;
        shop.itemCards = new List<ShopItemCard>(Cards);
    }
}
