/*
 * Tests the cash bar's two separate tracks: the balance, which changes, is saved and is announced
 * at once, and the shown text, which may wait for flying icons and then count up. Rig.Start stores
 * a balance, builds the bar in a fixture and records balance events; tests then award or spend and
 * step frames to see when the text catches up. Most timing checks rest on frames of 1/60 s. The
 * later tests interrupt a burst by spending, awarding again or switching the bar off, and require
 * text, scale and icon pool to settle correctly.
 */
using System.Numerics;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Game.Tests.Cleaning;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Economy;

public class CashRewardHudTests
{
    private sealed class Rig : IDisposable
    {
        public GameFixture F = null!;
        public CashRewardHud Cash = null!;
        public Label Amount = null!;
        public readonly List<int> Changes = new();

        /// <summary>
        /// The stored balance and the configure changes are applied while the scene is being built,
        /// since the bar reads its saved cash and makes its icons before the first award. Leaving
        /// stored null writes no key at all.
        /// </summary>
        public static Rig Start(int? stored = null, Action<CashRewardHud>? configure = null, Action<Scene>? more = null)
        {
            var rig = new Rig();
            rig.F = new GameFixture(scene =>
            {
                if (stored is int v) Prefs.SetInt(CashRewardHud.PrefsKey, v);
                var hud = Canvas.CreateScreenCanvas("HUD");
                rig.Cash = GameplayEconomyContent.BuildCashBar(hud.Node);
                rig.Amount = rig.Cash.amountText!;
                configure?.Invoke(rig.Cash);
                more?.Invoke(scene);
            });
            // Subscribed only once the fixture exists, so Changes holds what the test itself
            // causes and not anything raised during construction.
            rig.Cash.OnBalanceChanged += rig.Changes.Add;
            rig.F.Frames(1);
            return rig;
        }

        /// <summary>
        /// Landed icons stay in the canvas as inactive children, so only active ones count as
        /// flying; AllIcons counts both and shows whether the pool has grown.
        /// </summary>
        public int FlyingIcons() => F.Scene.FindByName(EconomyNodeNames.CashCanvas)!.Children.Count(n => n.Name == EconomyNodeNames.FlyCash && n.ActiveSelf);
        public int AllIcons() => F.Scene.FindByName(EconomyNodeNames.CashCanvas)!.Children.Count(n => n.Name == EconomyNodeNames.FlyCash);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_stored_balance_is_loaded_and_shown_in_the_bar_format()
    {
        using var r = Rig.Start(stored: 125);
        Assert.Equal(125, r.Cash.Balance);
        Assert.Equal("$125", r.Amount.Text);
        Assert.Same(r.Cash, CashRewardHud.Instance);
    }

    [Fact]
    public void A_damaged_store_below_zero_loads_as_zero_with_a_warning()
    {
        using var r = Rig.Start(stored: -50);
        Assert.Equal(0, r.Cash.Balance);
        Assert.Equal("$0", r.Amount.Text);
        Assert.Contains(r.F.Messages(LogLevel.Warning), m => m.StartsWith("CashRewardHud: ", StringComparison.Ordinal) && m.Contains("-50"));
    }

    [Theory]
    [InlineData(20, 0, 20, 0)]                                   // nothing happens, no event
    [InlineData(20, -30, 0, 1)]                                  // never below 0
    [InlineData(20, 15, 35, 1)]
    [InlineData(100, int.MaxValue, int.MaxValue, 1)]             // stops at the largest storable balance
    [InlineData(int.MaxValue, 5, int.MaxValue, 1)]
    [InlineData(int.MaxValue - 3, 10, int.MaxValue, 1)]
    [InlineData(5, int.MinValue, 0, 1)]
    public void Awards_never_wrap_and_never_go_below_zero(int start, int amount, int expected, int events)
    {
        using var r = Rig.Start(stored: start);
        // Unchecked addition would turn int.MaxValue - 3 plus 10 into a large negative number, so
        // the sum has to be capped. An award to a full balance still raises one event although the
        // balance stays the same; only the zero award raises none.
        r.Cash.Award(amount, playFly: false);
        Assert.Equal(expected, r.Cash.Balance);
        Assert.Equal(expected, Prefs.GetInt(CashRewardHud.PrefsKey));
        Assert.Equal(events, r.Changes.Count);
        if (events > 0) Assert.Equal(expected, r.Changes[0]);
        Assert.Equal(CashRewardHud.FormatAmount("${0}", expected), r.Amount.Text);
    }

    [Theory]
    [InlineData(50, 0, true, 50, 0)]
    [InlineData(50, -5, true, 50, 0)]
    [InlineData(50, 50, true, 0, 1)]
    [InlineData(50, 51, false, 50, 0)]
    [InlineData(50, 20, true, 30, 1)]
    public void Spending_takes_only_what_the_balance_covers(int start, int price, bool ok, int after, int events)
    {
        using var r = Rig.Start(stored: start);
        // A price of zero or less succeeds without touching the balance or raising an event. The
        // limit is inclusive: 50 covers a price of 50, while 51 is refused and changes nothing.
        Assert.Equal(ok, r.Cash.TrySpend(price));
        Assert.Equal(after, r.Cash.Balance);
        Assert.Equal(after, Prefs.GetInt(CashRewardHud.PrefsKey));
        Assert.Equal(events, r.Changes.Count);
        Assert.Equal($"${after}", r.Amount.Text);
    }

    [Fact]
    public void Without_saving_nothing_is_read_or_written()
    {
        using var r = Rig.Start(stored: 70, configure: c => c.savePermanently = false);
        // The stored 70 is ignored at load, and the award of 9 must leave it in place.
        Assert.Equal(0, r.Cash.Balance);
        r.Cash.Award(9, false);
        Assert.Equal(70, Prefs.GetInt(CashRewardHud.PrefsKey));
    }

    [Fact]
    public void A_burst_flies_on_real_time_while_paused_and_counts_up_after_the_icons()
    {
        using var r = Rig.Start(stored: 40);
        Time.TimeScale = 0f;
        r.Cash.Award(10, playFly: true);
        Assert.Equal(50, r.Cash.Balance);
        // The event comes once, with the final balance, at the moment of the award; the count-up
        // that follows changes only the text.
        Assert.Equal(new[] { 50 }, r.Changes);
        Assert.Equal(1, r.FlyingIcons()); // the first launch is immediate

        // Frames of 1/60 s: ten launches over 0.4 s, the count-up from ~0.81 s to ~1.16 s.
        var texts = new List<(int Frame, string Text)>();
        int lastFlying = 0;
        for (int frame = 1; frame <= 80; frame++)
        {
            r.F.Frames(1);
            texts.Add((frame, r.Amount.Text));
            if (r.FlyingIcons() > 0) lastFlying = frame;
        }
        // Real-time waits end on frame boundaries, so each 0.04 s stagger takes three 1/60 s frames: the
        // count-up starts a little after the ideal 0.81 s and ends a little after 1.16 s.
        static float Sec(int frame) => frame / 60f;
        // Ten launches have nine gaps. At three frames each they take 27 frames, or 0.45 s,
        // instead of the ideal 0.36 s, so the old amount certainly still shows before 0.81 s and
        // the end is checked only from 1.25 s.
        Assert.All(texts.Where(t => Sec(t.Frame) < 0.81f), t => Assert.Equal("$40", t.Text));
        // At least one value between the two must appear, which proves the text counts up and does
        // not jump.
        Assert.Contains(texts, t => t.Text != "$40" && t.Text != "$50");
        Assert.All(texts.Where(t => Sec(t.Frame) >= 1.25f), t => Assert.Equal("$50", t.Text));
        Assert.InRange(Sec(lastFlying), 1.1f, 1.2f); // the last icon lands about 1.11 s after the award
        Assert.Equal(10, r.AllIcons());
        Assert.Equal(10, r.Cash.PooledIdleIcons);
        Assert.False(r.Cash.IsCountingUp);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(7, 7)]
    [InlineData(100, 24)]
    public void A_burst_launches_one_to_twenty_four_icons(int flyCount, int launched)
    {
        // The count is set before the scene wakes. Zero and negative values become 1, and 100 is
        // cut to 24.
        using var r = Rig.Start(configure: c => { c.flyCount = flyCount; c.flyStagger = 0f; });
        r.Cash.Award(3, true);
        Assert.Equal(launched, r.FlyingIcons()); // without a stagger all leave in the same frame
        r.F.Frames(120);
        Assert.Equal(launched, r.Cash.PooledIdleIcons);
        r.Cash.Award(3, true);
        Assert.Equal(launched, r.AllIcons()); // the pool is reused, not grown
    }

    [Fact]
    public void A_count_up_shows_whole_numbers_and_ends_exactly_on_the_target()
    {
        using var r = Rig.Start(configure: c => c.flyDuration = 0.01f); // flights shorter than 0.05 s last 0.05 s
        r.Cash.Award(5, true);
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            r.F.Frames(1);
            seen.Add(r.Amount.Text);
        }
        // The pattern allows a single digit from 0 to 5, so a fraction, a negative number or an
        // overshoot fails.
        Assert.All(seen, s => Assert.Matches(@"^\$[0-5]$", s));
        Assert.Equal("$5", seen[^1]);
        // More than two distinct texts means something was shown between the start and the target.
        Assert.True(seen.Distinct().Count() > 2);
    }

    [Fact]
    public void Overlapping_bursts_end_on_the_last_started_count_up_and_a_spend_shows_at_once()
    {
        using var r = Rig.Start(stored: 0);
        r.Cash.Award(10, true);
        r.F.Frames(10);
        // Ten frames are about 0.17 s, so the first burst is still launching when the second
        // begins, and both count-ups are yet to come.
        r.Cash.Award(10, true);
        r.F.Frames(100);
        Assert.Equal("$20", r.Amount.Text);

        r.Cash.Award(30, true);
        // 55 frames are about 0.92 s, after the count-up starts near 0.81 s and before it ends
        // near 1.16 s.
        r.F.Frames(55); // its count-up is running
        Assert.True(r.Cash.IsCountingUp);
        // The balance is 20 + 30 - 45 = 5. The text is checked before another frame runs, so the
        // spend itself has to stop the count-up and write the amount.
        Assert.True(r.Cash.TrySpend(45));
        Assert.Equal("$5", r.Amount.Text);
        r.F.Frames(40);
        Assert.Equal("$5", r.Amount.Text); // the stopped count-up does not bring back a stale value
    }

    [Fact]
    public void A_spend_while_icons_fly_is_what_the_bar_keeps_showing()
    {
        using var r = Rig.Start(stored: 10);
        r.Cash.Award(40, true);
        r.F.Frames(5); // icons still launching, no count-up yet
        Assert.True(r.Cash.TrySpend(45));
        Assert.Equal("$5", r.Amount.Text);
        // Long enough for the icons to land and for the count-up to have run: the burst must not
        // later overwrite $5 with the $50 it was started for.
        r.F.Frames(120);
        Assert.Equal("$5", r.Amount.Text);
        Assert.False(r.Cash.IsCountingUp);
        Assert.Equal(0, r.FlyingIcons());
    }

    [Fact]
    public void Bursts_close_together_leave_the_bar_at_its_own_scale()
    {
        using var r = Rig.Start(stored: 0);
        var bar = r.Cash.cashBarRoot!.Node;
        // Taken before any burst. If the second punch took the already enlarged scale as its
        // resting size, the bar would end up larger than this.
        var own = bar.LocalScale;
        r.Cash.Award(5, true);
        r.F.Frames(3); // mid-punch
        Assert.NotEqual(own, bar.LocalScale);
        r.Cash.Award(5, true);
        r.F.Frames(120);
        Assert.Equal(own, bar.LocalScale);
        Assert.Equal("$10", r.Amount.Text);
    }

    [Fact]
    public void A_bar_switched_off_mid_burst_lands_everything_and_shows_the_balance()
    {
        using var r = Rig.Start(stored: 0);
        var bar = r.Cash.cashBarRoot!.Node;
        var own = bar.LocalScale;
        r.Cash.Award(20, true);
        r.F.Frames(3);
        // No frame runs before the next checks, so disabling must itself hide the icons, restore
        // the scale and write the balance.
        r.Cash.Enabled = false;
        Assert.Equal(0, r.FlyingIcons());
        Assert.Equal(own, bar.LocalScale);
        Assert.Equal("$20", r.Amount.Text);
        r.Cash.Enabled = true;
        r.F.Frames(120);
        Assert.Equal(0, r.FlyingIcons());
        Assert.Equal("$20", r.Amount.Text);
        // Icons cut off in flight must be back in the pool; otherwise later bursts would have to
        // make new ones.
        Assert.Equal(r.AllIcons(), r.Cash.PooledIdleIcons);
    }

    [Fact]
    public void An_inactive_bar_shows_an_award_at_once()
    {
        using var r = Rig.Start(stored: 1);
        // With the node inactive no burst is started, so the award has to write the text directly.
        r.Cash.Node.SetActive(false);
        r.Cash.Award(4, true);
        Assert.Equal("$5", r.Amount.Text);
        Assert.Equal(0, r.FlyingIcons());
    }

    [Fact]
    public void The_icons_of_a_burst_are_made_before_the_first_award()
    {
        using var r = Rig.Start();
        // The ten icons exist but are inactive, and the count is the same after the burst, so the
        // award creates none.
        Assert.Equal(10, r.AllIcons());
        Assert.Equal(0, r.FlyingIcons());
        r.Cash.Award(3, true);
        r.F.Frames(120);
        Assert.Equal(10, r.AllIcons());
    }

    [Fact]
    public void Clearing_the_saved_cash_shows_zero_without_announcing_it()
    {
        using var r = Rig.Start(stored: 80);
        r.Cash.ClearSavedCash();
        Assert.Equal(0, r.Cash.Balance);
        Assert.Equal("$0", r.Amount.Text);
        // The key is removed, not set to zero.
        Assert.False(Prefs.HasKey(CashRewardHud.PrefsKey));
        Assert.Empty(r.Changes);
    }

    [Fact]
    public void A_completed_shape_pays_the_shape_reward_with_a_burst()
    {
        ShapeRig? shapes = null;
        // The reward is set before the scene wakes, and the shapes are built after the cash bar in
        // the same scene.
        using var r = Rig.Start(stored: 0, configure: c => c.rewardPerShape = 12,
            more: scene => shapes = ShapeRig.Build(scene, new Vector2(12f, 12f), shapeRadius: 2f));
        r.F.Frames(1);
        // The test makes no Award call; completing the shape must trigger the payment by itself.
        shapes!.PaintUntilComplete(0);
        Assert.Equal(12, r.Cash.Balance);
        Assert.True(r.FlyingIcons() > 0);
        r.F.Frames(90);
        Assert.Equal("$12", r.Amount.Text);
    }

    [Fact]
    public void The_reward_per_shape_is_never_negative()
    {
        // Built without a scene or node, so the setter must work before the bar has woken.
        var cash = new CashRewardHud();
        cash.SetRewardPerShape(-3);
        Assert.Equal(0, cash.RewardPerShape);
        cash.SetRewardPerShape(25);
        Assert.Equal(25, cash.RewardPerShape);
    }
}
