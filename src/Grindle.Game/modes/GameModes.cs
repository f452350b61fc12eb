/*
 * Defines the playable modes as static GameMode objects and looks them up by number. Each mode
 * sets only what differs from GameMode's defaults, so an unset map, island layout or goal is the
 * home crater's. ByNumber takes the entry at number minus one, so the order in All and the Number
 * values must agree. Static initialisers run from top to bottom, so All has to stay below the
 * modes it lists or it would capture nulls. The far side's habitat and asteroids are computed
 * getters, evaluated when FarSide is built, so they may stand below it.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>Every way to play, in menu order.</summary>
public static class GameModes
{
    /// <summary>
    /// Number 1 makes IsHome true: progress keys are used without a prefix and the island save id
    /// is "MainMud". Giving this mode another number would move it to different keys and lose sight
    /// of the stored progress. Everything not set here is the default: one mud layer, no clock, no
    /// meteors and no regrowth.
    /// </summary>
    public static GameMode Home { get; } = new()
    {
        Number = 1,
        Key = "Home",
        Title = "Home Crater",
        Blurb = "Clean the crater's six islands, sell the sand, buy better tools.",
        Tutorial = true,
    };

    /// <summary>
    /// Stored progress goes under the key's prefix, so a home key "Grindle_X" becomes
    /// "Grindle_FarSide_X"; renaming Key orphans old saves. The hut's position is repeated by hand:
    /// its centre (-6, 40) is also the start of "Asteroid Orbiter", which circles that point, so
    /// move both together. With Turn 90 and Width 7 the visitor turns round 7 / 2 + 5.5 = 9 m out
    /// from the centre towards −z, at (-6, 31), and inside at (-6, 41).
    /// </summary>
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
            // Tall dark spires rather than the home crater's squat grey boulders.
            RockSizeMin = 0.45f,
            RockSizeStep = 0.35f,
            RockHeight = 1.9f,
            Habitat = FarSideHabitat,
            Asteroids = FarSideAsteroids,
        },
        Islands = new IslandLayout { Shape = IslandShape.Square, Radius = 5f },
    };

    /// <summary>
    /// The far side's station: a long, low graphite hut north of the mud with its doorway facing south to it,
    /// teal trim and three short radar heads.
    /// </summary>
    private static HabitatLook FarSideHabitat => new()
    {
        Centre = new Vector2(-6f, 40f),
        Turn = 90f,
        Width = 7f,
        Depth = 10f,
        Height = 2.9f,
        Hull = new Color(0.3f, 0.3f, 0.33f),
        TrimColor = new Color(0.15f, 0.75f, 0.78f),
        Floor = new Color(0.22f, 0.22f, 0.25f),
        DoorColor = new Color(0.62f, 0.5f, 0.36f),
        DishColor = new Color(0.2f, 0.85f, 0.9f),
        Antennas = new[]
        {
            new AntennaMast(new Vector2(-1.5f, 3.2f), 0.9f, 90f),
            new AntennaMast(new Vector2(-1.5f, 0f), 1.5f, -35f),
            new AntennaMast(new Vector2(-1.5f, -3.2f), 0.9f, 60f),
        },
    };

    /// <summary>
    /// The far side's asteroids: rust-dark rocks, a wide five-lobed loop riding high, a drifter over the ridge to
    /// the east, the station's visitor, one circling over the station and a big one far to the south-west.
    /// </summary>
    private static AsteroidField FarSideAsteroids => new()
    {
        RockColor = new Color(0.33f, 0.25f, 0.21f),
        LoopRadius = 40f,
        LoopWobble = 6f,
        LoopLobes = 5,
        LoopSquash = 0.75f,
        LoopKnots = 15,
        Routes = new[]
        {
            new AsteroidRoute { Name = "Asteroid Boulder", Kind = AsteroidRouteKind.Loop, Start = new(38f, 8f, 8f), Size = 1.6f, Seed = 21, FloatValley = 5f, FloatPeak = 9f, MoveSpeed = 1.1f },
            new AsteroidRoute { Name = "Asteroid Chip", Kind = AsteroidRouteKind.Loop, Start = new(-38f, 6f, 8f), Size = 0.4f, Seed = 22, FloatValley = 3f, FloatPeak = 6f, MoveSpeed = 2.6f, Wander = 1.2f },
            new AsteroidRoute { Name = "Asteroid Shard", Kind = AsteroidRouteKind.Loop, Start = new(0f, 7f, -22f), Size = 0.7f, Seed = 23, FloatValley = 4f, FloatPeak = 7.5f, MoveSpeed = 1.8f },
            new AsteroidRoute
            {
                Name = "Asteroid Drifter", Kind = AsteroidRouteKind.Path, Start = new(34f, 4f, -22f), Size = 0.9f, Seed = 24, FloatValley = 2f, FloatPeak = 5f, MoveSpeed = 1.3f,
                Points = new Vector3[] { new(34f, 0f, -22f), new(46f, 0f, -8f), new(44f, 0f, 12f), new(32f, 0f, 20f), new(28f, 0f, -4f) },
            },
            new AsteroidRoute { Name = AsteroidField.VisitorName, Kind = AsteroidRouteKind.Door, Size = 0.3f, Seed = 25, FloatValley = 0.6f, FloatPeak = 1.3f, Wander = 0.1f, MoveSpeed = 0.9f },
            new AsteroidRoute { Name = "Asteroid Orbiter", Kind = AsteroidRouteKind.Orbit, Start = new(-6f, 3f, 40f), Size = 0.5f, Seed = 26, OrbitRadius = 9f, OrbitHeight = 4f, FloatValley = 1.5f, FloatPeak = 3f, MoveSpeed = 1.6f },
            new AsteroidRoute { Name = "Asteroid Far Orbiter", Kind = AsteroidRouteKind.Orbit, Start = new(-44f, 4f, -14f), Size = 2.1f, Seed = 27, OrbitRadius = 10f, OrbitHeight = 6f, FloatValley = 2f, FloatPeak = 4f, MoveSpeed = 0.8f },
        },
    };

    /// <summary>
    /// The blurb spells out the limit and the target, so change it along with TimeLimitSeconds (360
    /// s is six minutes) and CashTarget. ClockRules runs the 3 s countdown first and takes none of
    /// it from the 360 s. Shop spending does not lower the earned sum: earning 50, spending 30 and
    /// earning 25 more still reaches 75.
    /// </summary>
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

    /// <summary>
    /// MudLayers above 1 is what makes a pass thin the mud by the tool's bite instead of clearing
    /// it. CoilWeight 2 doubles the sand in a coil, and since sales pay by the kilogram this is
    /// where the blurb's double pay comes from. The goal stays the default, all islands, with no
    /// time limit.
    /// </summary>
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

    /// <summary>
    /// TimeLimitSeconds stays 0, so no clock ends the run; ScoreMarkKg is only the first mark to
    /// beat, not a finish. MeteorRadius keeps its default of 1.6 m. The MeteorShower component does
    /// not count its interval while a rock is falling, so an 8 s interval with its default 1.2 s
    /// fall gives a strike about every 9.2 s.
    /// </summary>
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

    /// <summary>
    /// A RegrowSeconds above 0 is what turns regrowth on; the 0.7 m patches are smaller than the
    /// default 0.9 m. LockedBehindAd is separate from Ads: the first governs the lock on the menu,
    /// the second the ads of the mode itself. As number 6 this is All[5], so a further mode would
    /// be number 7, placed after it in All.
    /// </summary>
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
