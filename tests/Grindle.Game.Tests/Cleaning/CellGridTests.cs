using System.Numerics;
using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class CellGridTests
{
    // Every cell of a wide window, tested one by one: the cells a polygon covers, as keys.
    private static SortedSet<int> BruteForce(float cell, float halfX, float halfZ, Vector2 c, float radius, int sides, float rot, bool onSurface)
    {
        var keys = new SortedSet<int>();
        for (int row = -200; row < 200; row++)
        {
            float z = (row + 0.5f) * cell - halfZ;
            for (int col = -200; col < 200; col++)
            {
                float x = (col + 0.5f) * cell - halfX;
                bool on = x >= -halfX && x <= halfX && z >= -halfZ && z <= halfZ;
                if (onSurface && !on) continue;
                if (RegularPolygon.Inside(x - c.X, z - c.Y, radius, sides, rot)) keys.Add(CellKeys.Key(col, row));
            }
        }
        return keys;
    }

    [Theory]
    [InlineData(0.28f, 5f, 4f, 0f, 0f, 1.3f, 32, 0f, false)]        // a circle in the middle
    [InlineData(0.28f, 5f, 4f, 4.6f, -3.7f, 1.1f, 32, 0f, true)]    // a circle over a corner, clipped to the surface
    [InlineData(0.28f, 5f, 4f, 4.6f, -3.7f, 1.1f, 32, 0f, false)]   // the same circle, unclipped
    [InlineData(0.35f, 7.3f, 2.9f, -1.2f, 0.4f, 0.6f, 6, 30f, false)] // a small pointy-top hexagon on an odd grid
    [InlineData(0.28f, 3f, 3f, 0.13f, 0.07f, 0.5f, 4, 45f, false)]  // a square turned on its corner
    [InlineData(0.28f, 3f, 3f, 2.9f, 0f, 0.2f, 3, 10f, true)]       // a tiny triangle at an edge
    [InlineData(0.25f, 20f, 20f, 0.3f, -0.2f, 6f, 6, 0f, false)]    // an island-sized hexagon: its corners reach past the edge radius
    [InlineData(0.25f, 20f, 20f, -1.1f, 2.4f, 6f, 6, 30f, false)]   // the same, pointy-top
    [InlineData(0.2f, 10f, 10f, 0f, 0f, 2.5f, 3, 0f, false)]        // a triangle, whose corners reach twice its edge radius
    public void Polygon_cells_are_exactly_those_whose_centres_lie_inside(float cell, float halfX, float halfZ, float cx, float cz,
        float radius, int sides, float rotDeg, bool onSurface)
    {
        var grid = new CellGrid(cell, halfX, halfZ);
        var c = new Vector2(cx, cz);
        float rot = rotDeg * MathF.PI / 180f;

        var walked = new List<int>();
        foreach (var p in grid.CellsIn(c, radius, sides, rot, onSurface)) walked.Add(grid.Key(p.X, p.Y));

        var expected = BruteForce(cell, halfX, halfZ, c, radius, sides, rot, onSurface);
        Assert.NotEmpty(expected);
        Assert.Equal(walked.Count, new HashSet<int>(walked).Count); // each cell once
        Assert.Equal(expected, new SortedSet<int>(walked));
        Assert.Equal(expected.Count, grid.CountIn(c, radius, sides, rot, onSurface));
    }

    [Fact]
    public void Key_names_the_cell_under_a_point_from_the_surface_corner()
    {
        var grid = new CellGrid(0.5f, 2f, 1f);
        Assert.Equal(CellKeys.Key(0, 0), grid.Key(-1.99f, -0.99f));
        Assert.Equal(CellKeys.Key(4, 2), grid.Key(0.01f, 0.01f));
        Assert.Equal(CellKeys.Key(3, 1), grid.Key(-0.01f, -0.01f));
        Assert.Equal(CellKeys.Key(-1, 1), grid.Key(-2.01f, -0.5f)); // off the surface still has a cell
    }
}
