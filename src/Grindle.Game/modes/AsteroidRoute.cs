using System.Numerics;

namespace Grindle.Modes;

/// <summary>
/// One drifting asteroid of a map: its name, its route, where it starts, how big it is and the seed of its
/// shape, and how it floats (the patrol's speed, hover heights, wander and circle).
/// </summary>
public sealed record AsteroidRoute
{
    public required string Name { get; init; }
    public required AsteroidRouteKind Kind { get; init; }

    /// <summary>Where it is placed before its route takes it (a circle's centre is this point).</summary>
    public Vector3 Start { get; init; }

    /// <summary>Radius of the rock, metres.</summary>
    public float Size { get; init; } = 0.8f;
    public int Seed { get; init; }
    public float MoveSpeed { get; init; } = 1.65f;
    public float FloatValley { get; init; } = 0.35f;
    public float FloatPeak { get; init; } = 3.6f;
    public float Wander { get; init; } = 0.45f;
    public float OrbitRadius { get; init; } = 6f;
    public float OrbitHeight { get; init; } = 3.2f;

    /// <summary>The waypoints of a <see cref="AsteroidRouteKind.Path"/> (x, z over the ground).</summary>
    public IReadOnlyList<Vector3> Points { get; init; } = Array.Empty<Vector3>();
}
