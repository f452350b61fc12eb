/*
 * Checks terrain collision against the height data behind it, along with digging, streamed
 * triangles and layer weights. Rays are judged by the data's interpolated height or by a slow
 * march along the ray, so the expected value does not come from the query under test. Bodies are
 * also run for many frames to show that they rest on the surface the height data describes.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.Engine.Tests.Physics;

public sealed class TerrainTests
{
    private static readonly Vector3 Corner = new(-20f, 1f, -30f);
    private static readonly Vector3 Size = new(40f, 10f, 40f);
    private const int Res = 33;

    [Fact]
    public void Vertical_rays_through_every_grid_vertex_and_along_every_edge_hit_at_the_sampled_height()
    {
        using var f = new EngineFixture();
        var terrain = PhysicsScene.Terrain(Corner, Res, Size, PhysicsScene.Hills);
        var data = terrain.Data!;
        // 40 m over 32 cells gives 1.25 m, a binary fraction, so the sample positions carry no
        // rounding.
        float cell = Size.X / (Res - 1);
        int misses = 0, wrong = 0, rays = 0;
        for (int z = 0; z < Res; z++)
            for (int x = 0; x < Res; x++)
                for (int k = 0; k < 3; k++)
                {
                    // k 0: the vertex; k 1: midway along the x edge; k 2: midway along the cell diagonal.
                    if (k > 0 && (x == Res - 1 || z == Res - 1)) continue;
                    // For k 2 both offsets apply, which gives the cell's centre, a point on either
                    // diagonal.
                    float lx = x * cell + (k >= 1 ? cell * 0.5f : 0f);
                    float lz = z * cell + (k == 2 ? cell * 0.5f : 0f);
                    var top = Corner + new Vector3(lx, 50f, lz);
                    rays++;
                    if (!PhysicsApi.Raycast(top, -Vector3.UnitY, out var hit, 100f)) { misses++; continue; }
                    float expected = Corner.Y + data.GetInterpolatedHeight(lx, lz);
                    if (MathF.Abs(hit.Point.Y - expected) > 1e-3f || hit.Collider != terrain) wrong++;
                }
        // 33 × 33 vertices plus 2 × 32 × 32 midpoints make 3,137 rays, so the zero counts below
        // can't come from skipped loops.
        Assert.True(rays > 3000);
        Assert.Equal(0, misses);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Slanted_rays_agree_with_a_fine_march_and_miss_from_below()
    {
        using var f = new EngineFixture();
        var terrain = PhysicsScene.Terrain(Corner, Res, Size, PhysicsScene.Hills);
        var rnd = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var o = Corner + new Vector3((float)rnd.NextDouble() * 40f, 12f + (float)rnd.NextDouble() * 5f, (float)rnd.NextDouble() * 40f);
            // Before normalising, y lies between -0.3 and -1.3, so each ray points down.
            var d = Vector3.Normalize(new Vector3((float)rnd.NextDouble() - 0.5f, -0.3f - (float)rnd.NextDouble(), (float)rnd.NextDouble() - 0.5f));
            float marched = March(terrain.Node.GetComponent<Grindle.Engine.Terrains.Terrain>()!, o, d);
            bool any = PhysicsApi.Raycast(o, d, out var hit, 200f);
            // NaN means the march left the grid before reaching ground, and then the ray has to
            // miss too.
            Assert.Equal(!float.IsNaN(marched), any);
            // The march stops at the first step under the ground, up to 5 mm late, so the window
            // reaches further back than forward.
            if (any) Assert.InRange(hit.Distance, marched - 0.02f, marched + 0.01f);
            if (any) Assert.True(hit.Normal.Y > 0f);
        }
        Assert.False(PhysicsApi.Raycast(Corner + new Vector3(10, -5, 10), Vector3.UnitY, out _, 100f));
    }

    /// <summary>First distance where the point drops below the sampled ground, stepping 5 mm; NaN when off the grid.</summary>
    private static float March(Grindle.Engine.Terrains.Terrain t, Vector3 o, Vector3 d)
    {
        for (float s = 0; s < 200f; s += 0.005f)
        {
            var p = o + d * s;
            // Tested before sampling, so a point beyond the grid ends the march instead of being
            // given a height.
            if (!t.ContainsWorldPoint(p)) return float.NaN;
            // SampleHeight counts from the terrain's corner, so the corner's own height is added.
            if (p.Y <= t.Corner.Y + t.SampleHeight(p)) return s;
        }
        return float.NaN;
    }

    [Fact]
    public void Digging_changes_heights_events_rays_and_the_collider_that_bodies_land_on()
    {
        using var f = new EngineFixture();
        // 17 samples over 16 m make 1 m cells, so world x and z equal sample indices; 0.5 of 10 m
        // puts the ground at 5 m.
        var terrain = PhysicsScene.Terrain(Vector3.Zero, 17, new Vector3(16, 10, 16), (_, _) => 0.5f);
        var data = terrain.Data!;
        TerrainRegion? changed = null;
        data.HeightsChanged += (_, r) => changed = r;
        int version = data.HeightsVersion;

        var block = data.GetHeights(6, 6, 5, 5);
        for (int z = 0; z < 5; z++) for (int x = 0; x < 5; x++) block[z, x] = 0.2f;
        data.SetHeights(6, 6, block);
        Assert.Equal(new TerrainRegion(6, 6, 5, 5), changed);
        Assert.True(data.HeightsVersion > version);
        Assert.Equal(0.2f, data.GetHeight(8, 8));
        Assert.Equal(2f, Grindle.Engine.Terrains.Terrain.Active!.SampleHeight(new Vector3(8, 0, 8)), 4);

        Assert.True(PhysicsApi.Raycast(new Vector3(8, 20, 8), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(2f, hit.Point.Y, 3);

        // A ball dropped into the pit settles on the rebuilt triangles, not on the old surface at 5 m.
        var ball = PhysicsScene.Ball("Ball", new Vector3(8, 4, 8), 0.3f, TestLayers.Props);
        f.Frames(150);
        // 2 m of ground plus the 0.3 m radius puts the centre near 2.3.
        Assert.InRange(ball.Node.Position.Y, 2.2f, 2.4f);
    }

    [Fact]
    public void A_big_terrain_holds_triangles_only_near_bodies_and_casts_and_bodies_never_fall_through()
    {
        using var f = new EngineFixture();
        // 129 × 129 samples over 128 m: 32,768 triangles in all, gently rolling.
        var terrain = PhysicsScene.Terrain(new Vector3(-64, 0, -64), 129, new Vector3(128, 10, 128),
            (x, z) => 0.2f + 0.05f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
        float Ground(float x, float z) => Grindle.Engine.Terrains.Terrain.Active!.SampleHeight(new Vector3(x, 0, z));

        var ball = PhysicsScene.Ball("Ball", new Vector3(30, Ground(30, 30) + 3f, 30), 0.3f, TestLayers.Props);
        f.Frames(120);
        Assert.InRange(ball.Node.Position.Y - Ground(30, 30), 0.2f, 0.45f);
        int resting = terrain.Stream!.TriangleCount;
        // Only cells near the resting ball may hold triangles, at most 200 of the 32,768.
        Assert.InRange(resting, 2, 200);

        // A sphere cast far from any body still meets the ground where the grid puts it.
        Assert.True(PhysicsApi.SphereCast(new Vector3(-40, 12, -40), 0.25f, -Vector3.UnitY, out var hit, 30f));
        Assert.InRange(hit.Point.Y, Ground(-40, -40) - 0.05f, Ground(-40, -40) + 0.05f);

        // A long, shallow, slanting cast (a look toward the horizon) meets the ground far off, and brings in
        // a band of cells along its path rather than the square its ends span.
        int before = terrain.Stream!.TriangleCount;
        var from = new Vector3(-50, Ground(-50, 50) + 1.5f, 50);
        var dir = Vector3.Normalize(new Vector3(40, -1.3f, -40));
        Assert.True(PhysicsApi.SphereCast(from, 0.3f, dir, out var far, 64f));
        Assert.InRange(far.Point.Y, Ground(far.Point.X, far.Point.Z) - 0.35f, Ground(far.Point.X, far.Point.Z) + 0.35f);
        Assert.True(far.Distance > 20f, $"met the ground at {far.Distance} m");
        // 64 m along this direction spans about 45 m in x and in z. With 1 m cells that square
        // would hold some 4,000 triangles, so a count under 800 means only a band was filled.
        Assert.InRange(terrain.Stream!.TriangleCount - before, 2, 800);

        // Rolling fast across the terrain, the ball stays on it, and the cells it left behind leave again.
        ball.UseGravity = true;
        for (int i = 0; i < 300; i++)
        {
            // Only x and z are forced; keeping y leaves falling and ground contact to the
            // simulation.
            ball.Velocity = new Vector3(-12f, ball.Velocity.Y, -9f);
            f.Frames(1);
            var p = ball.Node.Position;
            // Stops short of the terrain's edge at -64, past which there is no ground to test.
            if (p.X < -55 || p.Z < -55) break;
            Assert.True(p.Y > Ground(p.X, p.Z) - 0.05f, $"under the ground at {p}");
        }
        // The ball began at x 30, so this shows that it really crossed the terrain.
        Assert.True(ball.Node.Position.X < 0f);
        ball.Velocity = Vector3.Zero;
        // Gives the ball time to settle, and the cells along its path time to be dropped, before
        // the last count.
        f.Frames(400);
        Assert.InRange(ball.Node.Position.Y - Ground(ball.Node.Position.X, ball.Node.Position.Z), 0.2f, 0.45f);
        Assert.InRange(terrain.Stream!.TriangleCount, 2, 400);
    }

    [Fact]
    public void Layer_weights_are_kept_per_cell_and_block_copies_round_trip()
    {
        var data = new TerrainData(9, new Vector3(8, 4, 8), 4);
        data.SetLayers(new[] { new TerrainLayer { Name = "Mud" }, new TerrainLayer { Name = "Clean" } });
        Assert.Equal(1f, data.GetWeight(3, 3, 0));
        Assert.Equal(0f, data.GetWeight(3, 3, 1));
        // The arguments are x, z, width and height, while the array is indexed z, x, layer, so
        // block[0, 1, ...] is cell (2, 2).
        var block = data.GetAlphamaps(1, 2, 2, 1);
        block[0, 1, 0] = 0.25f;
        block[0, 1, 1] = 0.75f;
        int version = data.WeightsVersion;
        data.SetAlphamaps(1, 2, block);
        Assert.Equal(0.75f, data.GetWeight(2, 2, 1));
        Assert.Equal(1f, data.GetWeight(1, 2, 0));
        Assert.True(data.WeightsVersion > version);
        // Cells 3 and 4 are asked for, but a side of 4 cells ends at 3. The next call offers three
        // layers where the data has two.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetAlphamaps(3, 3, 2, 2));
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[1, 1, 3]));
    }
}
