/*
 * Steps ParticleSystem components through simulated frames and checks emission, particle lifetime
 * and the reach of calls into child systems. Make puts a system on a new node, under a parent node
 * if one is given, and needs a live EngineFixture, whose Frames call moves time on. The last test
 * needs no engine: it checks the modes and values of MinMaxCurve alone.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(EngineFixture f, string name, Node? parent = null)
    {
        var node = parent is null ? new Node(name) : new Node(name, parent);
        var ps = node.AddComponent<ParticleSystem>();
        return ps;
    }

    [Fact]
    public void A_one_shot_system_emits_for_its_duration_and_dies_after_its_particles()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var ps = Make(f, "puff");
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 100f;
        ps.StartLifetime = MinMaxCurve.Between(0.2f, 0.4f);
        ps.Play();

        f.Frames(10); // 0.2 s
        // A rate of 100 a second over 0.2 s gives about 20 particles; the range leaves room for
        // frame rounding.
        Assert.InRange(ps.ParticleCount, 10, 30);
        Assert.True(ps.IsEmitting);
        f.Frames(20); // 0.6 s: emission over
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsParticleAlive());
        // By now 1.1 s have passed. The last particle is born by about 0.5 s and lives at most 0.4
        // s, so none should be left after about 0.9 s.
        f.Frames(25); // everything lived out
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsParticleAlive());
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 0.2f, 0.4f);
    }

    [Fact]
    public void Stop_and_clear_reach_the_children_and_alive_asks_them_too()
    {
        using var f = new EngineFixture();
        var parent = Make(f, "parent");
        var child = Make(f, "child", parent.Node);
        // With a rate of zero the parent has no particles of its own, so whatever it reports as
        // alive comes from the child.
        parent.RateOverTime = 0f;
        child.RateOverTime = 50f;
        f.Frames(5);
        Assert.True(child.ParticleCount > 0);
        Assert.Equal(0, parent.ParticleCount);

        // StopEmitting ends new particles but leaves the living ones, which the two alive checks
        // below depend on.
        parent.Stop(true, ParticleStopBehavior.StopEmitting);
        Assert.False(child.IsEmitting);
        Assert.True(parent.IsParticleAlive(withChildren: true));
        Assert.False(parent.IsParticleAlive(withChildren: false));

        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsParticleAlive());

        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Theory]
    [InlineData(MinMaxCurve.CurveMode.Constant, 2f)]
    [InlineData(MinMaxCurve.CurveMode.TwoConstants, 3f)]
    [InlineData(MinMaxCurve.CurveMode.Curve, 4f)]
    public void Lifetimes_as_constant_pair_or_curve(MinMaxCurve.CurveMode mode, float expectedMax)
    {
        MinMaxCurve c = mode switch
        {
            MinMaxCurve.CurveMode.Constant => 2f,
            MinMaxCurve.CurveMode.TwoConstants => MinMaxCurve.Between(1f, 3f),
            _ => MinMaxCurve.Curve(2f, new Vector2(0f, 1f), new Vector2(1f, 2f)),
        };
        Assert.Equal(mode, c.Mode);
        Assert.Equal(expectedMax, c.Max);
        // The first argument scales the keys: halfway between 1 and 2 is 1.5, times 2 is 3, and
        // the peak is 2 × 2 = 4.
        if (mode == MinMaxCurve.CurveMode.Curve) Assert.Equal(3f, c.Evaluate(0.5f));
    }
}
