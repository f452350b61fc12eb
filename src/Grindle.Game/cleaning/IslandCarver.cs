using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// What completing an island does to the mud: carves its whole shape clean in the mask and credits the
/// sand credit cells under it (widened by the completed margin), so its remaining area becomes sand once.
/// </summary>
internal sealed class IslandCarver
{
    private readonly CleanShapeSystem _shapes;

    public IslandCarver(CleanShapeSystem shapes) => _shapes = shapes;

    /// <summary>Carves the island and credits its cells; returns the fresh area in m² (0 without a surface).</summary>
    public float Carve(ref CleanShapeSystem.Island island, CellGrid shapeGrid, IslandShape shape)
    {
        var surface = _shapes.mudSurface;
        if (surface is null) return 0f;
        surface.FillRegularPolygon(LocalToWorld(surface, island.centerLocal.X, island.centerLocal.Y), island.radius, shape.Sides, shape.RotationRad);
        // Walked on the sand credit grid, keyed on the shape grid.
        var credit = new CellGrid(MudCleanSurface.SandCreditCell, shapeGrid.HalfX, shapeGrid.HalfZ);
        float a = island.radius;
        float sum = 0f;
        foreach (var c in credit.CellsIn(island.centerLocal, a + CleanShapeSystem.CompletedMargin(a), shape.Sides, shape.RotationRad))
        {
            island.cells.Add(shapeGrid.Key(c.X, c.Y));
            sum += surface.CreditWorldCell(LocalToWorld(surface, c.X, c.Y));
        }
        return sum;
    }

    private static Vector3 LocalToWorld(MudCleanSurface surface, float x, float z) => surface.Node.TransformPoint(new Vector3(x, 0f, z));
}
