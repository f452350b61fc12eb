/*
 * Checks that TerrainMeshPatch.Apply updates an existing triangle mesh in place after a height
 * change. The test builds a flat mesh with WholeGrid, raises one sample in the terrain data,
 * applies the patch, then checks the moved vertex, the number of renewed normals and one normal
 * against the value Normal works out from the patched vertices.
 */
using System.Numerics;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Tests.Physics;

public class TerrainMeshPatchTests
{
    /// <summary>
    /// Vertices are laid out row by row as z * r + x, which the index sums in the test rely on.
    /// Stored heights are fractions of Size.Y.
    /// </summary>
    private static TriangleMesh WholeGrid(TerrainData data)
    {
        int r = data.HeightmapResolution;
        var cell = data.CellSize;
        var verts = new JVector[r * r];
        for (int z = 0; z < r; z++)
            for (int x = 0; x < r; x++)
                verts[z * r + x] = new JVector(x * cell.X, data.GetHeight(x, z) * data.Size.Y, z * cell.Y);
        return new TriangleMesh(verts, data.BuildTriangleIndices(), ignoreDegenerated: true);
    }

    private static JVector Normal(TriangleMesh mesh, int triangle, bool flipped)
    {
        var t = mesh.Indices[triangle];
        var n = JVector.Normalize(JVector.Cross(mesh.Vertices[t.IndexB] - mesh.Vertices[t.IndexA], mesh.Vertices[t.IndexC] - mesh.Vertices[t.IndexA]));
        return flipped ? -n : n;
    }

    [Theory]
    [InlineData(0, 0, 8, 8)]  // the whole grid's mesh (one streamed mesh)
    [InlineData(4, 4, 8, 8)]  // one chunk of a chunked collider
    public void A_block_of_new_heights_moves_its_vertices_and_renews_only_the_normals_of_its_cells(int x0, int z0, int x1, int z1)
    {
        var data = new TerrainData(9, new Vector3(8f, 4f, 8f), 8);
        data.FillHeights((_, _) => 0.25f);
        // The chunk has the same 1 m cells as the full data; the second case covers samples 4 to
        // 8, a 5 × 5 mesh.
        var chunk = new TerrainData(x1 - x0 + 1, new Vector3(x1 - x0, 4f, z1 - z0), 8);
        chunk.FillHeights((_, _) => 0.25f);
        var mesh = WholeGrid(chunk);
        bool flipped = TerrainMeshPatch.NormalsFlipped(mesh);
        var far = mesh.Indices[0].Normal;

        // A bump at sample (6, 6).
        data.WriteHeights(6, 6, 1, 1, new[] { 0.75f });
        int renewed = TerrainMeshPatch.Apply(mesh, x0, z0, x1, z1, data, new TerrainRegion(6, 6, 1, 1), flipped, default, null);

        int nx = x1 - x0 + 1;
        // 0.75 of 4 m is 3 m. In the second case the sample is vertex 2 * 5 + 2 = 12.
        Assert.Equal(3f, mesh.Vertices[(6 - z0) * nx + (6 - x0)].Y, 4);
        Assert.Equal(8, renewed); // the four cells round the sample, two triangles each
        int cell = (6 - z0) * (nx - 1) + (6 - x0);
        var renewedNormal = mesh.Indices[2 * cell].Normal;
        Assert.True(JVector.Dot(renewedNormal, Normal(mesh, 2 * cell, flipped)) > 0.9999f);
        Assert.True(MathF.Abs(renewedNormal.Y) < 0.99f, "the bump tilts the triangles beside it");
        Assert.Equal(far, mesh.Indices[0].Normal); // a cell away from the bump is untouched
    }
}
