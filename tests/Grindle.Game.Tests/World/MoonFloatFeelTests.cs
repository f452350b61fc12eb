using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Physics;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public sealed class MoonFloatFeelTests
{
    private const float G = 9.81f;
    private const float Step = 0.02f;

    /// <summary>A 1 kg, 2 m capsule with the float feel, high in the air or resting on a floor, one fixed step per frame.</summary>
    private static (GameFixture F, Rigidbody Body, MoonFloatFeel Feel) Rig(bool onFloor, Action<MoonFloatFeel>? configure = null)
    {
        var f = new GameFixture(frameTime: Step);
        PhysicsWorld.For(f.Context).Deterministic = true;
        if (onFloor)
        {
            var floor = new Node("Floor") { Position = new Vector3(0f, -0.5f, 0f) };
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        }
        var node = new Node("Player") { Position = new Vector3(0f, onFloor ? 1f : 100f, 0f) };
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var body = node.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var feel = node.AddComponent<MoonFloatFeel>();
        configure?.Invoke(feel);
        f.Frames(onFloor ? 30 : 1);
        return (f, body, feel);
    }

    [Theory]
    // gravityScale, apexHang, vertical speed before the step, expected vertical acceleration in g
    [InlineData(0.48f, 0f, -3f, -0.48f)]     // airborne share of gravity
    [InlineData(1.0f, 0f, -3f, -1f)]         // 1 or more: plain gravity
    [InlineData(1.6f, 0f, -3f, -1f)]
    [InlineData(0.1f, 0f, -3f, -0.25f)]      // below 0.25 behaves like 0.25
    [InlineData(0.48f, 0.4f, 0f, -0.08f)]    // at the very top: 0.48 g − 0.4 g
    [InlineData(0.48f, 0.4f, 0.9f, -0.28f)]  // half way to the threshold: half the lift
    [InlineData(0.48f, 0.4f, -0.9f, -0.28f)] // the same falling
    [InlineData(0.48f, 0.4f, 2.5f, -0.48f)]  // faster than 1.8 m/s: no lift
    [InlineData(0.48f, 0f, 0f, -0.48f)]      // hang switched off
    public void Airborne_the_body_feels_a_share_of_gravity_and_a_hang_at_the_top(float scale, float hang, float vy, float expectedG)
    {
        var (f, body, _) = Rig(false, feel =>
        {
            feel.gravityScale = scale;
            feel.apexHang = hang;
        });
        using (f)
        {
            body.Velocity = new Vector3(0f, vy, 0f);
            f.Frames(1);
            Assert.Equal(vy + expectedG * G * Step, body.Velocity.Y, 3);
        }
    }

    [Fact]
    public void A_fast_fall_is_capped_and_the_horizontal_speed_kept()
    {
        var (f, body, feel) = Rig(false, feel => feel.apexHang = 0f);
        using (f)
        {
            body.Velocity = new Vector3(3f, -12f, -1f);
            f.Frames(1);
            // Capped at the step, then that step's share of gravity.
            Assert.Equal(-feel.maxFallSpeed - 0.48f * G * Step, body.Velocity.Y, 3);
            Assert.Equal(3f, body.Velocity.X, 4);
            Assert.Equal(-1f, body.Velocity.Z, 4);

            feel.maxFallSpeed = 0f; // switched off
            body.Velocity = new Vector3(0f, -12f, 0f);
            f.Frames(1);
            Assert.Equal(-12f - 0.48f * G * Step, body.Velocity.Y, 3);
        }
    }

    [Fact]
    public void On_the_ground_only_plain_gravity_acts_and_the_jump_key_kicks_once()
    {
        var (f, body, feel) = Rig(true);
        using (f)
        {
            Assert.True(feel.IsGrounded);
            Assert.Equal(0f, body.Velocity.Y, 2);

            var feed = InputSystem.For(f.Context).Feed;
            feed.SetKey(Key.Space, true);
            f.Frames(1);
            float kicked = body.Velocity.Y;
            Assert.InRange(kicked, feel.extraJumpBoost - G * Step - 0.05f, feel.extraJumpBoost + 0.05f);

            // Held down: no second kick; airborne the lighter gravity acts.
            f.Frames(1);
            Assert.True(body.Velocity.Y <= kicked);
            feed.SetKey(Key.Space, false);
        }
    }

    [Fact]
    public void The_boost_scales_with_mass_and_is_off_at_zero()
    {
        foreach (var (mass, boost, expected) in new[] { (2f, 1.35f, 0.675f), (1f, 0f, 0f) })
        {
            var (f, body, feel) = Rig(true, feel => feel.extraJumpBoost = boost);
            using (f)
            {
                body.Mass = mass;
                InputSystem.For(f.Context).Feed.SetKey(Key.Space, true);
                f.Frames(1);
                Assert.InRange(body.Velocity.Y, expected - G * Step - 0.05f, expected + 0.05f);
            }
        }
    }
}
