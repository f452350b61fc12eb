using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>The island shape is a value the whole shape system follows: packing, counting, carving and the outline.</summary>
public class IslandShapeTests
{
    public static TheoryData<string> Shapes => new() { "hexagon", "square" };

    private static IslandShape Of(string name) => name == "hexagon" ? IslandShape.Hexagon : IslandShape.Square;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Packed_islands_fill_the_surface_edge_to_edge_without_overlapping(string name)
    {
        var shape = Of(name);
        var tiling = IslandTiling.For(shape);
        const float packR = 4f;
        var centers = tiling.Pack(new Vector2(40f, 40f), packR, 200);
        Assert.True(tiling.SharesSides);
        Assert.True(centers.Count >= 12, $"{centers.Count} islands");
        Assert.All(centers, c => Assert.True(MathF.Abs(c.X) <= 19.5f && MathF.Abs(c.Y) <= 19.5f, $"{c} off the surface"));

        // No point of the surface lies inside two islands, and an island's side neighbours sit right across it.
        for (float x = -19.9f; x < 20f; x += 0.37f)
            for (float z = -19.9f; z < 20f; z += 0.41f)
                Assert.True(centers.Count(c => shape.Contains(x - c.X, z - c.Y, packR * 0.999f)) <= 1, $"({x}, {z}) in two islands");
        int shared = 0;
        foreach (var c in centers)
            for (int side = 0; side < shape.SideCount; side++)
            {
                var across = tiling.Across(c, side, packR);
                if (!centers.Any(o => Vector2.Distance(o, across) < 0.01f)) continue;
                shared++;
                // The middle of the shared side is on the boundary of both.
                var middle = (c + across) * 0.5f;
                Assert.True(shape.Contains(middle.X - c.X, middle.Y - c.Y, packR * 1.001f) && !shape.Contains(middle.X - c.X, middle.Y - c.Y, packR * 0.999f));
            }
        Assert.True(shared > 0, "no island shares a side");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_island_of_the_shape_completes_carves_its_own_outline_and_draws_one_quad_per_side(string name)
    {
        var shape = Of(name);
        ShapeRig? rig = null;
        using var f = new GameFixture(scene => rig = ShapeRig.Build(scene, shapeRadius: 6f, configure: s => s.islandShape = shape));
        f.Frames(1);
        var s = rig!.Shapes;
        Assert.True(s.IsBuilt);
        Assert.Equal(shape, s.IslandShape);
        Assert.Equal(4 * shape.SideCount * s.ZoneCount, s.OutlineMesh!.VertexCount);

        var island = s.GetIsland(0);
        float a = island.radius;
        int expectedTotal = CleanShapeSystem.CountCells(island.centerLocal, a, rig.Surface.Size.X * 0.5f, rig.Surface.Size.Y * 0.5f, shape);
        Assert.Equal(expectedTotal, island.total);

        rig.PaintUntilComplete(0);
        Assert.Equal(new[] { 0 }, rig.Completed);

        // Just inside the corner of a square is outside the hexagon of the same apothem, and the other way round
        // at the hexagon's pointy tip: what is carved and counted as completed follows the island's own shape.
        var squareCorner = island.centerLocal + new Vector2(0.9f * a, 0.9f * a);
        var hexTip = island.centerLocal + new Vector2(0f, 1.1f * a);
        foreach (var p in new[] { squareCorner, hexTip })
        {
            var world = new Vector3(p.X, 0f, p.Y);
            bool inside = shape.Contains(p.X - island.centerLocal.X, p.Y - island.centerLocal.Y, a);
            if (!rig.Surface.WorldToMaskUV(world, out var uv)) continue;
            Assert.Equal(inside ? 1f : 0f, rig.Surface.Mask!.Sample(uv.X, uv.Y), 1);
            Assert.Equal(inside, s.IsCompletedAtWorldPoint(world));
        }

        // Where two islands share a side only one of the two strips shows.
        var colors = new Color[s.OutlineMesh.VertexCount];
        s.OutlineMesh.ColorSpan.CopyTo(colors);
        int hidden = 0;
        for (int q = 0; q < colors.Length; q += 4)
            if (colors[q].A == 0f) hidden++;
        Assert.True(hidden > 0, "every side drawn twice");
    }
}
