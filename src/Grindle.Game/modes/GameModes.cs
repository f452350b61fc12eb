using Grindle.Cleaning;
using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>Every way to play, in menu order.</summary>
public static class GameModes
{
    public static GameMode Home { get; } = new()
    {
        Number = 1,
        Key = "Home",
        Title = "Home Crater",
        Blurb = "Clean the crater's six islands, sell the sand, buy better tools.",
        Tutorial = true,
    };

    public static GameMode FarSide { get; } = new()
    {
        Number = 2,
        Key = "FarSide",
        Title = "Far Side",
        Blurb = "Another crater under a low sun: darker ground, square islands, a lamp on your tool.",
        Map = new MapLook
        {
            TerrainSeed = 7,
            RockCount = 22,
            RockColor = new Color(0.36f, 0.3f, 0.27f, 1f),
            SunPitch = 11f,
            SunYaw = -65f,
            SunIntensity = 0.8f,
            SunColor = new Color(1f, 0.78f, 0.55f, 1f),
            Ambient = new Color(0.13f, 0.14f, 0.2f, 1f),
            GroundAmbient = new Color(0.08f, 0.07f, 0.07f, 1f),
            Horizon = new Color(0.12f, 0.07f, 0.06f, 1f),
            Zenith = new Color(0.002f, 0.002f, 0.008f, 1f),
            FadeStart = 55f,
            FadeEnd = 160f,
            PlanetRadiusDegrees = 6f,
            ToolLamp = true,
        },
        Islands = new IslandLayout { Shape = IslandShape.Square, Radius = 5f },
    };

    public static GameMode AgainstTheClock { get; } = new()
    {
        Number = 3,
        Key = "Clock",
        Title = "Against the Clock",
        Blurb = "Earn $75 before six minutes run out.",
        Goal = ModeGoal.CashBeforeTime,
        TimeLimitSeconds = 360f,
        CashTarget = 75,
        CountdownSeconds = 3f,
        FreshEachRun = true,
    };

    public static GameMode DeepMud { get; } = new()
    {
        Number = 4,
        Key = "DeepMud",
        Title = "Deep Mud",
        Blurb = "Thick mud: a pass only thins it, unless your tool is good. Heavy coils pay double.",
        LockedBehindAd = true,
        MudLayers = 2,
        CoilWeight = 2f,
    };

    public static GameMode MeteorShower { get; } = new()
    {
        Number = 5,
        Key = "Meteors",
        Title = "Meteor Shower",
        Blurb = "Meteors splash fresh mud on clean ground. Sell all the sand you can.",
        LockedBehindAd = true,
        Goal = ModeGoal.SandScore,
        ScoreMarkKg = 60f,
        MeteorSeconds = 8f,
        FreshEachRun = true,
    };

    public static GameMode FreeClean { get; } = new()
    {
        Number = 6,
        Key = "FreeClean",
        Title = "Free Clean",
        Blurb = "No clock, no ads; the mud slowly grows back. Just clean.",
        LockedBehindAd = true,
        RegrowSeconds = 5f,
        RegrowRadius = 0.7f,
        Ads = false,
        Music = ModeMusic.Calm,
    };

    /// <summary>The modes in menu order; a mode's number is its place here plus one.</summary>
    public static IReadOnlyList<GameMode> All { get; } = new[] { Home, FarSide, AgainstTheClock, DeepMud, MeteorShower, FreeClean };

    /// <summary>The mode of that number, or null.</summary>
    public static GameMode? ByNumber(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;
}
