/*
 * Checks that ray and sphere casts report the right colliders, distances, points and normals for
 * box, sphere and mesh colliders. The engine fixture comes first in each test, since neither the
 * scene helpers nor the static queries are handed a world, and it is disposed when the test ends.
 * Expected numbers follow from the geometry: a 1 m box centred at z 5 has its front face at z 4.5.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.Engine.Tests.Physics;

public sealed class QueryTests
{
    // A row of boxes along +Z: near (z 5, default layer), a trigger (z 10), a far box on the Props layer (z 15).
    private static (EngineFixture F, BoxCollider Near, BoxCollider Trigger, BoxCollider Far) Row()
    {
        var f = new EngineFixture();
        var near = PhysicsScene.Box("Near", new Vector3(0, 0, 5), Vector3.One);
        var trig = PhysicsScene.Box("Trigger", new Vector3(0, 0, 10), Vector3.One, trigger: true);
        var far = PhysicsScene.Box("Far", new Vector3(0, 0, 15), Vector3.One, layer: TestLayers.Props);
        return (f, near, trig, far);
    }

    /// <summary>
    /// Expected names run from nearest to farthest, because the test compares them in sequence and
    /// takes the first as the closest hit. The mask holds one bit per layer. Dropping Props still
    /// lets the trigger's layer through, so there it is the Ignore rule that leaves only Near.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, string[]> RayCases => new()
    {
        { "all layers, triggers in", Layers.AllLayers, QueryTriggerInteraction.Collide, new[] { "Near", "Trigger", "Far" } },
        { "triggers ignored", Layers.AllLayers, QueryTriggerInteraction.Ignore, new[] { "Near", "Far" } },
        { "default rule sees triggers", Layers.AllLayers, QueryTriggerInteraction.UseGlobal, new[] { "Near", "Trigger", "Far" } },
        { "mask drops the default layer", 1 << TestLayers.Props, QueryTriggerInteraction.Collide, new[] { "Far" } },
        { "mask drops props", ~(1 << TestLayers.Props), QueryTriggerInteraction.Ignore, new[] { "Near" } },
        { "empty mask", 0, QueryTriggerInteraction.Collide, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_and_sphere_casts_honour_mask_and_trigger_rule(string label, int mask, QueryTriggerInteraction rule, string[] expected)
    {
        _ = label;
        var (f, _, _, _) = Row();
        // A deconstructed variable can't carry a using declaration, so a second name ties the
        // fixture's disposal to the end of the test.
        using var _f = f;
        // Off the axis but inside the half extent of 0.5, so the ray meets each front face away
        // from its centre and edges.
        var origin = new Vector3(0.2f, 0.1f, 0f);

        var all = PhysicsApi.RaycastAll(origin, Vector3.UnitZ, 100f, mask, rule);
        Assert.Equal(expected, all.Select(h => h.Node!.Name).ToArray());

        bool any = PhysicsApi.Raycast(origin, Vector3.UnitZ, out var closest, 100f, mask, rule);
        Assert.Equal(expected.Length > 0, any);
        if (any) Assert.Equal(expected[0], closest.Node!.Name);

        // At most three hits go into twelve slots, so nothing is cut off here. Take(n) leaves out
        // slots the latest call did not fill, which matters because the sphere cast reuses the
        // buffer.
        var buffer = new RaycastHit[12];
        int n = PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitZ, buffer, 100f, mask, rule);
        Assert.Equal(all.Select(h => (h.Collider, h.Distance)), buffer.Take(n).Select(h => (h.Collider, h.Distance)));

        // With radius 0.3 the sphere covers x -0.1 to 0.5 and y -0.2 to 0.4, within the boxes, so
        // it must find the same row as the ray.
        var sphereAll = PhysicsApi.SphereCastAll(origin, 0.3f, Vector3.UnitZ, 100f, mask, rule);
        Assert.Equal(expected, sphereAll.Select(h => h.Node!.Name).ToArray());
        n = PhysicsApi.SphereCastNonAlloc(origin, 0.3f, Vector3.UnitZ, buffer, 100f, mask, rule);
        Assert.Equal(sphereAll.Select(h => h.Collider), buffer.Take(n).Select(h => h.Collider));
        any = PhysicsApi.SphereCast(origin, 0.3f, Vector3.UnitZ, out var sphereClosest, 100f, mask, rule);
        Assert.Equal(expected.Length > 0, any);
        if (any) Assert.Equal(expected[0], sphereClosest.Node!.Name);
    }

    [Fact]
    public void Ray_hit_gives_point_normal_distance_and_respects_max_distance()
    {
        var (f, near, _, _) = Row();
        using var _f = f;
        Assert.True(PhysicsApi.Raycast(new Vector3(0.2f, 0.1f, 0f), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        // The box centre at 5 less half its size gives 4.5. The last cast, limited to 4.4, ends
        // 0.1 short of that face and must miss.
        Assert.Equal(4.5f, hit.Distance, 3);
        AssertNear(new Vector3(0.2f, 0.1f, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.False(PhysicsApi.Raycast(new Vector3(0.2f, 0.1f, 0f), Vector3.UnitZ, out _, 4.4f));
    }

    [Fact]
    public void A_ray_or_sphere_starting_inside_a_box_skips_that_box()
    {
        var (f, near, _, far) = Row();
        using var _f = f;
        var inside = new Vector3(0f, 0f, 5f);
        // The rule skips Trigger, and Near is skipped because the ray starts at its centre, which
        // leaves Far as the first hit.
        Assert.True(PhysicsApi.Raycast(inside, Vector3.UnitZ, out var hit, 100f, Layers.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        Assert.DoesNotContain(PhysicsApi.RaycastAll(inside, Vector3.UnitZ, 100f), h => h.Collider == near);
        Assert.True(PhysicsApi.SphereCast(inside, 0.2f, Vector3.UnitZ, out hit, 100f, Layers.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Sphere_cast_hit_reports_the_touched_point_and_the_surface_normal()
    {
        using var f = new EngineFixture();
        var box = PhysicsScene.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        Assert.True(PhysicsApi.SphereCast(new Vector3(0.5f, 0.3f, 0f), 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 2);      // face at z 9, minus the radius
        Assert.Equal(9f, hit.Point.Z, 2);
        // The point lies on the wall straight ahead of the sphere's centre, so it keeps x 0.5,
        // while Distance measures how far the centre travelled.
        Assert.Equal(0.5f, hit.Point.X, 2);
        AssertNear(-Vector3.UnitZ, hit.Normal, 1e-2f);

        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0, -10), 1f);
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 3f, -10f), 0.5f, -Vector3.UnitY, out hit, 10f));
        Assert.Same(ball, hit.Collider);
        // The centres are 3 apart at the start and 1 + 0.5 apart on contact, so the sphere travels
        // 1.5.
        Assert.Equal(1.5f, hit.Distance, 2);
        AssertNear(new Vector3(0, 1, -10), hit.Point, 1e-2f);
        AssertNear(Vector3.UnitY, hit.Normal, 1e-2f);
    }

    [Fact]
    public void Static_colliders_follow_their_node_rotation_and_scale()
    {
        using var f = new EngineFixture();
        var box = PhysicsScene.Box("Plank", new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        box.Node.LocalScale = new Vector3(6, 1, 1);
        box.Node.Rotation = Grindle.Engine.Mathematics.Rotations.Euler(0, 90, 0); // long axis now along z
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        // Scaling makes the box 6 long and the turn lays that length along z, so the near face is
        // at 10 - 3 = 7; with either change missing it would be at 9.5. No frame has run since the
        // changes, so the query has to see the new transform by itself.
        Assert.Equal(7f, hit.Distance, 2);

        box.Node.Position = new Vector3(0, 0, 20);
        f.Frames(1);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(17f, hit.Distance, 2);

        box.Node.SetActive(false);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void Mesh_collider_is_hit_from_its_front_only_and_once_per_collider()
    {
        using var f = new EngineFixture();
        var n = new Node("Floor");
        var mesh = n.AddComponent<MeshCollider>();
        // Two triangles forming a 4 × 4 m floor at y 0, front facing up.
        mesh.SetMesh(new[] { new Vector3(-2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, -2) }, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.True(PhysicsApi.Raycast(new Vector3(0.3f, 5, 0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);
        AssertNear(Vector3.UnitY, hit.Normal);
        // The same spot from below meets the back of the triangle, which must not count.
        Assert.False(PhysicsApi.Raycast(new Vector3(0.3f, -5, 0.1f), Vector3.UnitY, out _, 10f));
        Assert.Single(PhysicsApi.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10f)); // through the shared edge
    }

    [Fact]
    public void Non_alloc_forms_keep_the_nearest_hits_when_the_buffer_is_small()
    {
        using var f = new EngineFixture();
        // Boxes stand at z 2, 4 and so on up to 40. Twelve slots hold B0 to B11, the last at z 24,
        // and the eight farther ones must be dropped.
        for (int i = 0; i < 20; i++) PhysicsScene.Box($"B{i}", new Vector3(0, 0, 2 + i * 2), new Vector3(1, 1, 0.5f));
        var buffer = new RaycastHit[12];
        int n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f);
        Assert.Equal(12, n);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"B{i}"), buffer.Select(h => h.Node!.Name));
        n = PhysicsApi.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.UnitZ, buffer, 100f);
        Assert.Equal(12, n);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"B{i}"), buffer.Select(h => h.Node!.Name));
    }

    /// <summary>
    /// Compares by the distance between the two points, not component by component; sphere casts
    /// pass a wider tolerance of 1e-2.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_static_collider_switched_off_and_on_is_found_where_and_as_big_as_it_is_now()
    {
        using var f = new EngineFixture();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0, 5), 0.5f);
        float? Hit(float x) => PhysicsApi.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var h, 50f) ? h.Distance : null;
        Assert.Equal(4.5f, Hit(0)!.Value, 3);

        // The steps build on each other: the ball stays at x 2 once moved and keeps radius 1 once
        // grown. That gives 5 - 1 = 4 at x 2, while the ball spans x 1 to 3 and the ray at x 0
        // still misses.
        var steps = new (string What, Action Change, float? AtZero, float? AtTwo)[]
        {
            ("off", () => ball.Enabled = false, null, null),
            ("on again", () => ball.Enabled = true, 4.5f, null),
            ("moved while off", () => { ball.Enabled = false; ball.Node.Position = new Vector3(2, 0, 5); ball.Enabled = true; }, null, 4.5f),
            ("grown while off", () => { ball.Enabled = false; ball.Radius = 1f; ball.Enabled = true; }, null, 4f),
            ("node off and on", () => { ball.Node.SetActive(false); ball.Node.SetActive(true); }, null, 4f),
            ("destroyed", () => ball.Node.Destroy(), null, null),
        };
        foreach (var (what, change, atZero, atTwo) in steps)
        {
            change();
            f.Frames(1);
            Assert.True(Nearly(atZero, Hit(0)), $"{what}: at x 0 {Hit(0)}");
            Assert.True(Nearly(atTwo, Hit(2)), $"{what}: at x 2 {Hit(2)}");
        }
        // Destroying the node must also take its collider out of the world's count, not just hide
        // it from rays.
        Assert.Equal(0, PhysicsWorld.For(f.Context).ColliderCount);
    }

    /// <summary>
    /// A null expectation matches only a null result, and an expected distance fails on a miss
    /// because the pattern rejects null.
    /// </summary>
    private static bool Nearly(float? expected, float? actual) =>
        expected is null ? actual is null : actual is { } a && MathF.Abs(a - expected.Value) < 1e-3f;
}
