using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>
/// The asteroids drifting over a map: their colour, the closed loop round the mud that the loop riders follow
/// (knots on a wobbly ellipse: radius, wobble, lobes, squash), and each asteroid's route.
/// </summary>
public sealed record AsteroidField
{
    public Color RockColor { get; init; } = new(0.42f, 0.4f, 0.39f);
    public float LoopRadius { get; init; } = 33f;
    public float LoopWobble { get; init; } = 4f;
    public int LoopLobes { get; init; } = 3;

    /// <summary>The loop's depth against its width (z against x).</summary>
    public float LoopSquash { get; init; } = 0.9f;
    public int LoopKnots { get; init; } = 10;
    public IReadOnlyList<AsteroidRoute> Routes { get; init; } = HomeRoutes;

    /// <summary>The home crater's six: two on the loop, a drifter to the north, the hut's visitor and two circling.</summary>
    public static AsteroidField Home { get; } = new();

    private static AsteroidRoute[] HomeRoutes => new[]
    {
        new AsteroidRoute { Name = "Asteroid Big", Kind = AsteroidRouteKind.Loop, Start = new(30f, 6f, 8f), Size = 1.1f, Seed = 11, FloatValley = 3f, FloatPeak = 6.5f, MoveSpeed = 1.4f },
        new AsteroidRoute { Name = "Asteroid Pebble", Kind = AsteroidRouteKind.Loop, Start = new(-30f, 5f, 8f), Size = 0.55f, Seed = 12, FloatValley = 2.2f, FloatPeak = 4.5f, MoveSpeed = 2.1f, Wander = 0.8f },
        new AsteroidRoute
        {
            Name = "Asteroid Drifter", Kind = AsteroidRouteKind.Path, Start = new(-16f, 4f, 38f), Size = 0.8f, Seed = 13, FloatValley = 1.5f, FloatPeak = 4f,
            Points = new Vector3[] { new(-16f, 0f, 38f), new(-4f, 0f, 46f), new(12f, 0f, 42f), new(18f, 0f, 33f), new(2f, 0f, 34f) },
        },
        // Low and small so it fits the doorway.
        new AsteroidRoute { Name = VisitorName, Kind = AsteroidRouteKind.Door, Size = 0.32f, Seed = 14, FloatValley = 0.7f, FloatPeak = 1.4f, Wander = 0.1f, MoveSpeed = 1.2f },
        // Over the terrain painter's demo ground.
        new AsteroidRoute { Name = "Asteroid Orbiter", Kind = AsteroidRouteKind.Orbit, Start = new(24f, 1f, -10f), Size = 0.7f, Seed = 15, OrbitRadius = 8f, OrbitHeight = 1.5f, MoveSpeed = 1.2f },
        new AsteroidRoute { Name = "Asteroid Far Orbiter", Kind = AsteroidRouteKind.Orbit, Start = new(-36f, 3f, 34f), Size = 1.4f, Seed = 16, OrbitRadius = 7f, OrbitHeight = 4f, FloatValley = 1f, FloatPeak = 3f },
    };

    /// <summary>The name of the small asteroid that shuttles through the habitat's doors.</summary>
    public const string VisitorName = "Asteroid Visitor";
}
