/*
 * Checks how a patrolling asteroid picks its route, hovers over it and faces along it. Tests open
 * a GameFixture, build the patrol (mostly through Asteroid, which sets its fields before the node
 * receives it), then either pose it directly with SetPhases or let frames run. SetPhases takes the
 * share of the route covered, the bob phase and the wander phase, and the pose can be read back at
 * once without a frame. Expected positions are worked out by hand from the route plus the hover
 * height, so wander is held at zero unless a test is about it.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Splines;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public sealed class AsteroidPatrolTests
{
    /// <summary>
    /// Neighbours in this list lie 10 m apart, so the closed route measures 40 m and the open one
    /// 30 m. The order matters, as the expected facings depend on which corners come before and
    /// after.
    /// </summary>
    private static readonly Vector3[] Square =
    {
        new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f),
    };

    /// <summary>An asteroid at <paramref name="start"/>, configured before it wakes; no ground unless the test adds some.</summary>
    private static AsteroidPatrol Asteroid(Vector3 start, Action<AsteroidPatrol> configure)
    {
        var node = new Node("Asteroid") { Position = start, Tag = GameTags.Aster };
        // Wander is zeroed before configure runs, so a test can still override it; otherwise it
        // would push the asteroid off the hand-computed points.
        var patrol = new AsteroidPatrol { wanderRadius = 0f };
        configure(patrol);
        node.AddComponent(patrol);
        return patrol;
    }

    private static List<Node?> Waypoints(params Vector3[] points) =>
        points.Select((p, i) => (Node?)new Node($"WP {i}") { Position = p }).ToList();

    /// <summary>
    /// The tolerance is a straight-line distance over all three axes, and facings are passed looser
    /// values than positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.002f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With 40 m of route, t 0.25 is 10 m along, which is waypoint 1 at (10, 0, 0). There P2 − P0
    /// is (10, 0, 10), or 0.7071 on X and Z once normalised. At t 0 the neighbours are P1 and P3,
    /// giving (10, 0, −10).
    /// </summary>
    [Theory]
    // pathT, expected route point, expected flat facing
    [InlineData(0.25f, 10f, 0f, 0f, 0.7071f, 0.7071f)] // on waypoint 1: facing along (P2 − P0)
    [InlineData(0.50f, 10f, 0f, 10f, -0.7071f, 0.7071f)]
    [InlineData(0.00f, 0f, 0f, 0f, 0.7071f, -0.7071f)] // the loop wraps: P0 is the last waypoint
    public void On_a_waypoint_loop_it_sits_over_the_curve_at_the_bob_height_and_faces_along_it(float t, float px, float py, float pz, float fx, float fz)
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p => p.waypoints = Waypoints(Square));
        patrol.SetPhases(t, MathF.PI / 2f, 0f); // top of the bob: the peak height
        Assert.Equal(AsteroidPatrol.PathMode.Waypoints, patrol.ResolvedMode);
        // The length is the sum of the four straight sides, 4 × 10, although the route bends
        // smoothly through its corners.
        Assert.Equal(40f, patrol.PathLength, 3);
        AssertNear(new Vector3(px, py + patrol.floatPeak, pz), patrol.Node.Position);
        // The facing comes from a short difference along the curve, one-sided on a waypoint: close to the tangent.
        AssertNear(new Vector3(fx, 0f, fz), patrol.Node.Forward, 0.05f);
    }

    [Fact]
    public void Straight_segments_without_smoothing_and_an_open_route_ending_on_its_last_waypoint()
    {
        using var f = new GameFixture();
        var straight = Asteroid(Vector3.Zero, p =>
        {
            p.waypoints = Waypoints(Square);
            // Without smoothing the point half way along a side stays at z 0; a curve through the
            // corners would bow away from it.
            p.pathSmoothing = 0f;
        });
        straight.SetPhases(0.125f, -MathF.PI / 2f, 0f); // half way along the first side, bottom of the bob
        AssertNear(new Vector3(5f, straight.floatValley, 0f), straight.Node.Position);

        var open = Asteroid(Vector3.Zero, p =>
        {
            p.waypoints = Waypoints(Square);
            p.loop = false;
            p.moveSpeed = 50f;
        });
        // An open route drops the closing side from the last waypoint back to the first: 3 × 10 m.
        Assert.Equal(30f, open.PathLength, 3);
        f.Frames(600); // there within a second, then the smoothed position settles
        // Compared exactly, because an open route holds at 1 instead of wrapping back to 0.
        Assert.Equal(1f, open.PathT);
        // X and Z alone are compared, since the height depends on where the bob happens to be
        // after those frames.
        var end = open.Node.Position;
        Assert.Equal(0f, end.X, 2);
        Assert.Equal(10f, end.Z, 2);
    }

    [Fact]
    public void Two_waypoints_in_a_loop_go_back_and_forth_over_twice_their_distance()
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p => p.waypoints = Waypoints(new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f)));
        // The loop counts 6 m out and 6 m back. So t 0.25 is 3 m out, and t 0.75 is 9 m along,
        // which is 3 m short of home again.
        Assert.Equal(12f, patrol.PathLength, 3);
        patrol.SetPhases(0.25f, MathF.PI / 2f, 0f);
        Assert.Equal(3f, patrol.Node.Position.X, 2); // half way out
        patrol.SetPhases(0.75f, MathF.PI / 2f, 0f);
        Assert.Equal(3f, patrol.Node.Position.X, 2); // half way back
        // Both phases give the same X, so the facing is what tells the way back from the way out.
        Assert.True(patrol.Node.Forward.X < -0.99f);
    }

    [Fact]
    public void A_spline_route_follows_the_spline_by_distance()
    {
        using var f = new GameFixture();
        // The holder is moved off the origin to show that spline points are local to it: half of
        // the 20 m lands at (2, 1, 10) in the world, not (0, 0, 10).
        var holder = new Node("Route") { Position = new Vector3(2f, 1f, 0f) };
        var container = holder.AddComponent<SplineContainer>();
        container.Splines.Add(new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 20f) }, closed: false));
        var patrol = Asteroid(Vector3.Zero, p => p.spline = container);
        Assert.Equal(AsteroidPatrol.PathMode.Spline, patrol.ResolvedMode);
        Assert.Equal(20f, patrol.PathLength, 2);
        patrol.SetPhases(0.5f, MathF.PI / 2f, 0f);
        AssertNear(new Vector3(2f, 1f + patrol.floatPeak, 10f), patrol.Node.Position, 0.02f);
        AssertNear(Vector3.UnitZ, patrol.Node.Forward, 0.01f);
    }

    [Theory]
    [InlineData(AsteroidPatrol.PathMode.Auto, 0)]
    [InlineData(AsteroidPatrol.PathMode.Auto, 1)]
    [InlineData(AsteroidPatrol.PathMode.Waypoints, 1)] // too few points for its mode: the circle
    [InlineData(AsteroidPatrol.PathMode.FreeOrbit, 4)]
    public void Without_a_usable_route_it_circles_its_start(AsteroidPatrol.PathMode mode, int points)
    {
        using var f = new GameFixture();
        var start = new Vector3(5f, 2f, -3f);
        var patrol = Asteroid(start, p =>
        {
            p.pathMode = mode;
            p.waypoints = Waypoints(Square.Take(points).ToArray());
        });
        // The length is the circumference, which shows that the circle was chosen and not a route
        // through the given points.
        Assert.Equal(MathF.Tau * patrol.orbitRadius, patrol.PathLength, 3);
        patrol.SetPhases(0.25f, MathF.PI / 2f, 0f);
        // A quarter of the circle is 90 degrees, where the cosine is 0 and the sine 1, so the
        // offset from the start lies wholly on +Z and the travel there points along −X.
        AssertNear(start + new Vector3(0f, patrol.orbitHeight + patrol.floatPeak, patrol.orbitRadius), patrol.Node.Position);
        AssertNear(-Vector3.UnitX, patrol.Node.Forward, 0.01f);
    }

    [Fact]
    public void Its_body_turns_kinematic_and_its_own_colliders_never_count_as_ground()
    {
        using var f = new GameFixture();
        var ground = new Node("Ground") { Position = new Vector3(0f, -1f, 0f) };
        // Centred at y −1 and 2 m high, so its top face is at y 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 2f, 100f);
        var node = new Node("Asteroid") { Position = new Vector3(0f, 5f, 0f) };
        node.AddComponent<SphereCollider>().Radius = 1.5f;
        var rock = new Node("Chunk", node) { LocalPosition = new Vector3(0f, -1f, 0f) };
        rock.AddComponent<SphereCollider>().Radius = 0.8f;
        var body = node.AddComponent<Rigidbody>();
        var patrol = new AsteroidPatrol { pathMode = AsteroidPatrol.PathMode.FreeOrbit, orbitHeight = 0f, wanderRadius = 0f };
        // Added after the colliders and the body it has to find. No frame runs before the asserts,
        // so the body is switched over as the component joins the node.
        node.AddComponent(patrol);

        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        patrol.SetPhases(0f, -MathF.PI / 2f, 0f);
        // Hovering the valley height over the box top (y 0), not over its own spheres.
        Assert.Equal(patrol.floatValley, node.Position.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(-1.3f)]
    [InlineData(2.9f)]
    public void With_no_top_hang_the_height_is_a_plain_sine_with_a_slight_wobble(float phase)
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p =>
        {
            p.topHang = 0f;
            p.floatValley = 0.5f;
            p.floatPeak = 1.5f;
        });
        // The band is 1 m wide, so phase 0 gives 0.5 + 0.5 + 0 = 1.0. The wobble term is zero at a
        // quarter turn either way, which leaves the peak and valley heights exact.
        float expected = 0.5f + (1f + MathF.Sin(phase)) / 2f + 0.04f * MathF.Sin(2f * phase);
        Assert.Equal(expected, patrol.EvaluateSpringHeight(phase), 4);
    }

    [Fact]
    public void A_sideways_forward_axis_points_the_model_x_axis_along_the_travel()
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p =>
        {
            p.waypoints = Waypoints(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 400f));
            p.loop = false;
            p.forwardAxis = Vector3.UnitX;
            p.pitchFollow = 0f;
            p.moveSpeed = 1f;
        });
        // Starting half way leaves 200 m ahead at 1 m/s, so the asteroid is still travelling when
        // its facing is read.
        patrol.SetPhases(0.5f, 0f, 0f);
        f.Frames(240);
        AssertNear(Vector3.UnitZ, patrol.Node.Right, 0.02f);
    }

    [Fact]
    public void Wander_drifts_it_off_the_route_within_its_radius()
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p =>
        {
            p.pathMode = AsteroidPatrol.PathMode.FreeOrbit;
            p.orbitRadius = 6f;
            p.orbitHeight = 0f;
        });
        // Set after the patrol was built, so the radius has to be read when the pose is computed
        // and not remembered from the start.
        patrol.wanderRadius = 0.45f;
        patrol.SetPhases(0f, MathF.PI / 2f, MathF.PI / 2f);
        // At t 0 the route point is (6, 0, 0) travelling +z: the wander's side is +x (sin ψ = 1), its forward share 0.55 r cos(0.73 ψ).
        var expected = new Vector3(6f + 0.45f, patrol.floatPeak, 0.45f * 0.55f * MathF.Cos(0.73f * MathF.PI / 2f));
        AssertNear(expected, patrol.Node.Position);
    }

    [Fact]
    public void Editing_keeps_the_hover_band_open_and_the_axis_usable()
    {
        using var f = new GameFixture();
        var patrol = Asteroid(Vector3.Zero, p => { });
        patrol.floatValley = 0f;
        patrol.floatPeak = -1f;
        patrol.forwardAxis = Vector3.Zero;
        // Here a valley of 0 rises to 0.02 and a peak of −1 to 0.05, which keeps the peak above
        // the valley. A zero axis has no direction to turn along the travel, so it becomes +Z.
        patrol.OnValidate();
        Assert.Equal(0.05f, patrol.floatPeak, 5);
        Assert.Equal(0.02f, patrol.floatValley, 5);
        Assert.Equal(Vector3.UnitZ, patrol.forwardAxis);
    }
}
