/*
 * Checks how long a finished particle effect stays before its node is destroyed or, when kept for
 * reuse, switched off. Each test arms the component with an extra delay and runs the host until
 * the node goes or turns inactive.
 */
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

public class CleanVfxAutoDestroyTests
{
    /// <summary>
    /// The expected time is the system's duration of 1 s, plus its longest particle lifetime, plus
    /// the 0.35 s passed to Arm. Two constants count with the larger, 3. A curve counts as a flat
    /// 1.5 whatever its scale of 4, and a node without systems gets 0.6 in all before the delay.
    /// </summary>
    public static TheoryData<string, MinMaxCurve?, float> Lifetimes => new()
    {
        { "no systems", null, 0.6f + 0.35f },
        { "constant", MinMaxCurve.Of(2f), 1f + 2f + 0.35f },
        { "two constants", MinMaxCurve.Between(0.5f, 3f), 1f + 3f + 0.35f },
        { "curve", MinMaxCurve.Curve(4f, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 0)), 1f + 1.5f + 0.35f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void An_armed_effect_lives_its_longest_system_then_goes(string label, MinMaxCurve? lifetime, float expected)
    {
        _ = label;
        using var f = new GameFixture(frameTime: 0.05f);
        var node = new Node("Burst");
        if (lifetime is { } lt)
        {
            var ps = node.AddComponent<ParticleSystem>();
            ps.Duration = 1f;
            ps.StartLifetime = lt;
            ps.Looping = false;
            ps.RateOverTime = 0f;
        }
        var auto = node.AddComponent<CleanVfxAutoDestroy>();
        auto.Arm(0.35f);
        Assert.Equal(expected, auto.AliveUntil, 3);
        f.Host.RunUntil(() => !node.IsAlive, 400);
        Assert.False(node.IsAlive);
        // Being gone is not enough: this also rules out a node that was destroyed too early, with
        // a millisecond of tolerance for float error.
        Assert.True(f.Context.Time.TimeSinceStart >= expected - 1e-3f);
    }

    // A copy its owner plays again is switched off when done, not destroyed, and can be armed again.
    [Fact]
    public void A_kept_effect_is_switched_off_when_played_out_and_plays_again()
    {
        using var f = new GameFixture(frameTime: 0.05f);
        var node = new Node("Burst");
        var ps = node.AddComponent<ParticleSystem>();
        ps.Duration = 0.5f;
        ps.StartLifetime = MinMaxCurve.Of(0.5f);
        ps.Looping = false;
        ps.RateOverTime = 0f;
        var auto = node.AddComponent<CleanVfxAutoDestroy>();
        auto.keepForReuse = true;
        for (int round = 0; round < 2; round++)
        {
            // The previous round left the node inactive, so it is switched on before particles are
            // emitted and the timer is armed again.
            node.SetActive(true);
            ps.Emit(10);
            auto.Arm(0.1f);
            f.Host.RunUntil(() => !node.ActiveSelf, 400);
            Assert.True(node.IsAlive);
            Assert.False(node.ActiveSelf);
            Assert.False(auto.IsArmed);
        }
    }
}
