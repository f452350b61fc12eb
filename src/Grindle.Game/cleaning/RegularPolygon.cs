namespace Grindle.Cleaning;

/// <summary>
/// The one regular-polygon geometry that shapes are counted, carved and drawn with: the radius runs from
/// the centre to the middle of an edge, angles are measured from +z toward +x, and the edge normals point
/// at k × (2π / sides) − rotation. Polygons of 32 sides or more are circles.
/// </summary>
public static class RegularPolygon
{
    public const int CircleSides = 32;

    /// <summary>Signed distance from the nearest edge line: ≤ 0 inside. Exact inside; outside it is the distance to the nearest edge's line.</summary>
    public static float EdgeDistance(float x, float z, float radius, int sides, float rotationRad)
    {
        float r = MathF.Sqrt(x * x + z * z);
        if (sides >= CircleSides) return r - radius;
        int n = Math.Max(sides, 3);
        float step = 2f * MathF.PI / n;
        float phi = MathF.Atan2(x, z) + rotationRad;
        float nearest = step * MathF.Floor(phi / step + 0.5f);
        return r * MathF.Cos(nearest - phi) - radius;
    }

    /// <summary>Whether the offset (x, z) from the centre lies inside (edges included).</summary>
    public static bool Inside(float x, float z, float radius, int sides, float rotationRad)
    {
        if (radius <= 0.0001f) return false;
        if (sides >= CircleSides) return x * x + z * z <= radius * radius;
        return EdgeDistance(x, z, radius, sides, rotationRad) <= 0f;
    }

    /// <summary>Distance from the centre to a corner.</summary>
    public static float Circumradius(float radius, int sides) =>
        sides >= CircleSides ? radius : radius / MathF.Cos(MathF.PI / Math.Max(sides, 3));
}
