/*
 * Drives the shop through its public methods and checks the results in the brush, the cash bar,
 * the stored settings, the panel and the rig's event list. Each test starts its own ShopRig, with
 * stored settings passed in through prefs and shop overrides through configure, since both must be
 * in place before the shop wakes. The cases run from restoring ownership through buying, the
 * notice, opening and closing, and rewarded ads to tool keys, idle allocations and aiming at the
 * kiosk. Tool 0 is the starter, 1 the Hand Brush for 10 and 2 the Broom for 25.
 */
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Monetisation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Economy;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other; ShopAllocationTests,
/// which also counts allocated bytes, is in the same one.
/// </summary>
[Collection(AloneCollection.Name)]
public class ShopSystemTests
{
    /// <summary>
    /// The starter is added when missing and the set comes out ascending. In "2,1,x,-3" both x and
    /// -3 are dropped, yet only one warning is given. An equipped tool that is not owned or not in
    /// the list falls back to the starter, with a warning.
    /// </summary>
    [Theory]
    // stored owned text, stored equipped, owned afterwards, held tool, warnings
    [InlineData("2,1,x,-3", 2, "0,1,2", 2, 1)]
    [InlineData("0", 0, "0", 0, 0)]
    [InlineData(" 1 , 2", 1, "0,1,2", 1, 0)]
    [InlineData("1,1,2,2", 2, "0,1,2", 2, 1)]                 // duplicates
    [InlineData("7,1,99", 1, "0,1,7,99", 1, 0)]               // tools this scene lacks stay the player's
    [InlineData("", 0, "0", 0, 1)]
    [InlineData(null, 0, "0", 0, 1)]                          // a megabyte of garbage
    [InlineData("0,1", 2, "0,1", 0, 1)]                       // equipped but never owned
    [InlineData("0,1,2", 5, "0,1,2", 0, 1)]                   // equipped past the list
    [InlineData("0,1,2", -4, "0,1,2", 0, 1)]
    public void Stored_ownership_and_equipped_tool_are_read_by_the_rules_with_at_most_one_warning_each(
        string? owned, int equipped, string expectOwned, int expectHeld, int expectWarnings)
    {
        // Attribute arguments must be constants, so null in the row stands for this text of
        // 1,048,576 characters, built here.
        owned ??= new string('x', 1 << 20);
        using var r = ShopRig.Start(prefs: () =>
        {
            Prefs.SetString(ShopSystem.OwnedPrefsKey, owned);
            Prefs.SetInt(ShopSystem.EquippedPrefsKey, equipped);
        });
        Assert.Equal(expectOwned, ShopOwnership.Format(r.Shop.OwnedTools));
        Assert.Equal(expectHeld, r.Brush.ActiveToolIndex);
        // Counts just the warnings with the shop's own prefix, so those of other components don't
        // matter.
        Assert.Equal(expectWarnings, r.Warnings.Count(w => w.StartsWith("ShopSystem: ", StringComparison.Ordinal)));
        // The next purchase stores the set ascending.
        r.Cash.Award(100, playFly: false);
        // Rows that already own the Broom skip this, as buying it again would test nothing here.
        // For "7,1,99" the purchase gives 0,1,2,7,99: the tools this scene lacks are written back
        // too.
        if (!r.Shop.IsOwned(2))
        {
            r.Shop.SelectCard(r.Card("Broom"));
            r.Shop.OnBuyClicked();
            Assert.StartsWith("0,", Prefs.GetString(ShopSystem.OwnedPrefsKey));
            Assert.Equal(ShopOwnership.Format(r.Shop.OwnedTools), Prefs.GetString(ShopSystem.OwnedPrefsKey));
        }
    }

    [Fact]
    public void Tools_past_a_shorter_tool_list_survive_a_purchase_but_are_never_shown_or_equipped()
    {
        // With two tools the valid indices are 0 and 1, so the stored tool 2 lies past the list.
        // The 10 cash pays for exactly one Hand Brush.
        using var r = ShopRig.Start(cash: 10, tools: 2, prefs: () =>
        {
            Prefs.SetString(ShopSystem.OwnedPrefsKey, "0,2");
            Prefs.SetInt(ShopSystem.EquippedPrefsKey, 2);
        });
        Assert.Equal(0, r.Brush.ActiveToolIndex);
        Assert.False(r.Shop.IsOwned(2));
        Assert.False(r.Shop.EquipFromShortcut(2));
        r.Shop.OpenShop();
        // The card shows its price and not OWNED, although the stored text contains tool 2.
        Assert.Equal("25$", r.Card("Broom").priceText!.Text);
        r.Shop.SelectCard(r.Card("Hand Brush"));
        r.Shop.OnBuyClicked();
        Assert.Equal(1, r.Brush.ActiveToolIndex);
        // Tool 2 has to survive the rewrite, or a player would lose it by shopping in a scene with
        // fewer tools.
        Assert.Equal("0,1,2", Prefs.GetString(ShopSystem.OwnedPrefsKey));
    }

    /// <summary>
    /// A held index of -1 means empty hands.
    /// </summary>
    [Theory]
    [InlineData(true, false, -1)] // a new player's hands stay empty until the tutorial's first choice in the shop
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)] // no tutorial in the scene to lead the way: the starter is in hand
    public void First_launch_owns_only_the_starter_and_holds_it_unless_the_tutorial_waits_for_the_shop(bool tutorial, bool tutorialDone, int held)
    {
        // The tutorial's own rule depends only on whether it was finished, so it also holds in the
        // last row, where the scene has no tutorial object. The shop still hands out the starter
        // there, which shows that it takes the object's presence into account as well.
        Assert.Equal(!tutorialDone, TutorialManagerHold(tutorial, tutorialDone));
        using var r = ShopRig.Start(tutorial: tutorial, tutorialDone: tutorialDone);
        Assert.Equal("0", ShopOwnership.Format(r.Shop.OwnedTools));
        Assert.Equal(held, r.Brush.ActiveToolIndex);
        Assert.Empty(r.Events); // restoring is not equipping: nothing stored, no event
        // A stored key here would make the next launch look like one where the player had already
        // chosen a tool.
        Assert.False(Prefs.HasKey(ShopSystem.EquippedPrefsKey));
    }

    /// <summary>
    /// The Hand Brush costs 10, so the rows are the exact price, which leaves 0, and one short of
    /// it.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Buying_takes_exactly_the_price_and_equips_or_shows_the_notice_and_changes_nothing(int cash, bool bought)
    {
        using var r = ShopRig.Start(cash: cash);
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Hand Brush"));
        r.Shop.OnBuyClicked();
        Assert.Equal(bought ? 0 : cash, r.Cash.Balance);
        Assert.Equal(bought, r.Shop.IsOwned(1));
        Assert.Equal(bought ? 1 : 0, r.Brush.ActiveToolIndex);
        // After a refused purchase the key may be absent, and the default of 0 then stands for the
        // starter.
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(ShopSystem.EquippedPrefsKey, 0));
        Assert.Equal(bought ? "0,1" : "0", Prefs.GetString(ShopSystem.OwnedPrefsKey, "0"));
        Assert.Equal(!bought, r.Shop.NotEnoughCashNotice!.ActiveSelf);
        Assert.Equal(bought ? "OWNED" : "10$", r.Card("Hand Brush").priceText!.Text);
        // Select and Buy take turns: an owned tool shows the first, one still for sale the second.
        Assert.Equal(bought, r.Shop.SelectButton!.Node.ActiveSelf);
        Assert.Equal(!bought, r.Shop.BuyButton!.Node.ActiveSelf);
        Assert.Equal("Cash " + (bought ? 0 : cash) + "$", r.Panel.FindDeep("Cash bar")!.GetComponentInChildren<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void The_notice_stays_three_seconds_of_real_time_and_a_second_press_restarts_it()
    {
        using var r = ShopRig.Start(cash: 3);
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Broom"));
        var notice = r.Shop.NotEnoughCashNotice!;
        r.Shop.OnBuyClicked();
        Time.TimeScale = 0f; // real time: the notice runs out while the game is paused
        // The rig runs 60 frames to the second, so this is 2 s into the notice.
        r.F.Frames(120);
        Assert.True(notice.ActiveSelf);
        r.Shop.OnBuyClicked();
        r.F.Frames(150); // 4.5 s after the first press, 2.5 s after the second
        // If the second press had not restarted the time, the notice would have ended 3 s after
        // the first press.
        Assert.True(notice.ActiveSelf);
        // Now 190 frames, about 3.2 s, have passed since the second press.
        r.F.Frames(40);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(3, r.Cash.Balance);
    }

    [Fact]
    public void Buying_an_owned_tool_only_equips_it()
    {
        // The 50 cash would cover the Broom's 25, so an unchanged balance shows that nothing was
        // charged and not that the money was short.
        using var r = ShopRig.Start(cash: 50, prefs: () => Prefs.SetString(ShopSystem.OwnedPrefsKey, "0,2"));
        r.Shop.SelectCard(r.Card("Broom"));
        r.Shop.OnBuyClicked();
        Assert.Equal(50, r.Cash.Balance);
        Assert.Equal(2, r.Brush.ActiveToolIndex);
        // One event and no "opened": choosing and buying work here without opening the shop.
        Assert.Equal(new[] { "equipped 2" }, r.Events);
        Assert.Equal(ShopSystem.EquippedLabel, r.Shop.selectLabel!.Text);
        Assert.False(r.Shop.SelectButton!.Interactable);
    }

    [Fact]
    public void Opening_and_closing_twice_count_once_and_lock_and_unlock_the_player()
    {
        using var r = ShopRig.Start();
        r.Player.cameraCanMove = false; // someone else already holds the view; the shop must give that back
        r.Shop.OpenShop();
        // If the second call saved the player's state again, it would save the locked one, and
        // closing would leave the player stuck.
        r.Shop.OpenShop();
        Assert.True(r.Panel.ActiveSelf);
        Assert.False(r.Player.playerCanMove);
        Assert.Equal(CursorLockMode.None, Input.CursorLockState);
        Assert.True(Input.CursorVisible);
        r.Shop.CloseShop();
        r.Shop.CloseShop();
        Assert.Equal(new[] { "opened", "closed" }, r.Events);
        Assert.False(r.Panel.ActiveSelf);
        // The shop gives back what it found: movement was on and returns, while the view was off
        // and stays off.
        Assert.True(r.Player.playerCanMove);
        Assert.False(r.Player.cameraCanMove);
        Assert.True(r.Player.lockCursor);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLockState);
    }

    [Fact]
    public void Disabling_the_shop_while_open_closes_it_and_frees_the_player()
    {
        using var r = ShopRig.Start();
        r.Shop.OpenShop();
        // Disabling has to take the same way out as CloseShop; otherwise the player would stay
        // locked with no shop left to close.
        r.Shop.Enabled = false;
        Assert.False(r.Shop.IsOpen);
        Assert.Equal(new[] { "opened", "closed" }, r.Events);
        Assert.True(r.Player.playerCanMove && r.Player.cameraCanMove);
        Assert.False(r.Panel.ActiveSelf);
    }

    /// <summary>
    /// The answer must match exactly: a different case or an empty text grants nothing.
    /// </summary>
    [Theory]
    [InlineData("Reward_Received", true)]
    [InlineData("Reward_Failed", false)]
    [InlineData("", false)]
    [InlineData("reward_received", false)]
    public void Only_a_received_reward_unlocks_the_tool_even_after_the_shop_closed(string answer, bool granted)
    {
        RewardedAd? pending = null;
        string? placement = null;
        // Keeps the callback so the answer can come late, after another card was chosen and the
        // shop was closed.
        using var r = ShopRig.Start(configure: s => s.rewardedVideoOverride = (p, cb) => { placement = p; pending = cb; });
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Broom"));
        r.Shop.OnWatchAdClicked();
        r.Shop.SelectCard(r.Card("Hand Brush")); // the tool is the one chosen when the ad was asked for
        r.Shop.CloseShop();
        Assert.Equal("Shop_Unlock", placement);
        pending!(answer);
        Assert.Equal(granted, r.Shop.IsOwned(2));
        // The Hand Brush was the selected card when the answer came, so owning it would mean the
        // shop read the selection too late.
        Assert.False(r.Shop.IsOwned(1));
        Assert.Equal(granted ? 2 : 0, r.Brush.ActiveToolIndex);
        Assert.Equal(granted ? "0,2" : "0", Prefs.GetString(ShopSystem.OwnedPrefsKey, "0"));
    }

    [Fact]
    public void Without_an_ad_manager_watching_an_ad_warns_and_grants_nothing()
    {
        // No override is set here, so the request goes looking for an ad manager.
        using var r = ShopRig.Start();
        r.Shop.SelectCard(r.Card("Broom"));
        r.Shop.OnWatchAdClicked();
        Assert.Contains("ShopSystem: AdsManager missing — cannot show rewarded ad.", r.Warnings);
        Assert.False(r.Shop.IsOwned(2));
    }

    [Fact]
    public void A_card_without_a_tool_shows_locked_names_itself_and_cannot_take_cash()
    {
        // Mystery has tool index -1 and costs 5, which the 40 cash would cover, so only the
        // missing tool can stop the purchase.
        using var r = ShopRig.Start(cash: 40, configure: s => s.itemCards = new List<ShopItemCard>
        {
            ShopCatalogue.MakeCard("Mystery", "", 5, -1, false, "", "", "", ""),
            ShopCatalogue.MakeCard("Brush", "", 5, 0, false, "", "", "", ""),
        });
        var mystery = r.Card("Mystery");
        mystery.cardButton = r.Panel.FindDeep("Card 1")!.GetComponent<Engine.UI.Button>();
        // Binding again after the button is assigned lets the card apply its locked state to a
        // real button from the panel.
        mystery.Bind(r.Shop);
        r.Shop.SelectCard(mystery);
        r.Shop.OnBuyClicked();
        r.Shop.OnWatchAdClicked();
        Assert.Equal(40, r.Cash.Balance);
        Assert.NotSame(mystery, r.Shop.SelectedCard);
        Assert.False(mystery.cardButton!.Interactable);
        Assert.Contains(r.F.Messages(LogLevel.Warning), w => w.StartsWith("ShopItemCard: ", StringComparison.Ordinal) && w.Contains("Mystery"));
        // Mystery stands first in the list but has no tool, so the first tool button is Brush's.
        Assert.Same(r.Card("Brush").cardButton, r.Shop.FirstToolCardButton);
    }

    /// <summary>The hold as the tutorial defines it, read in a bare scene (with or without a tutorial object).</summary>
    private static bool TutorialManagerHold(bool tutorial, bool done)
    {
        using var f = new GameFixture(scene =>
        {
            if (done) Prefs.SetInt(TutorialManager.PrefsKey, 1);
            if (tutorial) scene.CreateNode("Tutorial").AddComponent<TutorialManager>();
        });
        // Evaluated before the using disposes the fixture, while its scene and settings are still
        // in place.
        return TutorialManager.ShouldHoldToolUntilSelect;
    }

    [Theory]
    [InlineData(2, true, false, 0)]   // not owned: a notice, the hand is unchanged
    [InlineData(2, true, true, 2)]
    [InlineData(1, false, true, -1)]  // hands held empty for the tutorial's first shop choice: keys do nothing
    public void Tool_keys_equip_only_owned_tools(int key, bool tutorialDone, bool owned, int held)
    {
        // The tutorial object is in the scene in each row, so only tutorialDone decides whether
        // the hands are held empty.
        using var r = ShopRig.Start(tutorial: true, tutorialDone: tutorialDone, prefs: () => { if (owned) Prefs.SetString(ShopSystem.OwnedPrefsKey, "0,1,2"); });
        r.Shop.EquipFromShortcut(key);
        Assert.Equal(held, r.Brush.ActiveToolIndex);
    }

    [Fact]
    public void An_open_idle_shop_allocates_nothing_per_frame()
    {
        using var r = ShopRig.Start(cash: 20);
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Broom"));
        // Lets one-time work after opening and selecting finish before anything is measured.
        r.F.Frames(120);
        // Garbage the open shop makes shows in every round; a one-off of the runtime's that other tests in this
        // process share (a cache growing on whichever thread finds it full) lands in one round at most.
        long perFrame = -1;
        // Starts at -1 so the loop runs at least once, and stops at the first round that reads 0;
        // the test fails only if all three rounds show garbage.
        for (int round = 0; round < 3 && perFrame != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.F.Frames(300);
            // Whole-number division: 600 bytes over the 300 frames gives 2, while fewer than 300
            // bytes in the round give 0.
            perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        }
        Assert.Equal(0, perFrame);
    }

    [Theory]
    // reach of the crosshair ray (the kiosk's face is 2.5 m ahead), focused afterwards
    [InlineData(5.5f, true)]
    [InlineData(2.4f, false)]
    public void Aiming_at_the_kiosk_within_reach_lights_it_and_shows_SHOP(float reach, bool focused)
    {
        using var r = ShopRig.Start(configure: s => s.shopRayDistance = reach, more: (scene, rig) =>
        {
            // Created in the more callback, so the button and its label exist before the shop is
            // added and can be found by name.
            var button = RectTransform.Create(ShopNames.OpenButton, Canvas.CreateScreenCanvas("Test HUD").Node).Node;
            button.AddComponent<Button>();
            GameplayShopPanel.Text(button, "Label", "stale", 20f, Engine.Rendering.Color.White, false);
            scene.FindByName("Eye")!.Rotation = System.Numerics.Quaternion.Identity; // level, at the kiosk
        });
        // Start has already run a frame that may have written the label, so it is made stale again
        // to show that later frames restore it.
        r.Shop.shopOpenLabel!.Text = "stale";
        r.F.Frames(2);
        Assert.Equal(focused, r.Shop.IsFocused);
        Assert.Equal(focused, r.Shop.shopOutline!.Enabled);
        Assert.Equal(focused, r.Shop.ShopOpenButton!.Node.ActiveSelf);
        Assert.Equal(focused ? "SHOP" : "stale", r.Shop.shopOpenLabel.Text); // put back every frame while it shows
        // While the shop is open the kiosk must lose its focus, outline and button, even for the
        // row that aims at it within reach.
        r.Shop.OpenShop();
        r.F.Frames(2);
        Assert.False(r.Shop.IsFocused || r.Shop.shopOutline.Enabled || r.Shop.ShopOpenButton.Node.ActiveSelf);
    }
}
