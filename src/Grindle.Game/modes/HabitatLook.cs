using System.Numerics;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>
/// A map's walk-in habitat: where it stands and which way its doorway faces, its size, its colours and the
/// antennas on its roof. Hut-local +x is out through the doorway; <see cref="Turn"/> turns the hut about the
/// vertical (0: the doorway faces +x, 90: it faces −z, as the engine's yaw turns +z toward +x).
/// </summary>
public sealed record HabitatLook
{
    /// <summary>Centre of the floor over the ground (x, z).</summary>
    public Vector2 Centre { get; init; } = new(-30f, 0f);
    public float Turn { get; init; }
    public float Width { get; init; } = 8f;     // along hut-local x, through the doorway
    public float Depth { get; init; } = 7f;     // across
    public float Height { get; init; } = 3.2f;
    public Color Hull { get; init; } = new(0.82f, 0.83f, 0.86f);
    public Color TrimColor { get; init; } = new(0.95f, 0.55f, 0.18f);
    public Color Floor { get; init; } = new(0.36f, 0.37f, 0.4f);
    public Color DoorColor { get; init; } = new(0.5f, 0.56f, 0.62f);
    public Color DishColor { get; init; } = new(0.95f, 0.6f, 0.2f);

    public IReadOnlyList<AntennaMast> Antennas { get; init; } = new[]
    {
        new AntennaMast(new Vector2(-1.8f, 1.2f), 1.9f, 24f),
        new AntennaMast(new Vector2(2f, -1.6f), 1.2f, -70f),
    };

    /// <summary>The home crater's white hut west of the mud, its doorway toward the mud.</summary>
    public static HabitatLook Home { get; } = new();

    /// <summary>The hut's turn as a rotation.</summary>
    public Quaternion Rotation => Rotations.Euler(0f, Turn, 0f);

    /// <summary>A hut-local point (over its floor centre, at ground height 0) in the world.</summary>
    public Vector3 ToWorld(Vector3 local) => new Vector3(Centre.X, 0f, Centre.Y) + Vector3.Transform(local, Rotation);

    /// <summary>Where an asteroid visiting the hut turns round outside the doorway, and well inside the hut.</summary>
    public Vector3 DoorRouteOutside => ToWorld(new Vector3(Width / 2f + 5.5f, 0f, 0f));
    public Vector3 DoorRouteInside => ToWorld(new Vector3(-1f, 0f, 0f));
}
