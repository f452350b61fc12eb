/*
 * Checks the words on the shop's cards and detail panel, and how the shop finds its cards, labels
 * and buttons among the panel's nodes. The tests of live lines go through Live, which turns one
 * tool's values into four lines without a scene. The others start a ShopRig, and several use its
 * more callback to rename, destroy or replace panel nodes before the shop is added, so that the
 * shop meets the altered panel. Tests that compare numbers in live lines switch the culture to
 * invariant and put it back in a finally.
 */
using System.Globalization;
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Economy;

public class ShopCatalogueTests
{
    /// <summary>
    /// The result holds the width at index 0, the carry count at 1, the pace at 2 and the fill
    /// speed with the bar's capacity at 3. A test passes just the values its line depends on and
    /// leaves the rest at these defaults.
    /// </summary>
    private static string[] Live(float radius = 0.5f, int carry = 3, float pace = 0.7f, float discs = 16f, float capacity = 5f)
    {
        var into = new string[4];
        ShopCatalogue.BuildLiveSpecs(new CleanToolSlot
        {
            brushWorldRadius = radius, maxCarryCoils = carry, cleanMoveSpeedMult = pace, freshDiscsToFill = discs, sandCapacityKg = capacity,
        }, into);
        return into;
    }

    [Fact]
    public void The_game_tools_live_lines_read_as_their_catalogue_rows()
    {
        // Number formatting follows the thread's current culture, so a decimal comma could change
        // the text. The finally restores it for whatever runs next on this thread.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var rows = ShopCatalogue.BuildDefaultCardData();
            // Rows and tools are paired by index below, so the unlocked tools must come in the
            // same order as the first catalogue rows.
            var tools = ToolCatalogue.DefaultRows.Where(t => !t.Locked).ToList();
            // Guards the loop: with no unlocked tools it would compare nothing and still pass.
            Assert.Equal(3, tools.Count);
            for (int i = 0; i < tools.Count; i++)
            {
                var t = tools[i];
                var expected = new[] { rows[i].SpecWidth, rows[i].SpecReach, rows[i].SpecContainer, rows[i].SpecWhere };
                Assert.Equal(expected, Live(t.Radius, t.Carry, t.Pace, t.Discs, t.Capacity));
            }
            // The rows after the three tools are placeholders: no tool index, and a dash in place
            // of the width.
            Assert.All(rows.Skip(3), r => Assert.True(r.IsDummy && r.ToolIndex == -1 && r.SpecWidth == "SPAN  —"));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// The first number picks the line to compare. A radius of 0.01 still reads 16 cm, and a carry
    /// of -2 reads 0, so both have a lower limit; the singular is used for exactly 1. For the fill
    /// words 50 discs still count as average and 50.5 as slow, so that upper limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(0, 0.01f, 3, 0.7f, 16f, "SPAN  16 cm clean width")]
    [InlineData(1, 0.5f, 1, 0.7f, 16f, "PICK  1 sand coil")]
    [InlineData(1, 0.5f, 0, 0.7f, 16f, "PICK  0 sand coils")]
    [InlineData(1, 0.5f, -2, 0.7f, 16f, "PICK  0 sand coils")]
    [InlineData(2, 0.5f, 3, 1.3f, 16f, "CLEAN RUN  Full pace (100%)")]
    [InlineData(2, 0.5f, 3, 0.5f, 16f, "CLEAN RUN  Heavy (50%)")]
    [InlineData(3, 0.5f, 3, 0.7f, 8f, "SWEEP  Very fast fill · 5 kg bar")]
    [InlineData(3, 0.5f, 3, 0.7f, 25f, "SWEEP  Quick fill · 5 kg bar")]
    [InlineData(3, 0.5f, 3, 0.7f, 50f, "SWEEP  Average fill · 5 kg bar")]
    [InlineData(3, 0.5f, 3, 0.7f, 50.5f, "SWEEP  Slow fill · 5 kg bar")]
    public void Live_lines_floor_and_word_the_tool_values(int line, float radius, int carry, float pace, float discs, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, Live(radius, carry, pace, discs)[line]); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// A child without a button gives no card but still uses up its position: in "a - c" the third
    /// child becomes Broom, not Hand Brush. Children past the six catalogue rows keep their node's
    /// name and are locked, so eight children give 3 + 2 = 5 locked cards.
    /// </summary>
    [Theory]
    // children under "Content" ("-" has no button), the cards offered, how many are locked
    [InlineData("a b c d e f", "Brush,Hand Brush,Broom,Building tool,Wide broom,Extra wide broom", 3)]
    [InlineData("a - c", "Brush,Broom", 0)]
    [InlineData("a b c d e f Seventh Eighth", "Brush,Hand Brush,Broom,Building tool,Wide broom,Extra wide broom,Seventh,Eighth", 5)]
    public void Cards_come_from_the_content_children_matched_with_the_catalogue_by_position(string children, string offered, int locked)
    {
        using var r = ShopRig.Start(more: (scene, rig) =>
        {
            var content = rig.Panel.FindDeep(ShopNames.Content)!;
            // Copied with ToList because destroying a child changes the collection being walked.
            foreach (var card in content.Children.ToList()) card.Destroy();
            var fresh = RectTransform.Create(ShopNames.Content, rig.Panel).Node;
            // Renamed so that a search for the content node's name finds the new one and not this
            // emptied one.
            content.Name = "Old Content";
            foreach (var name in children.Split(' '))
            {
                var child = RectTransform.Create(name, fresh).Node;
                if (name == "-") continue;
                var b = child.AddComponent<Button>();
                b.TargetGraphic = child.AddComponent<Image>();
                GameplayShopPanel.Text(child, "Name", "", 20f, Engine.Rendering.Color.White, false);
            }
        });
        Assert.Equal(offered, string.Join(",", r.Shop.itemCards.Select(c => c.ItemName)));
        Assert.Equal(locked, r.Shop.itemCards.Count(c => c.IsLocked));
        Assert.All(r.Shop.itemCards, c => Assert.Equal(c.ItemName, c.nameText!.Text)); // "Name" found when "Name " is absent
        Assert.All(r.Shop.itemCards.Where(c => c.IsLocked), c => Assert.False(c.cardButton!.Interactable));
    }

    [Fact]
    public void Locked_cards_keep_their_grey_through_every_selection()
    {
        using var r = ShopRig.Start();
        var locked = r.Shop.itemCards.Where(c => c.IsLocked).ToList();
        // Without this count the All check below could pass on an empty list.
        Assert.Equal(3, locked.Count);
        r.Shop.SelectCard(r.Card("Broom"));
        r.Shop.SelectCard(r.Card("Brush"));
        r.Shop.SelectCard(locked[0]); // ignored
        Assert.All(locked, c => Assert.Equal(ShopItemCard.DummyAlpha, c.selectionGraphic!.Color.A, 3));
        // Brush was the last unlocked card chosen, so pressing the locked one must not have moved
        // the selection.
        Assert.Same(r.Card("Brush"), r.Shop.SelectedCard);
        Assert.Equal(ShopItemCard.FallbackSelectedColor, r.Card("Brush").selectionGraphic!.Color);
        // Broom was selected and then deselected, and has to come back fully opaque, not with the
        // grey of a locked card.
        Assert.Equal(1f, r.Card("Broom").selectionGraphic!.Color.A);
    }

    [Fact]
    public void A_transparent_graphic_deselects_to_white_and_binding_twice_keeps_one_click_handler()
    {
        using var r = ShopRig.Start();
        var card = r.Card("Hand Brush");
        // A second card object on the same button starts out unbound, while the rig's own card may
        // already listen there. That is why the count is compared with its value before and not
        // with 1.
        var fresh = new ShopItemCard { cardButton = card.cardButton };
        // With alpha 0 as the colour to go back to, a deselected card would be invisible; white is
        // expected in its place.
        card.cardButton!.TargetGraphic!.Color = new Engine.Rendering.Color(1f, 0f, 0f, 0f);
        int before = card.cardButton.OnClick.ListenerCount;
        fresh.Bind(r.Shop);
        fresh.Bind(r.Shop);
        Assert.Equal(before + 1, card.cardButton.OnClick.ListenerCount);
        fresh.SetSelected(false);
        Assert.Equal(Engine.Rendering.Color.White, fresh.selectionGraphic!.Color);
        // The Price property reads a negative field as 0, while the label prints the field's own
        // value.
        fresh.price = -4;
        Assert.Equal(0, fresh.Price);
        fresh.ApplyCardLabels();
        Assert.Equal("-4$", fresh.priceText!.Text);
    }

    [Fact]
    public void The_detail_panel_shows_the_name_and_description_and_only_the_lines_it_has_slots_for()
    {
        using var r = ShopRig.Start(more: (scene, rig) =>
        {
            // The list of spec texts keeps four entries with null for a missing bar, so an index
            // still means the same line.
            rig.Panel.FindDeep("Info Bar 3")!.Destroy();
            rig.Panel.FindDeep("Info Bar 4")!.Destroy();
            rig.Panel.FindDeep("Name + Info Text ")!.Name = "Name + Info Text"; // the trimmed match still finds it
        });
        r.Shop.SelectCard(r.Card("Building tool")); // locked: ignored
        // Live lines come from the tool slot the brush holds, so this expects the width of the
        // rig's Broom.
        r.Shop.SelectCard(r.Card("Broom"));
        Assert.Equal(4, r.Shop.specTexts.Count);
        Assert.Null(r.Shop.specTexts[2]);
        Assert.StartsWith("Broom — Full grindler", r.Shop.nameAndInfoText!.Text);
        Assert.StartsWith("SPAN  110 cm", r.Shop.specTexts[0]!.Text); // the rig's tools: live, not the catalogue's words
    }

    /// <summary>
    /// Each row gives the node's authored name, its new name and the button to look up. "Rewarded"
    /// and "Leave" are matched through the caption, as the notes on those rows say.
    /// </summary>
    [Theory]
    // an action button's node renamed: found by a later name in the list, or by its caption
    [InlineData("Select  Button", "Select Button", "select")]
    [InlineData("Select  Button", "Select", "select")]
    [InlineData("Buy Button", "BUy", "buy")]
    [InlineData("Watch Ad Button", "Watch Ad", "ad")]
    [InlineData("Watch Ad Button", "Rewarded", "ad")] // caption "Watch Ad"
    [InlineData("Back", "Leave", "back")]             // caption "BACK", case ignored
    public void Action_buttons_are_found_by_their_other_names_or_their_caption(string authored, string renamed, string which)
    {
        // Caught in the callback before the shop exists, so the test can demand this very button
        // and not just any that was found.
        Button? expected = null;
        using var r = ShopRig.Start(more: (scene, rig) =>
        {
            var node = rig.Panel.FindDeep(authored)!;
            node.Name = renamed;
            expected = node.GetComponent<Button>();
        });
        var found = which switch
        {
            "select" => r.Shop.SelectButton,
            "buy" => r.Shop.BuyButton,
            "ad" => r.Shop.WatchAdButton,
            _ => r.Shop.BackButton,
        };
        Assert.NotNull(expected);
        Assert.Same(expected, found);
    }
}
