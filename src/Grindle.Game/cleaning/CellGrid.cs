using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// A square cell grid over the mud surface's local x/z plane, anchored at its −x, −z corner. Both cleaning
/// grids (the sand credit cells and the shape cells) are one of these; a shape's cells are those whose
/// centres lie inside its regular polygon.
/// </summary>
public readonly struct CellGrid
{
    public CellGrid(float cell, float halfX, float halfZ)
    {
        Cell = cell;
        HalfX = halfX;
        HalfZ = halfZ;
    }

    public float Cell { get; }
    public float HalfX { get; }
    public float HalfZ { get; }

    /// <summary>The key of the cell under a local point (see <see cref="CellKeys"/>).</summary>
    public int Key(float x, float z) =>
        CellKeys.Key((int)MathF.Floor((x + HalfX) / Cell), (int)MathF.Floor((z + HalfZ) / Cell));

    /// <summary>Whether a local point lies on the surface (edges included).</summary>
    public bool Contains(float x, float z) => x >= -HalfX && x <= HalfX && z >= -HalfZ && z <= HalfZ;

    /// <summary>Whether the centre of the cell under a local point lies on the surface (the surface's size need not be a whole number of cells).</summary>
    public bool ContainsCellCentre(float x, float z) =>
        Contains((MathF.Floor((x + HalfX) / Cell) + 0.5f) * Cell - HalfX, (MathF.Floor((z + HalfZ) / Cell) + 0.5f) * Cell - HalfZ);

    /// <summary>
    /// The centres of the cells inside a regular polygon (see <see cref="RegularPolygon"/>) around
    /// <paramref name="centre"/>; with <paramref name="onSurfaceOnly"/>, only those on the surface.
    /// Walked with foreach, without allocating.
    /// </summary>
    public PolygonCells CellsIn(Vector2 centre, float radius, int sides, float rotationRad, bool onSurfaceOnly = false) =>
        new(this, centre, radius, sides, rotationRad, onSurfaceOnly);

    /// <summary>How many cells <see cref="CellsIn"/> walks.</summary>
    public int CountIn(Vector2 centre, float radius, int sides, float rotationRad, bool onSurfaceOnly = false)
    {
        int n = 0;
        foreach (var _ in CellsIn(centre, radius, sides, rotationRad, onSurfaceOnly)) n++;
        return n;
    }
}
