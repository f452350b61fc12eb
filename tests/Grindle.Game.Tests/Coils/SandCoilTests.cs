/*
 * Checks a single sand coil on its own, without the system that normally drives it: its spawn,
 * pick and drop flights, settling on the ground, its pick collider and being held. Coil builds a
 * small scene and clones one bottle from the shared template; a test then starts a flight and
 * steps frames until the coil leaves that state. Flights run in frame time, so durations are
 * measured by counting frames of Dt and can be late by up to one frame.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Startup;

namespace Grindle.Game.Tests.Coils;

public class SandCoilTests
{
    /// <summary>
    /// Frame length in seconds, finer than the 60 fps used elsewhere, so that ten frames are 0.1 s
    /// and the shortest flight of 0.12 s still spans about twelve frames.
    /// </summary>
    private const float Dt = 0.01f;

    /// <summary>Flat ground whose top is y = 0, and one bottle cloned from the rig's template.</summary>
    private static (GameFixture F, SandCoil Coil) Coil(Vector3? at = null, bool ground = true)
    {
        // Created inside the scene callback but cloned only after the fixture exists, so the clone
        // enters a running game. Each test gets its own copy and may rotate, scale or destroy it.
        Node? template = null;
        var f = new GameFixture(scene =>
        {
            if (ground)
            {
                var g = scene.CreateNode("Ground");
                g.Layer = GameLayers.Ground;
                // The box is 1 m high and centred at -0.5, which puts its top face at y = 0.
                g.Position = new Vector3(0f, -0.5f, 0f);
                g.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            }
            template = CoilBottle.Template(scene);
        }, frameTime: Dt);
        var node = Node.Instantiate(template!, at ?? new Vector3(0f, 2f, 0f), Quaternion.Identity);
        return (f, node.GetComponent<SandCoil>()!);
    }

    /// <summary>
    /// Steps frames while the coil stays in the given state and returns the simulated seconds. It
    /// also stops when the coil is destroyed, and after 200 frames; a flight that hangs therefore
    /// returns 2 s, which the callers' duration ranges reject, instead of looping forever.
    /// </summary>
    private static float RunUntilNot(GameFixture f, SandCoil coil, CoilState state)
    {
        int frames = 0;
        while (coil.IsAlive && coil.State == state && frames < 200)
        {
            f.Frames(1);
            frames++;
        }
        return frames * Dt;
    }

    /// <summary>
    /// Each flight is asked for a time below and above its limits: spawn is held to 0.22 to 0.55 s,
    /// pick to 0.12 to 0.45 s and drop to 0.18 to 0.55 s.
    /// </summary>
    [Theory]
    [InlineData("spawn", 0.1f, 0.22f)]
    [InlineData("spawn", 1f, 0.55f)]
    [InlineData("pick", 0.01f, 0.12f)]
    [InlineData("pick", 1f, 0.45f)]
    [InlineData("drop", 0.05f, 0.18f)]
    [InlineData("drop", 1f, 0.55f)]
    public void Flights_clamp_their_duration(string flight, float asked, float expected)
    {
        var (f, coil) = Coil();
        using var _ = f;
        var state = flight switch { "spawn" => CoilState.Spawning, "pick" => CoilState.Picking, _ => CoilState.Dropping };
        // Every optional argument is null here, so this also shows that a flight runs to its end
        // without position sources, a hand or a callback.
        if (flight == "spawn") coil.BeginSpawnMove(null, null, null, null, asked, null);
        else if (flight == "pick") coil.BeginPickMove(null, asked, false, null);
        else coil.BeginDropMove(new Vector3(0f, 2f, 0f), Quaternion.Identity, new Vector3(1f, 0f, 1f), asked, null);
        Assert.Equal(state, coil.State);
        float took = RunUntilNot(f, coil, state);
        Assert.InRange(took, expected - 0.001f, expected + Dt + 0.001f);
    }

    [Fact]
    public void A_spawn_flight_grows_from_three_quarters_and_lands_facing_world_forward_when_aligned_vertically()
    {
        var (f, coil) = Coil();
        using var _ = f;
        var from = new Vector3(2f, 3f, 2f);
        // Start and landing share x and z, so there is no horizontal direction to face and a
        // heading computed from it would be a zero vector. The coil has to fall back to world
        // forward.
        coil.BeginSpawnMove(() => from, () => new Vector3(2f, 0f, 2f), null, null, 0.3f, null);
        // Read before any frame has run: the starting scale is set by the call itself, so the coil
        // is not shown at full size first.
        Assert.Equal(0.75f, coil.Node.LocalScale.X, 4);
        RunUntilNot(f, coil, CoilState.Spawning);
        Assert.Equal(1f, coil.Node.LocalScale.X, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, coil.Node.Forward) < 1e-3f, $"forward {coil.Node.Forward}");
        Assert.True(coil.CanPick);
        Assert.True(coil.PickCollider!.Enabled);
    }

    [Fact]
    public void The_live_land_target_is_followed_every_frame_and_the_flight_still_ends_on_time()
    {
        var (f, coil) = Coil(ground: false);
        using var _ = f;
        var target = new Vector3(0f, 1f, 2f);
        int landed = 0;
        // The target is passed as a function and captures the local variable, so moving the
        // variable in mid-flight moves the landing point.
        coil.BeginSpawnMove(() => Vector3.Zero, () => target, null, null, 0.3f, _ => landed++);
        f.Frames(10);
        target = new Vector3(5f, 1f, 5f);
        // The ten frames already stepped count for 0.1 s. Redirecting the flight must not restart
        // its clock, so the total still has to come to 0.3 s.
        float took = 0.1f + RunUntilNot(f, coil, CoilState.Spawning);
        Assert.InRange(took, 0.3f - 0.001f, 0.3f + Dt + 0.001f);
        Assert.Equal(1, landed);
        // No ground: it settles at the target's height, pivot 0.25 above the bottle's bottom plus the padding.
        Assert.Equal(5f, coil.Node.Position.X, 3);
        Assert.Equal(5f, coil.Node.Position.Z, 3);
        Assert.Equal(1f + 0.25f + 0.03f, coil.Node.Position.Y, 3);
    }

    [Fact]
    public void Settling_leaves_the_lowest_rendered_point_a_padding_above_the_ground_and_removes_tilt()
    {
        var (f, coil) = Coil(new Vector3(1f, 4f, 1f));
        using var _ = f;
        // The axis is normalised because CreateFromAxisAngle expects a unit vector. It leans away
        // from vertical, so the turn holds real tilt as well as some yaw.
        coil.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0.2f, 0.3f)), 0.7f);
        coil.SettleUprightOnGround();
        Assert.True(Vector3.Distance(Vector3.UnitY, coil.Node.Up) < 1e-3f);
        var bottle = coil.Node.FindChild("Body")!.GetComponent<Grindle.Engine.Rendering.MeshRenderer>()!;
        Assert.Equal(0.03f, bottle.Bounds.Min.Y, 3);
        Assert.Equal(0.03f, coil.groundPadding);
    }

    [Fact]
    public void An_absorbing_pick_calls_back_first_then_destroys_the_coil()
    {
        var (f, coil) = Coil();
        using var _ = f;
        bool aliveInCallback = false;
        var hand = new Node("Hand");
        hand.Position = new Vector3(0f, 1.5f, 1f);
        // The flag is recorded inside the callback, since afterwards the coil is gone. Thirty
        // frames are 0.3 s, enough for the 0.2 s flight and the destruction that follows it.
        coil.BeginPickMove(hand, 0.2f, absorbOnly: true, c => aliveInCallback = c.IsAlive);
        f.Frames(30);
        Assert.True(aliveInCallback);
        Assert.False(coil.IsAlive);
    }

    [Fact]
    public void A_pick_without_a_hand_ends_held_where_it_was_shrunk_to_65_percent()
    {
        var (f, coil) = Coil(new Vector3(3f, 0.5f, 3f));
        using var _ = f;
        coil.BeginPickMove(null, 0.2f, absorbOnly: false, null);
        // The collider goes off when the flight begins, not when it ends, so a coil on its way to
        // the hand can't be picked again.
        Assert.False(coil.PickCollider!.Enabled);
        RunUntilNot(f, coil, CoilState.Picking);
        Assert.Equal(CoilState.Held, coil.State);
        Assert.Equal(new Vector3(3f, 0.5f, 3f), coil.Node.Position);
        Assert.Equal(0.65f, coil.Node.LossyScale.Y, 3);
        Assert.False(coil.CanPick);
    }

    [Fact]
    public void The_pick_sphere_radius_never_lowers_the_pick_radius_and_a_deposited_coil_is_never_pickable()
    {
        var (f, coil) = Coil();
        using var _ = f;
        coil.Node.LocalScale = new Vector3(2f, 2f, 2f);
        // The requested radius is in world units and is divided by the node's scale: 0.95 / 2 =
        // 0.475 locally. PickRadius keeps its larger 2.4.
        coil.EnsurePickCollider(0.95f);
        Assert.Equal(2.4f, coil.PickRadius);
        Assert.Equal(0.95f / 2f, coil.PickCollider!.Radius, 4);
        Assert.True(coil.PickCollider.IsTrigger);
        // 0.1 / 2 would be 0.05, below the smallest allowed local radius.
        coil.EnsurePickCollider(0.1f);
        Assert.Equal(0.2f, coil.PickCollider.Radius, 4); // floor of the local radius

        // The bottle's solid box is switched off; only the trigger sphere takes part.
        Assert.False(coil.Node.FindChild("Body")!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(GameLayers.SandCoil, coil.Node.FindChild("Body")!.Layer);

        // A deposited coil is in state World like one lying on the ground, so the state alone does
        // not tell whether it can be picked; CanPick does.
        coil.MarkDeposited();
        Assert.Equal(CoilState.World, coil.State);
        Assert.False(coil.CanPick);
        Assert.False(coil.PickCollider.Enabled);
        // Asking for the collider again must not switch it back on after the deposit.
        coil.EnsurePickCollider(0.95f);
        Assert.False(coil.PickCollider.Enabled);
    }

    [Fact]
    public void Holding_parents_to_the_hand_and_hides_placeholder_meshes_there()
    {
        var (f, coil) = Coil();
        using var _ = f;
        var hand = new Node("Hand Pos Coil");
        var placeholder = new Node("Placeholder", hand);
        var mr = placeholder.AddComponent<Grindle.Engine.Rendering.MeshRenderer>();
        coil.AttachToHandPose(hand);
        Assert.Equal(CoilState.Held, coil.State);
        Assert.Same(hand, coil.Node.Parent);
        Assert.False(mr.Enabled);
        // The coil is now a child of the same hand, so hiding the placeholders must leave out the
        // coil's own meshes.
        Assert.True(coil.Node.FindChild("Body")!.GetComponent<Grindle.Engine.Rendering.MeshRenderer>()!.Enabled);
    }
}
