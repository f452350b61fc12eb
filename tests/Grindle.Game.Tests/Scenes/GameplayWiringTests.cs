using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.Economy;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Scenes;

/// <summary>
/// The gameplay builder hands the shop, the sell machine, the cash bar and the tutorial everything they use; a scene that
/// leaves references empty still works through the components' own look-ups, and the log names each one.
/// </summary>
public sealed class GameplayWiringTests
{
    private static readonly string[] Wired = { "ShopSystem: ", "SandSellMachine: ", "CashRewardHud: ", "TutorialManager: " };

    private static List<string> LookUps(IEnumerable<string> info) =>
        info.Where(m => m.Contains(" was not wired by the scene", StringComparison.Ordinal) && Wired.Any(w => m.StartsWith(w, StringComparison.Ordinal))).ToList();

    [Fact]
    public void The_gameplay_scene_wires_the_shop_the_sell_machine_the_cash_bar_and_the_tutorial()
    {
        using var f = new GameFixture(GameplayScene.Build, frameTime: 1f / 30f);
        f.Frames(2);
        var shop = f.Scene.FindFirst<ShopSystem>(true)!;
        Assert.True(Grindle.Economy.Tutorial.TutorialManager.Instance!.IsActive);
        shop.OpenShop();
        shop.SelectCard(shop.itemCards[1]);
        shop.OnBuyClicked(); // not enough cash: the notice
        shop.CloseShop();
        f.Frames(2);

        Assert.Empty(LookUps(f.Messages(LogLevel.Info)));
        Assert.Equal(ToolCatalogue.DefaultRows.Count, shop.itemCards.Count);
        Assert.NotNull(shop.cashHud);
    }

    [Fact]
    public void A_hand_made_scene_is_served_by_the_look_ups_and_each_is_logged_once()
    {
        using var r = ShopRig.Start(cash: 30);
        r.Shop.OpenShop();
        r.Shop.CloseShop();
        r.Shop.OpenShop();

        var lines = LookUps(r.F.Messages(LogLevel.Info));
        Assert.Contains("ShopSystem: cashHud was not wired by the scene — looked it up.", lines);
        Assert.Contains("ShopSystem: shopPanel was not wired by the scene — looked it up.", lines);
        Assert.Equal(lines.Distinct().Count(), lines.Count);
        Assert.Same(r.Cash, r.Shop.cashHud);
    }
}
