using System.Numerics;
using Grindle.Engine.Input;
using Grindle.World;

namespace Grindle.Game.Tests.World;

/// <summary>The float feel on the real player: it stacks on the controller's jump and leaves its slope handling alone.</summary>
public sealed class FloatFeelOnPlayerTests
{
    /// <summary>Jumps once from a slope and measures the hop: apex height, time in the air, fastest fall.</summary>
    private static (float Apex, float Airborne, float FastestFall, float Creep) Hop(bool withFeel)
    {
        using var f = new PlayerFixture(new Vector3(5f, 0f, 5f));
        f.Controller.jumpPower = 2.6f;
        if (withFeel) f.Player.AddComponent<MoonFloatFeel>();
        f.Frames(50);
        var start = f.Player.Position;
        f.Frames(100);
        float creep = Vector3.Distance(start, f.Player.Position);

        f.Input.Feed.TapKey(Key.Space);
        float apex = 0f, fastest = 0f;
        int air = 0;
        for (int i = 0; i < 500; i++)
        {
            f.Frames(1);
            apex = MathF.Max(apex, f.Player.Position.Y - start.Y);
            fastest = MathF.Min(fastest, f.Controller.Body!.Velocity.Y);
            if (!f.Controller.IsGrounded) air++;
            else if (air > 5) break;
        }
        return (apex, air * 0.02f, fastest, creep);
    }

    [Fact]
    public void The_boost_adds_to_the_controllers_jump_and_the_low_gravity_makes_it_float()
    {
        var plain = Hop(withFeel: false);
        var moon = Hop(withFeel: true);

        // Plain: 2.6 m/s at full gravity, about 0.34 m up. Moon: 2.6 + 1.35 m/s, the first few tenths at full
        // gravity (the probe still sees the ground), then about half gravity with a hang at the top.
        Assert.InRange(plain.Apex, 0.25f, 0.45f);
        Assert.InRange(moon.Apex, 1.1f, 2.6f);
        Assert.True(moon.Airborne > plain.Airborne * 3f, $"air time {moon.Airborne} s vs {plain.Airborne} s");
        Assert.True(moon.FastestFall >= -6.5f - 0.1f, $"fell at {moon.FastestFall} m/s");
        // The controller's slope hold still keeps the player standing.
        Assert.True(moon.Creep < 0.02f, $"crept {moon.Creep} m");
    }
}
