using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>
/// A map: the seed its terrain and rocks grow from, the rocks' colour, count, size and height, the sun and the
/// sky, whether the held tool carries a lamp, and its dressing: the habitat and the asteroids drifting over it.
/// Seed 0 is the home crater's ground as it has always been.
/// </summary>
public sealed record MapLook
{
    public int TerrainSeed { get; init; }
    public int RockCount { get; init; } = 14;
    public Color RockColor { get; init; } = new(0.47f, 0.46f, 0.45f, 1f);

    /// <summary>The smallest rock's radius and the step between the four sizes, metres.</summary>
    public float RockSizeMin { get; init; } = 0.6f;
    public float RockSizeStep { get; init; } = 0.45f;

    /// <summary>How tall the rocks stand against the home crater's squat boulders (1).</summary>
    public float RockHeight { get; init; } = 1f;

    /// <summary>The sun's pitch (degrees above the horizon, as the light looks down) and its turn.</summary>
    public float SunPitch { get; init; } = 42f;
    public float SunYaw { get; init; } = 30f;
    public float SunIntensity { get; init; } = 1.05f;
    public Color SunColor { get; init; } = new(1f, 0.97f, 0.92f, 1f);
    public Color Ambient { get; init; } = new(0.32f, 0.34f, 0.4f, 1f);
    public Color GroundAmbient { get; init; } = new(0.2f, 0.19f, 0.18f, 1f);
    public Color Horizon { get; init; } = new(0.05f, 0.06f, 0.1f, 1f);
    public Color Zenith { get; init; } = new(0.005f, 0.006f, 0.015f, 1f);
    public float FadeStart { get; init; } = 70f;
    public float FadeEnd { get; init; } = 190f;
    public float PlanetRadiusDegrees { get; init; } = 10f;
    public bool ToolLamp { get; init; }
    public HabitatLook Habitat { get; init; } = HabitatLook.Home;
    public AsteroidField Asteroids { get; init; } = AsteroidField.Home;

    /// <summary>The home crater: the ground, rocks and light the game was first made with.</summary>
    public static MapLook Home { get; } = new();

    /// <summary>Puts the sky and the ambient light into the engine's render settings (the sun is a scene light).</summary>
    public void ApplySky(RenderSettings settings)
    {
        settings.AmbientColor = Ambient;
        settings.GroundAmbientColor = GroundAmbient;
        settings.HorizonColor = Horizon;
        settings.ZenithColor = Zenith;
        settings.FadeStart = FadeStart;
        settings.FadeEnd = FadeEnd;
        settings.PlanetRadiusDegrees = PlanetRadiusDegrees;
    }
}
