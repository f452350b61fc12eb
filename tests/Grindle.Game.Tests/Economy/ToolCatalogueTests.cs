/*
 * Checks that a list of tool rows handed to the catalogue shapes the whole gameplay scene: the
 * shop's cards, the tools in the hand and the pages of the panel. Each test stores the preferences
 * it needs, sets the rows and only then builds the scene, all inside the fixture's setup callback.
 * Two frames later it looks up the brush and the shop and compares them with the rows, or buys a
 * tool through the shop.
 */
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Economy;

/// <summary>The tool table is the one place a tool is written: the gameplay scene's hand, the shop's cards and the panel all follow it.</summary>
public sealed class ToolCatalogueTests
{
    /// <summary>
    /// The purchase test relies on the price of 60 and the radius of 1.8, so change them together
    /// with its expected values.
    /// </summary>
    private static readonly ToolRow PowerBroom = ToolRow.Tool("Power broom", "Wider still.", 60, ToolModels.Broom,
        radius: 1.8f, carry: 10, pace: 0.9f, discs: 6f, capacity: 6f, ToolStatLines.Locked);

    /// <summary>
    /// Locked rows add a card but no tool: the last table has nine rows, yet only the Power broom
    /// joins the three default tools, making four. Six cards fill one page and a seventh opens a
    /// second.
    /// </summary>
    public static TheoryData<string, int, int, int> Tables => new()
    {
        // table, cards (rows), tools in the hand, panel pages
        { "the game's own", 6, 3, 1 },
        { "a seventh row that is a tool", 7, 4, 2 },
        { "a seventh tool and two more locked", 9, 4, 2 },
    };

    /// <summary>
    /// A name that matches neither of the first two arms gets the nine-row table, so a misspelt
    /// name in Tables shows up as wrong counts.
    /// </summary>
    private static IEnumerable<ToolRow> Rows(string table) => table switch
    {
        "the game's own" => ToolCatalogue.DefaultRows,
        "a seventh row that is a tool" => ToolCatalogue.DefaultRows.Append(PowerBroom),
        _ => ToolCatalogue.DefaultRows.Append(PowerBroom).Append(ToolRow.LockedRow("Mega broom", 300)).Append(ToolRow.LockedRow("Giga broom", 600)),
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_row_is_a_card_with_its_price_and_each_tool_row_a_tool_in_the_hand(string table, int cards, int tools, int pages)
    {
        var rows = Rows(table).ToList();
        using var f = new GameFixture(scene =>
        {
            // A stored 1 marks the tutorial as done, so it does not take over the shop or the
            // player here.
            Prefs.SetInt(Grindle.Economy.Tutorial.TutorialManager.PrefsKey, 1);
            ToolCatalogue.For(EngineContext.Current).SetRows(rows);
            GameplayScene.Build(scene);
        }, frameTime: 1f / 30f);
        f.Frames(2);
        var brush = f.Scene.FindFirst<BrushCleanController>(true)!;
        var shop = f.Scene.FindFirst<ShopSystem>(true)!;

        Assert.Equal(tools, brush.ToolCount);
        Assert.Equal(cards, shop.itemCards.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var card = shop.itemCards[i];
            Assert.Equal(rows[i].Name, card.ItemName);
            Assert.Equal(rows[i].Price, card.Price);
            Assert.Equal(i == 0 ? "OWNED" : rows[i].Price + "$", card.priceText!.Text);
            Assert.Equal(rows[i].Locked, card.IsLocked);
            // ToolIndex counts tools, not cards, so a card's position cannot stand in for it: the
            // seventh card, at index 6, holds tool 3.
            if (!card.IsLocked) Assert.Equal(rows[i].Name, brush.GetToolSlot(card.ToolIndex)!.toolName);
        }

        var pager = f.Scene.FindFirst<ShopCardPager>(true);
        // A scene without a pager counts as one page.
        Assert.Equal(pages, pager?.PageCount ?? 1);
        if (pager is not null)
        {
            // Every card is on exactly one page, and turning to a card shows its page and no other.
            for (int i = 0; i < cards; i++)
            {
                pager.ShowCard(i);
                // Integer division gives the page: with six cards to a page, card 5 is on page 0
                // and card 6 on page 1.
                int page = i / GameplayShopPanel.CardsPerPage;
                for (int j = 0; j < cards; j++)
                    Assert.Equal(j / GameplayShopPanel.CardsPerPage == page, shop.itemCards[j].cardButton!.Node.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_seventh_tool_row_can_be_bought_for_its_price_and_held()
    {
        using var f = new GameFixture(scene =>
        {
            Prefs.SetInt(Grindle.Economy.Tutorial.TutorialManager.PrefsKey, 1);
            // Starting with 70 and paying 60 must leave the balance of 10 checked below.
            Prefs.SetInt(CashBalance.PrefsKey, 70);
            ToolCatalogue.For(EngineContext.Current).SetRows(ToolCatalogue.DefaultRows.Append(PowerBroom));
            GameplayScene.Build(scene);
        }, frameTime: 1f / 30f);
        f.Frames(2);
        var brush = f.Scene.FindFirst<BrushCleanController>(true)!;
        var shop = f.Scene.FindFirst<ShopSystem>(true)!;

        shop.OpenShop();
        shop.SelectCard(shop.itemCards[6]);
        shop.OnBuyClicked();

        // Buying also puts the tool in the hand, and the stored ownership list holds tool indexes,
        // so card 6 is saved as 3 beside the starting tool 0.
        Assert.Equal(3, brush.ActiveToolIndex);
        Assert.Equal(1.8f, brush.GetToolSlot(3)!.brushWorldRadius);
        Assert.Equal(10, CashBalance.For(f.Context).Balance);
        Assert.Equal("0,3", Prefs.GetString(ToolOwnership.OwnedPrefsKey));
        Assert.Equal("OWNED", shop.itemCards[6].priceText!.Text);
    }
}
