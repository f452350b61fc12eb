/*
 * Checks that height and mesh data reach the objects that use them: a HeightFieldRenderer reading
 * from a Terrain, and a MeshCollider reading from a render mesh. The results are sampled through
 * SampleHeight and a physics ray rather than drawn.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.Engine.Tests.Rendering;

public class TerrainDrawingTests
{
    [Fact]
    public void The_drawn_terrain_follows_the_terrain_data_when_its_heights_change()
    {
        using var f = new EngineFixture();
        var node = new Node("Terrain");
        var data = new TerrainData(33, new Vector3(64, 10, 64));
        // Heights are fractions of the terrain's vertical size: 0.1 × 10 gives 1, and 0.5 below
        // gives 5.
        data.FillHeights((x, z) => 0.1f);
        var terrain = node.AddComponent<Terrain>();
        terrain.Data = data;
        var drawn = node.AddComponent<HeightFieldRenderer>();
        drawn.Source = terrain;
        Assert.Equal(new Vector3(64, 10, 64), drawn.Size);
        Assert.Equal(1f, drawn.SampleHeight(20, 20), 3);

        data.SetHeights(0, 0, new float[33, 33].Fill(0.5f));
        // The renderer is sampled only after a frame has run, so it may take up the new heights
        // during that frame.
        f.Frames(1);
        Assert.Equal(5f, drawn.SampleHeight(20, 20), 3);
        Assert.Equal(terrain.SampleHeight(new Vector3(20, 0, 20)), drawn.SampleHeight(20, 20), 3);
    }

    [Fact]
    public void A_mesh_collider_takes_the_triangles_of_a_render_mesh()
    {
        using var f = new EngineFixture();
        var mesh = new Mesh("floor");
        mesh.SetVertices(new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var node = new Node("Floor") { Position = new Vector3(0, 2, 0) };
        node.AddComponent<MeshCollider>().SetMesh(mesh);
        // The ray starts at height 5 and points down, and the floor's node stands at 2. The point
        // lies off the diagonal, inside the second triangle.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 5, 0.25f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(2f, hit.Point.Y, 3);
    }
}

internal static class GridFill
{
    /// <summary>
    /// Fills the array in place and returns the same one, so a new grid can be filled within a
    /// call's arguments.
    /// </summary>
    public static float[,] Fill(this float[,] grid, float value)
    {
        for (int i = 0; i < grid.GetLength(0); i++)
            for (int j = 0; j < grid.GetLength(1); j++) grid[i, j] = value;
        return grid;
    }
}
