/*
 * Works out what a killed process would leave in the store, without killing one, by recording the
 * saves a single player action makes. Each scenario method builds its scene, lets Record put a
 * SaveRecorder in front of the context's prefs, reads the state before, performs the action and
 * returns that state with the recorded saves as text. The theory then picks the saves a kill at
 * the chosen moment would find and compares them with the row's text. The order matters: the
 * recorder has to go in after the scene's setup and before the action.
 */
using System.Globalization;
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Game.Tests.Cleaning;
using Grindle.Game.Tests.Coils;
using Grindle.Monetisation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Economy;

/// <summary>
/// A player action reaches the store in one save: killed before it, inside it or after it, the store holds
/// the state before the action or after it — never a purchase paid for and not owned, never an island
/// remembered without its reward.
/// </summary>
public class ActionSaveTests
{
    /// <summary>
    /// BeforeTheAction looks at the state before alone, InsideTheAction at that state plus all
    /// saves but the last, and AfterTheAction at the last save alone.
    /// </summary>
    public enum Kill { BeforeTheAction, InsideTheAction, AfterTheAction }

    /// <summary>
    /// A dash means the key is absent, which is not the same as a stored 0. The purchase takes 10
    /// from 30 and leaves 20, while the rewarded unlock leaves the 30 alone and adds tool 2.
    /// </summary>
    [Theory]
    [InlineData("purchase", Kill.BeforeTheAction, "cash=30 owned=- equipped=-")]
    [InlineData("purchase", Kill.InsideTheAction, "cash=30 owned=- equipped=-")]
    [InlineData("purchase", Kill.AfterTheAction, "cash=20 owned=0,1 equipped=1")]
    [InlineData("rewarded unlock", Kill.InsideTheAction, "cash=30 owned=- equipped=-")]
    [InlineData("rewarded unlock", Kill.AfterTheAction, "cash=30 owned=0,2 equipped=2")]
    [InlineData("sale", Kill.BeforeTheAction, "cash=-")]
    [InlineData("sale", Kill.InsideTheAction, "cash=-")]
    [InlineData("sale", Kill.AfterTheAction, "cash=5")]
    [InlineData("island completion", Kill.BeforeTheAction, "cash=- islands=-")]
    [InlineData("island completion", Kill.InsideTheAction, "cash=- islands=-")]
    [InlineData("island completion", Kill.AfterTheAction, "cash=10 islands=0")]
    public void A_kill_leaves_the_store_before_or_after_the_action_never_between(string action, Kill kill, string storeAfter)
    {
        var (before, saved) = action switch
        {
            "purchase" => Purchase(),
            "rewarded unlock" => RewardedUnlock(),
            "sale" => Sale(),
            "island completion" => IslandCompletion(),
            _ => throw new ArgumentException(action),
        };
        // Without this an action that never saved would pass the first two kinds of kill, because
        // only the state before would be left to compare.
        Assert.NotEmpty(saved); // the action was stored at all

        // What a kill at that point finds: the last save made before it.
        var found = kill switch
        {
            Kill.BeforeTheAction => new List<string> { before },
            Kill.InsideTheAction => saved.Take(saved.Count - 1).Prepend(before).ToList(),
            _ => new List<string> { saved[^1] },
        };
        // With three saves, a kill inside the action checks the state before and the first two
        // saves, and all of them must still read as the state before. A half-stored action in any
        // save but the last fails here.
        Assert.All(found, state => Assert.Equal(storeAfter, state));
    }

    /// <summary>
    /// Checks the key first, so a player with no cash stored reads as a dash and not as 0.
    /// </summary>
    private static string Money(IPrefsStore s) =>
        "cash=" + (s.HasKey(CashBalance.PrefsKey) ? s.GetInt(CashBalance.PrefsKey).ToString(CultureInfo.InvariantCulture) : "-");

    private static string Tools(IPrefsStore s) =>
        Money(s) + " owned=" + (s.HasKey(ToolOwnership.OwnedPrefsKey) ? s.GetString(ToolOwnership.OwnedPrefsKey) : "-")
        + " equipped=" + (s.HasKey(ToolOwnership.EquippedPrefsKey) ? s.GetInt(ToolOwnership.EquippedPrefsKey).ToString(CultureInfo.InvariantCulture) : "-");

    /// <summary>
    /// Call it once the scene is up and before the action, as it wraps the prefs of the context
    /// that is current at that moment. The describe function decides which keys show up in the
    /// recorded text.
    /// </summary>
    private static SaveRecorder Record(Func<IPrefsStore, string> describe)
    {
        var context = EngineContext.Current;
        var recorder = new SaveRecorder(context.Prefs, describe);
        context.Prefs = recorder;
        recorder.Save(); // what the scene set up is on disk before the action
        // Drops the save made just above; left in the list, it would satisfy the check that the
        // action was stored even if the action saved nothing.
        recorder.Saved.Clear();
        return recorder;
    }

    /// <summary>
    /// The returned tuple is built before the using disposes the rig, and ToList copies the list,
    /// so saves made during disposal stay out of the result. The other scenarios rely on the same
    /// order.
    /// </summary>
    private static (string Before, List<string> Saved) Purchase()
    {
        using var r = ShopRig.Start(cash: 30);
        var store = Record(Tools);
        string before = store.Now;
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Hand Brush"));
        r.Shop.OnBuyClicked();
        Assert.Equal(1, r.Brush.ActiveToolIndex);
        return (before, store.Saved.ToList()); // before the quit's own save
    }

    private static (string Before, List<string> Saved) RewardedUnlock()
    {
        // The override keeps the callback instead of showing an ad, so the reward arrives only
        // when the test calls it below.
        RewardedAd? pending = null;
        using var r = ShopRig.Start(cash: 30, configure: s => s.rewardedVideoOverride = (_, cb) => pending = cb);
        var store = Record(Tools);
        string before = store.Now;
        r.Shop.OpenShop();
        r.Shop.SelectCard(r.Card("Broom"));
        r.Shop.OnWatchAdClicked();
        Assert.NotNull(pending);
        pending!(AdsManager.RewardReceived);
        Assert.Equal(2, r.Brush.ActiveToolIndex);
        return (before, store.Saved.ToList()); // before the quit's own save
    }

    private static (string Before, List<string> Saved) Sale()
    {
        using var r = SellMachineTests.Rig.Start();
        r.Credit(2);
        // These frames run before Record, so whatever they store counts as the state before and
        // not as part of the sale.
        r.F.Frames(60);
        var store = Record(Money);
        string before = store.Now;
        r.Machine.TrySell();
        // Confirms that the sale went through: the two credited coils bring 5, the amount the
        // AfterTheAction row expects in the store.
        Assert.Equal(5, r.Cash.Balance);
        return (before, store.Saved.ToList()); // before the quit's own save
    }

    private static (string Before, List<string> Saved) IslandCompletion()
    {
        // Filled in by the scene callback below; Islands reads it only after the fixture has been
        // built.
        ShapeRig shapes = null!;
        using var f = new GameFixture(scene =>
        {
            shapes = ShapeRig.Build(scene);
            var cash = GameplayEconomyContent.BuildCashBar(Canvas.CreateScreenCanvas("HUD").Node);
            cash.shapeSystem = shapes.Shapes;
        });
        f.Frames(1);
        // The key and the zone count come from the built shape system, so this can't be a static
        // helper like Money. Text that doesn't decode shows as a dash, just like a missing key.
        string Islands(IPrefsStore s)
        {
            string key = shapes.Shapes.PrefsKey;
            var done = s.HasKey(key) ? ShapeProgressCodec.Decode(s.GetString(key), shapes.Shapes.ZoneCount) : null;
            return Money(s) + " islands=" + (done is null ? "-" : string.Join(",", done));
        }
        var store = Record(Islands);
        string before = store.Now;
        shapes.PaintUntilComplete(0);
        // Exactly island 0 may be complete, otherwise the expected islands=0 would describe a
        // different action.
        Assert.Equal(new[] { 0 }, shapes.Completed);
        return (before, store.Saved.ToList()); // before the quit's own save
    }
}
