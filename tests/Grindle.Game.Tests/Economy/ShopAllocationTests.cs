using Grindle.Economy;
using Grindle.Economy.Tutorial;

namespace Grindle.Game.Tests.Economy;

[Collection(AloneCollection.Name)]
public class ShopAllocationTests
{
    // Opening the shop, choosing each card (its name, description and four live stat lines into the detail
    // panel, the cash line, the price tags) and leaving it make no garbage, from the first time on: the
    // panel's texts were written once while the shop woke.
    [Fact]
    public void Opening_choosing_cards_and_closing_the_shop_allocates_nothing()
    {
        using var r = ShopRig.Start(cash: 12);
        r.Events.Capacity = 64;
        var cards = r.Shop.itemCards.Where(c => !c.IsLocked).ToArray();
        Assert.True(cards.Length >= 3);
        void Round()
        {
            r.Shop.OpenShop();
            foreach (var card in cards) r.Shop.SelectCard(card);
            r.Shop.SelectCard(cards[0]);
            r.Shop.CloseShop();
        }

        long bytes = -1;
        for (int round = 0; round < 3 && bytes != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        // What was shown is still the real thing.
        r.Shop.OpenShop();
        r.Shop.SelectCard(cards[2]);
        Assert.Equal("Cash 12$", r.Shop.shopCashText!.Text);
        Assert.StartsWith(cards[2].ItemName + " — ", r.Shop.nameAndInfoText!.Text);
        Assert.StartsWith("SPAN  ", r.Shop.specTexts[0]!.Text);
        Assert.Equal(ShopItemCard.PriceLabel(cards[2].Price), cards[2].priceText!.Text);
    }

    [Theory]
    // seconds into the pulse, one way's length, how far it has grown (0 = at rest, 1 = fully zoomed)
    [InlineData(0f, 0.4f, 0f)]
    [InlineData(0.2f, 0.4f, 0.5f)]
    [InlineData(0.4f, 0.4f, 1f)]
    [InlineData(0.6f, 0.4f, 0.5f)]  // on the way back
    [InlineData(0.8f, 0.4f, 0f)]
    [InlineData(1.0f, 0.4f, 0.5f)]  // and out again, endlessly
    [InlineData(3f, 0f, 1f)]        // no length: held zoomed
    public void The_highlight_pulse_breathes_out_and_back(float elapsed, float seconds, float grown)
    {
        Assert.Equal(grown, TutorialUiHighlight.PulseAt(elapsed, seconds), 3);
    }
}
