/*
 * Tests how a Rigidbody moves: force modes, gravity, kinematic pushing, frozen rotation and
 * repeatable solving. Bodies come from the PhysicsScene builders once a fixture is running, and
 * each frame advances the world by one step of 0.02 s, so expected speeds follow from counting
 * frames.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Mass matters for Force (10 / 2 * 0.02 = 0.1) and Impulse (10 / 2 = 5), but not for
    /// Acceleration (0.2) or VelocityChange (10).
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceCases => new()
    {
        // mode, velocity right after the call, velocity after one 0.02 s step (mass 2, vector 10 along x)
        { ForceMode.Force, 0f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 0f, 10f * 0.02f },
        { ForceMode.Impulse, 5f, 5f },
        { ForceMode.VelocityChange, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Force_modes_act_at_once_or_over_the_very_next_step(ForceMode mode, float now, float afterStep)
    {
        using var f = new EngineFixture();
        var rb = PhysicsScene.Ball("Ball", new Vector3(0, 5, 0));
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(now, rb.Velocity.X, 4);
        f.Frames(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
        f.Frames(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4); // a force lasts one step only
    }

    [Fact]
    public void Gravity_is_the_world_setting_and_can_be_switched_off_per_body()
    {
        using var f = new EngineFixture();
        PhysicsApi.Gravity = new Vector3(0, -2f, 0);
        var falling = PhysicsScene.Ball("Falling", new Vector3(0, 10, 0));
        var floating = PhysicsScene.Ball("Floating", new Vector3(5, 10, 0));
        floating.UseGravity = false;
        f.Frames(1);
        Assert.Equal(-2f * 0.02f, falling.Velocity.Y, 4); // felt on the first step, not one step late
        // With the first frame this makes 50 steps, or one second, so the speed equals the gravity
        // setting.
        f.Frames(49);
        Assert.Equal(-2f, falling.Velocity.Y, 3);
        Assert.Equal(10f, floating.Node.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_pushes_dynamic_bodies_and_is_not_pushed()
    {
        using var f = new EngineFixture();
        // The crate has no floor under it, so its gravity is off to keep it level with the pusher.
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1)).Node.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1)).Node.AddComponent<Rigidbody>();
        crate.UseGravity = false;
        for (int i = 0; i < 100; i++)
        {
            pusher.Node.Position += new Vector3(0.05f, 0, 0);
            f.Frames(1);
        }
        // The pusher travels 100 * 0.05 = 5 units, from -3 to 2. Both boxes are one unit wide, so
        // the crate must end near x = 3; the 2.9 leaves room for slight overlap.
        Assert.Equal(2f, pusher.Node.Position.X, 3);
        Assert.True(crate.Node.Position.X > 2.9f, $"crate at {crate.Node.Position}");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        using var f = new EngineFixture();
        // The two boxes differ just in FreezeRotation and stand 10 units apart, so the free one
        // serves as the control.
        var upright = PhysicsScene.Box("Upright", new Vector3(0, 0, 0), new Vector3(1, 2, 1)).Node.AddComponent<Rigidbody>();
        upright.UseGravity = false;
        upright.FreezeRotation = true;
        var free = PhysicsScene.Box("Free", new Vector3(10, 0, 0), new Vector3(1, 2, 1)).Node.AddComponent<Rigidbody>();
        free.UseGravity = false;
        // Each ball flies at y = 0.8, near the top of a box that reaches y = 1, so the hit also
        // turns a body that is free to rotate.
        var b1 = PhysicsScene.Ball("Bullet1", new Vector3(-2, 0.8f, 0), 0.2f);
        var b2 = PhysicsScene.Ball("Bullet2", new Vector3(8, 0.8f, 0), 0.2f);
        b1.UseGravity = b2.UseGravity = false;
        b1.Velocity = b2.Velocity = new Vector3(8, 0, 0);
        f.Frames(40);
        // The dot product is the cosine of half the turn: above 0.9999 means under about 1.6
        // degrees, below 0.999 more than about 5.
        Assert.True(Quaternion.Dot(upright.Node.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(Quaternion.Dot(free.Node.Rotation, Quaternion.Identity) < 0.999f);
    }

    [Fact]
    public void Same_inputs_give_the_same_pose_with_deterministic_solving()
    {
        Vector3 Run()
        {
            using var f = new EngineFixture();
            PhysicsWorld.For(f.Context).Deterministic = true;
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            // Each crate is shifted 0.3 from the one below, which gives the solver many uneven
            // contacts to work through.
            for (int i = 0; i < 5; i++) PhysicsScene.Box($"Crate{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, 0), Vector3.One).Node.AddComponent<Rigidbody>();
            var probe = PhysicsScene.Ball("Probe", new Vector3(0.2f, 8, 0.1f));
            f.Frames(120);
            return probe.Node.Position;
        }
        // The positions must match exactly, with no tolerance; each run has its own fixture and
        // world.
        Assert.Equal(Run(), Run());
    }
}
