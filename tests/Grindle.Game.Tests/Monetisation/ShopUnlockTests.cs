/*
 * Buys a tool through the shop in the full gameplay scene by way of a rewarded ad, and checks that
 * ownership depends on how long the ad was watched before it was closed.
 */
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class ShopUnlockTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_ad_from_the_shop_unlocks_the_tool_only_when_watched_to_the_end(bool watchToEnd, bool owned)
    {
        using var f = new AdsFixture(s => s.Mediation.FullScreenSeconds = 2, build: GameplayScene.Build, frameTime: 0.05f);
        f.RunUntilReady();
        var shop = Component.FindFirst<ShopSystem>()!;
        shop.OpenShop();
        f.Frames(2);
        shop.SelectCard(shop.itemCards.First(c => c.ToolIndex == 1));
        shop.OnWatchAdClicked();
        Assert.Equal(AdSlotState.Showing, f.Mediation.StateOf(AdFormat.Rewarded));
        // The ad lasts 2 s, so 2.5 s passes its end and earns the tool, while 1 s closes it early.
        f.Host.RunSeconds(watchToEnd ? 2.5f : 1f);
        f.Mediation.CloseFullScreen();
        f.Frames(2);
        Assert.Equal(owned, shop.IsOwned(1));
        Assert.Contains("Rewarded ad call", f.Lines);
    }
}
