/*
 * Pairs an origin with a direction normalised on construction, so GetPoint's distance is measured
 * in world units.
 */
using System.Numerics;

namespace Grindle.Engine.Mathematics;

/// <summary>A half-line: origin and unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A near-zero direction becomes +Z.
        Direction = Mathx.SafeNormalize(direction, Vector3.UnitZ);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} → {Direction})";
}
