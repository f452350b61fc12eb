using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// The shape of every island of a layout, as a value: a regular polygon of <see cref="Sides"/> sides turned by
/// <see cref="RotationRad"/> (edge normals at k × 2π / sides − rotation, angles from +z toward +x). Counting,
/// carving, the outline, the packing and the scripted cleaner all read it; the gameplay scene gives hexagons.
/// </summary>
public readonly record struct IslandShape(int Sides, float RotationRad)
{
    /// <summary>Pointy-top hexagons: corners along ±z, flat sides facing ±x.</summary>
    public static readonly IslandShape Hexagon = new(6, CleanShapeSystem.HexPointyRotRad);

    /// <summary>Squares with their sides along the surface's axes.</summary>
    public static readonly IslandShape Square = new(4, 0f);

    /// <summary>Sides drawn by the outline (at least 3).</summary>
    public int SideCount => Math.Max(Sides, 3);

    /// <summary>Angle between two corners.</summary>
    public float Step => 2f * MathF.PI / SideCount;

    /// <summary>Whether the offset (x, z) from a centre lies inside the shape of apothem <paramref name="apothem"/>.</summary>
    public bool Contains(float x, float z, float apothem) => RegularPolygon.Inside(x, z, apothem, Sides, RotationRad);

    /// <summary>Distance from the centre to a corner, for an apothem.</summary>
    public float Circumradius(float apothem) => RegularPolygon.Circumradius(apothem, Sides);

    /// <summary>Unit direction from the centre to corner <paramref name="k"/> (corner k and k + 1 bound side k).</summary>
    public Vector2 Corner(int k)
    {
        float a = k * Step + (Step * 0.5f - RotationRad);
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Unit direction from the centre across the middle of side <paramref name="k"/>.</summary>
    public Vector2 AcrossSide(int k)
    {
        float a = (k + 1) * Step - RotationRad;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Outline vertices per island: one quad per side.</summary>
    public int OutlineVertices => 4 * SideCount;
}
