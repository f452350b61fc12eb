using Grindle.Modes;

namespace Grindle.Game.Tests.Modes;

public class ClockRulesTests
{
    /// <summary>One step of a run: seconds of game time, then the balance after them (null: no change).</summary>
    public readonly record struct Step(float Seconds, int? Balance = null);

    public static TheoryData<string, Step[], ClockRules.Phase, float, int> Runs => new()
    {
        // Nothing counts before "GO": a balance rise during the countdown is not earned.
        { "rise during the countdown", new[] { new Step(1f, 40), new Step(2.5f) }, ClockRules.Phase.Running, 0.5f, 0 },
        // The target reached while running wins at that moment's elapsed time.
        { "won", new[] { new Step(3f), new Step(10f, 30), new Step(5f, 60) }, ClockRules.Phase.Won, 15f, 60 },
        // Spending (the balance falling) does not take earned cash back; the next rise adds only itself.
        { "spending", new[] { new Step(3f), new Step(1f, 50), new Step(1f, 10), new Step(1f, 55) }, ClockRules.Phase.Won, 3f, 95 },
        { "just short", new[] { new Step(3f), new Step(1f, 59), new Step(200f) }, ClockRules.Phase.Lost, 100f, 59 },
        // Time runs out on the frame that passes the limit, and the clock stops there.
        { "time's up", new[] { new Step(3f), new Step(99.9f), new Step(0.2f) }, ClockRules.Phase.Lost, 100f, 0 },
        // Once over, nothing changes: a sale after the end is not counted, time does not run on.
        { "after the end", new[] { new Step(3f), new Step(100f), new Step(5f, 80) }, ClockRules.Phase.Lost, 100f, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_clock_counts_down_runs_and_ends_once(string name, Step[] steps, ClockRules.Phase phase, float elapsed, int earned)
    {
        var rules = new ClockRules(countdownSeconds: 3f, limitSeconds: 100f, cashTarget: 60, startBalance: 0);
        int ended = 0;
        rules.OnEnded += _ => ended++;
        foreach (var s in steps)
        {
            rules.Advance(s.Seconds);
            if (s.Balance is { } b) rules.BalanceChanged(b);
        }
        Assert.True(phase == rules.State, name);
        Assert.Equal(elapsed, rules.Elapsed, 3);
        Assert.Equal(earned, rules.Earned);
        Assert.Equal(rules.IsOver ? 1 : 0, ended);
    }

    [Fact]
    public void Without_a_countdown_the_run_starts_at_once_and_the_left_time_never_goes_below_zero()
    {
        var rules = new ClockRules(0f, 10f, 5, startBalance: 20);
        Assert.Equal(ClockRules.Phase.Running, rules.State);
        rules.BalanceChanged(24);
        Assert.Equal(4, rules.Earned);
        rules.Advance(30f);
        Assert.Equal(0f, rules.Left);
        Assert.Equal(ClockRules.Phase.Lost, rules.State);
    }
}
