using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

public class CleanVfxAutoDestroyTests
{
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
        Assert.True(f.Context.Time.TimeSinceStart >= expected - 1e-3f);
    }
}
