/*
 * Checks that meshes own their data, refuse indices and vertex counts they can't hold, and compute
 * normals and bounds, and that height grids are cut into chunks of the right size and index width.
 * Several tests start from the small Quad and compare through the span getters, which show the
 * stored data, while the array getters must return copies.
 */
using System.Numerics;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A flat 1 m square at y 0. The first triangle's edges (0, 0, 1) × (1, 0, 0) give (0, 1, 0),
    /// so this winding faces up.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("quad");
        m.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1) });
        m.SetTriangles(new[] { 0, 1, 2, 2, 1, 3 }, 0);
        m.SetColors(new[] { Color.Red, Color.Red, Color.Red, Color.Red });
        m.SetUVs(3, new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One });
        return m;
    }

    [Fact]
    public void Copy_is_independent_of_its_source()
    {
        var a = Quad();
        var b = a.Copy();
        b.SetColors(new[] { Color.Blue, Color.Blue, Color.Blue, Color.Blue });
        b.SetVertices(new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One });
        b.SubMeshCount = 2;
        b.SetTriangles(new[] { 3, 2, 1 }, 1);

        Assert.Equal(Color.Red, a.ColorSpan[0]);
        Assert.Equal(Vector3.Zero, a.VertexSpan[0]);
        Assert.Equal(1, a.SubMeshCount);
        Assert.Equal("quad", b.Name);
        Assert.Equal(Vector3.UnitZ, b.Uv3Span[2]); // set 3 keeps all three components through the copy
    }

    [Fact]
    public void Getters_hand_out_copies()
    {
        var m = Quad();
        // Writes into the returned arrays, which must leave the stored vertex and index as they
        // were.
        m.Vertices[0] = new Vector3(9, 9, 9);
        m.GetTriangles(0)[0] = 3;
        Assert.Equal(Vector3.Zero, m.VertexSpan[0]);
        Assert.Equal(0, m.TriangleSpan(0)[0]);
    }

    [Fact]
    public void Sixteen_bit_meshes_refuse_more_than_65535_vertices()
    {
        var many = new Vector3[66_000];
        var m = new Mesh("big");
        Assert.Throws<ArgumentException>(() => m.SetVertices(many));

        // The format has to change before the vertices are set, as the same array was refused just
        // above. Going back is refused while the mesh holds 66,000 vertices.
        m.IndexFormat = IndexFormat.UInt32;
        m.SetVertices(many);
        m.SetTriangles(new[] { 0, 65_999, 65_998 }, 0);
        Assert.Equal(65_999, m.TriangleSpan(0)[1]);
        Assert.Throws<InvalidOperationException>(() => m.IndexFormat = IndexFormat.UInt16);
    }

    [Theory]
    [InlineData(253, IndexFormat.UInt16)] // 254² = 64,516 vertices
    [InlineData(254, IndexFormat.UInt32)] // 255² = 65,025 vertices, past 65,000
    public void Height_field_chunks_switch_to_32_bit_indices_above_65000_vertices(int cells, IndexFormat expected)
    {
        int samples = cells + 1;
        var heights = new float[samples * samples];
        var mesh = HeightFieldMesh.BuildChunk(heights, samples, new Vector2(10, 10), 1f, 0, 0, cells);
        Assert.Equal(samples * samples, mesh.VertexCount);
        Assert.Equal(expected, mesh.IndexFormat);
    }

    [Fact]
    public void Recalculated_normals_of_clockwise_ground_point_up_and_bounds_hold_every_vertex()
    {
        var m = Quad();
        m.RecalculateNormals();
        m.RecalculateBounds();
        foreach (var n in m.NormalSpan) Assert.Equal(1f, n.Y, 5);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), m.Bounds.Center);
        Assert.Equal(new Vector3(1f, 0f, 1f), m.Bounds.Size);
    }

    [Fact]
    public void Triangles_outside_the_vertices_are_refused()
    {
        var m = Quad();
        // Four vertices allow indices 0 to 3. The next call fails because two indices don't make a
        // triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 4 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void Height_field_chunks_cover_the_grid_under_the_vertex_limit_and_sample_the_heights()
    {
        const int samples = 257;
        var heights = new float[samples * samples];
        // The ground rises from 0 to 1 along x and is level along z.
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++) heights[z * samples + x] = x / 256f;
        var chunks = HeightFieldMesh.BuildChunks(heights, samples, new Vector2(100, 100), 20f, chunkCells: 64, coarseStep: 4);

        // 256 cells cut into 64s give 4 chunks a side, 16 in all.
        Assert.Equal(16, chunks.Count);
        int cells = 0;
        foreach (var c in chunks)
        {
            Assert.True(c.Fine.VertexCount < 65_536);
            Assert.NotNull(c.Coarse);
            // 64 × 64 cells make 8,192 triangles and a step of 4 makes 512, a sixteenth, so the
            // limit of an eighth leaves some room.
            Assert.True(c.Coarse!.TriangleCount * 8 < c.Fine.TriangleCount);
            cells += 64 * 64;
        }
        Assert.Equal(256 * 256, cells);
        var last = chunks[^1].Fine.Bounds;
        Assert.Equal(100f, last.Max.X, 3);
        Assert.Equal(20f, last.Max.Y, 3);
        // x 50 of 100 is half way up the ramp, and half of 20 is 10; z has no influence.
        Assert.Equal(10f, HeightFieldMesh.SampleHeight(heights, samples, new Vector2(100, 100), 20f, 50f, 3f), 3);
    }
}
