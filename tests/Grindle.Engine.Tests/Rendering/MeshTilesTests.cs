/*
 * Checks how MeshTiles.Sort cuts a mesh into tiles. Grid builds a flat mesh of known size, Sort
 * returns the tile count, and the tests then read the results from Order and TileOf on the same
 * object. One test walks a cut grid in drawing order and recomputes each triangle's tile from its
 * centre; the other flattens the mesh to zero width.
 */
using System.Numerics;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class MeshTilesTests
{
    /// <summary>A flat grid of <paramref name="cells"/>² quads over [0, size]² in X/Z.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Grid(int cells, float size)
    {
        // A row of quads has one more vertex than quads: 2 cells give 3 × 3 = 9 vertices and 8
        // triangles.
        int a = cells + 1;
        var v = new Vector3[a * a];
        for (int i = 0; i < a; i++)
            for (int j = 0; j < a; j++) v[i * a + j] = new Vector3(j * size / cells, 0f, i * size / cells);
        var t = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int c = i * a + j;
                // Both triangles share the diagonal from c + 1 to c + a. With 2 cells the first
                // quad gives 0, 3, 1 and 1, 3, 4.
                t.AddRange(new[] { c, c + a, c + 1, c + 1, c + a, c + a + 1 });
            }
        return (v, t.ToArray());
    }

    [Theory]
    [InlineData(96, 9)]  // 18,432 triangles
    [InlineData(64, 4)]  // 8,192
    [InlineData(256, 64)] // capped at 8 × 8
    [InlineData(40, 1)]  // 3,200: stays whole
    public void Big_meshes_are_cut_into_square_tiles_that_hold_every_triangle_once(int cells, int expectedTiles)
    {
        var (v, tris) = Grid(cells, 40f);
        var tiles = new MeshTiles();
        int n = tiles.Sort(v, tris, Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 0f, 40f)));
        Assert.Equal(expectedTiles, n);
        if (n == 1) return;

        // The tiles form a square, so 9 tiles mean 3 a side, each 40 / 3 wide.
        int count = tris.Length / 3, side = (int)Math.Sqrt(n);
        var seen = new bool[count];
        int previousTile = -1;
        for (int k = 0; k < count; k++)
        {
            int t = tiles.Order[k];
            Assert.False(seen[t], $"triangle {t} listed twice");
            seen[t] = true;
            int tile = tiles.TileOf[t];
            Assert.True(tile >= previousTile, "tiles come one after another");
            previousTile = tile;
            // The triangle's centre lies in its tile's square.
            var c = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f;
            float cell = 40f / side;
            // Tiles are numbered row by row along X: with 3 a side, tile 5 is column 2, row 1.
            Assert.Equal(tile % side, (int)(c.X / cell));
            Assert.Equal(tile / side, (int)(c.Z / cell));
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void A_mesh_with_no_width_still_sorts_without_dividing_by_zero()
    {
        var (v, tris) = Grid(64, 40f);
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(0f, v[i].Z, v[i].Z); // a wall: no X extent
        var tiles = new MeshTiles();
        // The count matches that of the flat 64-cell grid, so the zero extent must not change how
        // many tiles are made.
        Assert.Equal(4, tiles.Sort(v, tris, Bounds.FromMinMax(Vector3.Zero, new Vector3(0f, 40f, 40f))));
        Assert.All(tiles.Order.Take(tris.Length / 3), t => Assert.InRange(tiles.TileOf[t], 0, 3));
    }
}
