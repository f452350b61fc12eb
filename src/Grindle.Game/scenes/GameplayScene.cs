/*
 * Assembles the playable scene from the current mode: terrain, mud, rocks, player and HUD come
 * from the private helpers here, the rest from other content builders. Build is the one entry
 * point and no state is kept in fields; its locals carry each made object to the builders that
 * need it. So the order of calls is the order of dependencies: terrain before whatever stands on
 * it, the brush before the HUD button that drives it, shapes before cash, coils before selling.
 * Where two objects need each other, the second is written into the first once it exists. The
 * mode's rules, accessibility and the safe-area pass run near the end because they work over what
 * is already built.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Desktop;
using Grindle.Economy;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.UI;
using Grindle.Modes;
using Grindle.Scenes.Props;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The gameplay scene, built in code: a cratered moon terrain, a 40 m × 40 m patch of mud on it, the
/// player with camera, hand and the tool table's tools, the cleaning controller, the on-screen CLEAN button and
/// crosshair, the follow dust and the sweeping sound. The mode being played (<see cref="ModeSession"/>) picks
/// the map, the islands, the mud, the rules, the ads and the music.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    /// <summary>
    /// X and Z centre the mud, the ring of rocks and the terrain's own build; the mud's height is
    /// sampled from the ground, so the zero Y is not where it ends up.
    /// </summary>
    public static readonly Vector3 MudCentre = new(0f, 0f, 8f);
    public static readonly Vector2 MudSize = new(40f, 40f);
    /// <summary>
    /// 24 m from the mud's centre along Z, more than half the mud's 40 m side. BuildPlayer samples
    /// the ground for the real height.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -16f);

    /// <summary>
    /// Expects the mode to be chosen already, since it is read once here and decides everything
    /// after. Adding a builder means placing it after the objects it takes and, if it draws on the
    /// HUD, before the safe-area pass.
    /// </summary>
    public static void Build(Scene scene)
    {
        var mode = ModeSession.CurrentMode;
        // Comes before any node is made: it switches the cash and tool keys to this mode's and,
        // for a mode that starts fresh, deletes the last run's saved keys.
        GameplayModeContent.UseModeProgress(mode);
        var map = mode.Map;
        var settings = RenderSettings.For(EngineContext.Current);
        map.ApplySky(settings);
        settings.PlanetDirection = Vector3.Normalize(new Vector3(-0.45f, 0.25f, 1f));

        var sun = scene.CreateNode("Sun");
        sun.LocalRotation = Rotations.Euler(map.SunPitch, map.SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = map.SunIntensity;
        light.Color = map.SunColor;

        var lit = Shader.Find(ShaderNames.Lit)!;
        var terrain = BuildTerrain(scene, lit, map.TerrainSeed);
        var mud = BuildMud(scene, terrain, lit);
        mud.mudLayers = mode.MudLayers;
        BuildRocks(scene, terrain, lit, map);
        var (player, brush) = BuildPlayer(scene, terrain, mud, lit, mode);
        var hud = BuildHud(scene, brush);
        var shapes = GameplayShapeContent.Build(scene, mud, brush, mode);
        var cash = GameplayEconomyContent.Build(hud, shapes);

        var controls = scene.CreateNode("Desktop Controls").AddComponent<DesktopControls>();
        controls.player = player;
        controls.brushController = brush;
        controls.cleanButton = hud.CleanButton;

        var stats = scene.CreateNode("Cleaning Stats").AddComponent<CleaningStats>();
        stats.brushController = brush;
        stats.mudSurface = mud;

        var coils = GameplayCoilContent.Build(scene, hud, brush, terrain);
        // The shapes were built before the coils existed, so this link can only be closed here.
        shapes.sandCoilSystem = coils;
        var machine = GameplaySellContent.Build(scene, coils, terrain, cash);
        // Cleaning and coils are written during play too, a few seconds apart at most, so a kill loses little.
        var kept = coils.Node.AddComponent<KeptProgressWriter>();
        kept.shapes = shapes;
        kept.coils = coils;
        // Scales what the machine's builder set, so it must follow that call. BuildPlayer puts the
        // same weight on each tool's capacity: at weight 2 a coil takes twice the sand and counts
        // for twice the kilograms. A scene without a machine skips this.
        if (machine is not null) machine.kgPerCoil *= mode.CoilWeight;
        var shop = GameplayShopContent.Build(scene, hud, terrain, cash, brush, player);
        shop.barMessages = coils;
        controls.shop = shop;
        // Null for a mode without a tutorial, and passed on as null to the shop, the ads and the
        // accessibility builder.
        var tutorial = mode.Tutorial ? GameplayTutorialContent.Build(scene, hud, shop, brush, coils, player, machine, mud) : null;
        shop.firstToolChoice = tutorial;
        var loaders = GameplayFrontEndContent.Build(scene, player, shapes, coils, mode.Music == ModeMusic.Calm ? GameSounds.CalmMusicLoop : GameSounds.AmbientMusicLoop);
        var feedback = GameplayFeedbackContent.Build(shapes, mud, coils);
        // The lambda is handed over unevaluated, so each call reads the brush and coils as they
        // are at that moment: true while cleaning, while the press is held or while a coil is in
        // flight.
        if (mode.Ads) AdsContent.AddToGameplay(scene, () => brush.IsCleaning || brush.IsPressHeld || coils.AnyCoilFlying, tutorial);
        else AdsContent.AddAdFreeGameplay(scene);
        GameplayHabitatContent.Build(scene, terrain, lit, map.Habitat);
        GameplayAsteroidContent.Build(scene, lit, map.Asteroids, map.Habitat);
        TerrainDemoContent.Build(scene, terrain, lit);
        var parts = new GameplayModeContent.Parts(hud, player, brush, mud, shapes, coils, machine, cash, shop, terrain, loaders);
        GameplayModeContent.Build(scene, mode, parts);
        // Built once every piece it repaints exists, and before the HUD keeps off the ads (its captions too).
        GameplayAccessibilityContent.Build(scene, parts, feedback, tutorial);
        // Stays after every builder that adds HUD pieces: it walks the canvases once, by name, so
        // a piece added later would get no cutout or marker handling and would not count in the
        // HUD's scale.
        GameplayHudSafeArea.Apply(scene);
        PlayerFeel(player);
    }

    /// <summary>The moon's low gravity on the player, with a jump sized for a floaty hop of a metre or two.</summary>
    private static void PlayerFeel(FirstPersonController player)
    {
        player.jumpPower = 2.6f;
        player.Node.AddComponent<MoonFloatFeel>();
    }

    private static Terrain BuildTerrain(Scene scene, Shader lit, int seed)
    {
        var node = scene.CreateNode("Moon Terrain");
        node.Layer = GameLayers.Ground;
        node.Position = MoonTerrain.Corner;
        var terrain = node.AddComponent<Terrain>();
        terrain.Data = MoonTerrain.Build(new Vector2(MudCentre.X, MudCentre.Z), 30f, seed);
        node.AddComponent<TerrainCollider>();
        var drawn = node.AddComponent<HeightFieldRenderer>();
        drawn.ChunkCells = 16;
        drawn.CoarseStep = 4;
        drawn.LodDistance = 50f;
        drawn.SharedMaterial = GroundLooks.Terrain(lit);
        drawn.Source = terrain;
        return terrain;
    }

    /// <summary>
    /// World height of the ground at a point. The sampled height is relative to the terrain's node,
    /// which BuildTerrain places at the corner, so the corner's Y is added back.
    /// </summary>
    private static float GroundY(Terrain terrain, float x, float z) =>
        terrain.SampleHeight(new Vector3(x, 0f, z)) + MoonTerrain.Corner.Y;

    private static MudCleanSurface BuildMud(Scene scene, Terrain terrain, Shader lit)
    {
        var root = scene.CreateNode("Mud Surface");
        // One height, sampled at the centre, places the whole patch; the terrain itself is handed
        // to the surface below.
        root.Position = new Vector3(MudCentre.X, GroundY(terrain, MudCentre.X, MudCentre.Z), MudCentre.Z);
        var mudLayer = scene.CreateNode("Mud Layer", root);
        var clean = scene.CreateNode("Clean Reveal", root);
        var mudMaterial = GroundLooks.DressMud(new Material(CleaningShaders.Mud()) { Name = "Mud" });
        // Created with its fields filled and attached only afterwards, so the component is never
        // on a node without its layers and materials. Build sets the mode's layer count after
        // that.
        var surface = new MudCleanSurface
        {
            size = MudSize,
            // A thin skin of mud: its cut edge stays a lip, never a wall.
            mudHeight = 0.05f,
            terrain = terrain,
            mudLayer = mudLayer,
            mudMeshFilter = mudLayer.AddComponent<MeshFilter>(),
            mudMeshRenderer = mudLayer.AddComponent<MeshRenderer>(),
            cleanRevealLayer = clean,
            cleanMeshFilter = clean.AddComponent<MeshFilter>(),
            cleanMeshRenderer = clean.AddComponent<MeshRenderer>(),
            mudMaterial = mudMaterial,
            cleanRevealMaterial = GroundLooks.CleanGround(lit),
            paintMaterial = new Material(CleaningShaders.Brush()) { Name = "Mud Brush Pass" },
        };
        root.AddComponent(surface);
        return surface;
    }

    /// <summary>
    /// Nothing here is random: position, size and shape all follow from the rock's index and the
    /// map's seed, so a map gets the same rocks each time.
    /// </summary>
    private static void BuildRocks(Scene scene, Terrain terrain, Shader lit, MapLook map)
    {
        var rocks = scene.CreateNode("Rocks");
        int seed = map.TerrainSeed;
        for (int i = 0; i < map.RockCount; i++)
        {
            // Spread on a golden-angle spiral around the mud; another map turns and spaces it by its seed.
            float a = i * 2.39996f + seed * 0.9f;
            // With seed 0 the distance cycles through 34, 46, 58, 40 and 52 m; a positive seed
            // adds 0 to 8 m more. Even the nearest, 34 m, clears the mud's corners, about 28.3 m
            // from its centre.
            float r = 34f + ((i + seed) * 7 % 5) * 6f + (seed == 0 ? 0f : (i * 13 + seed) % 9);
            float x = MudCentre.X + MathF.Sin(a) * r, z = MudCentre.Z + MathF.Cos(a) * r;
            var node = scene.CreateNode($"Rock {i}", rocks);
            // Sunk 0.2 m so that the underside does not show where the ground slopes.
            node.Position = new Vector3(x, GroundY(terrain, x, z) - 0.2f, z);
            // Four sizes in turn, from the minimum to the minimum plus three steps.
            float size = map.RockSizeMin + ((i + seed) % 4) * map.RockSizeStep;
            if (map.RockHeight != 1f) node.LocalScale = new Vector3(1f, map.RockHeight, 1f);
            // Shape seeds are 100 apart per map seed, so two maps share no rock shape until one
            // has more than 100 rocks: rock 100 of seed 0 and rock 0 of seed 1 both give 131.
            PropKit.Draw(node, PropMeshes.Rock(size, 31 + i + seed * 100, map.RockColor, $"Rock {i}"), new Material(lit) { Name = "Rock" });
            node.AddComponent<SphereCollider>().Radius = size * 0.8f;
            GameplayCoilContent.Shadow(node, size * 1.25f, follow: false, strength: 0.4f);
        }
    }

    /// <summary>
    /// Builds the chain player, camera, hand, tools, each a child of the one before, so the tools
    /// follow the view. The brush controller sits on the hand and is attached last, with its tools
    /// and sound in place.
    /// </summary>
    private static (FirstPersonController Player, BrushCleanController Brush) BuildPlayer(Scene scene, Terrain terrain, MudCleanSurface mud, Shader lit, GameMode mode)
    {
        var playerNode = scene.CreateNode("Player");
        playerNode.Tag = GameTags.Player;
        playerNode.Layer = GameLayers.Player;
        playerNode.Position = new Vector3(PlayerStart.X, GroundY(terrain, PlayerStart.X, PlayerStart.Z) + 1.0f, PlayerStart.Z);

        var eye = scene.CreateNode("Main Camera", playerNode);
        eye.Tag = Tags.MainCamera;
        eye.Layer = GameLayers.Player;
        // With the player node 1.0 m above the ground, the eye starts 1.7 m up.
        eye.LocalPosition = new Vector3(0f, 0.7f, 0f);
        eye.LocalRotation = Rotations.Euler(18f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 400f;

        var player = playerNode.AddComponent<FirstPersonController>();
        player.playerCamera = camera;

        var hand = scene.CreateNode("Hand", eye);
        hand.Layer = GameLayers.Player;
        hand.LocalPosition = new Vector3(0.42f, -0.42f, 0.85f);

        var brush = new BrushCleanController { playerCamera = camera, mudSurface = mud };
        // Every row of the tool table that is for sale is a tool in the hand, in table order.
        foreach (var t in ToolCatalogue.For(EngineContext.Current).Rows)
        {
            if (t.Locked || t.Look is not { } look) continue;
            // Index among the tools kept, not the table's row: if the first row is locked, the
            // second still gets 0 and is the one left active below.
            int i = brush.tools.Count;
            var (root, tip) = ToolModels.Build(scene, hand, t.Name, look, lit);
            // Held low on the right, bristles tipped forward toward the ground.
            root.LocalRotation = Rotations.Euler(28f, -20f, -6f);
            // The tool's shadow: faint while held up, dark where the bristles meet the ground.
            var shadow = root.AddComponent<BlobShadow>();
            shadow.follow = true;
            // Grows with the head's width: a head 0.4 wide gives 0.12 + 0.2 = 0.32.
            shadow.radius = 0.12f + look.Head.X * 0.5f;
            shadow.fadeHeight = 2.2f;
            shadow.lift = 0.075f;
            shadow.Prepare();
            if (mode.Map.ToolLamp) GameplayModeContent.AddToolLamp(scene, root, tip, lit, camera);
            root.SetActive(i == 0);
            brush.tools.Add(new CleanToolSlot
            {
                toolName = t.Name,
                toolRoot = root,
                contactPoint = tip,
                brushWorldRadius = t.Radius,
                maxCarryCoils = t.Carry,
                cleanMoveSpeedMult = t.Pace,
                freshDiscsToFill = t.Discs,
                // Heavier coils in thick mud: the bar holds more and fills as fast, so each coil pays more.
                sandCapacityKg = t.Capacity * mode.CoilWeight,
                layersPerPass = t.Bite,
            });
        }

        var sweep = hand.AddComponent<AudioSource>();
        sweep.Clip = GameSounds.SweepLoop;
        sweep.Loop = true;
        sweep.PlayOnStart = false;
        sweep.Volume = 0.55f;
        brush.sweepAudio = sweep;
        brush.dustLoopPrefab = DustTemplate(scene);

        hand.AddComponent(brush);
        return (player, brush);
    }

    private static Node DustTemplate(Scene scene)
    {
        var t = scene.CreateTemplate("Dust Loop");
        ParticlePresets.DustLoop(t);
        return t;
    }

    private static GameplayHud BuildHud(Scene scene, BrushCleanController brush)
    {
        // The safe-area pass finds this canvas by its name and does nothing to the pieces if it is
        // missing.
        var canvas = Canvas.CreateScreenCanvas("HUD", 0, null);
        var rounded = UiSprites.Rounded("HUD_Rounded", 18);

        var crosshair = UiKit.Rect(canvas.Node, "Crosshair", UiAnchor.Center, Vector2.Zero, new(34f, 34f));
        var cross = crosshair.Node.AddComponent<Image>();
        cross.Sprite = UiSprites.Crosshair("HUD_Crosshair");
        cross.Color = new Color(1f, 1f, 1f, 0.85f);
        cross.RaycastTarget = false;

        // Has no graphic of its own, and must not get one: the safe-area pass steps into a
        // stretched container only when it draws nothing, and would otherwise skip the buttons
        // inside.
        var controls = UiKit.Filling(canvas.Node, CoilNodeNames.TouchControls);

        // The right-hand column (CLEAN, PICK/DROP, SELL, the mode switch) keeps clear of the held tool.
        var button = UiKit.Panel(controls.Node, "Clean Button", UiAnchor.BottomRight, new(-40f, 50f), new(260f, 130f),
            rounded, new Color(0.96f, 0.62f, 0.16f, 0.92f)).Node;
        UiKit.Label(button, "Label", "CLEAN", 50f, new Color(1f, 1f, 1f, 1f), bold: true);
        var hintText = UiKit.Label(button, CoilNodeNames.KeyHint, UiAnchor.BottomStrip, new(0f, 8f), new(0f, 34f), "hold LMB", 28f, new Color(1f, 1f, 1f, 0.92f));
        var hintBinding = hintText.Node.AddComponent<KeyHintLabel>();
        hintBinding.action = GameBindings.Clean;
        hintBinding.format = "hold {0}";
        hintBinding.label = hintText;

        var hold = button.AddComponent<CleanHoldButton>();
        // Linked both ways: the button drives the brush, and the brush, already attached by now,
        // learns which node is its button.
        hold.brushController = brush;
        brush.cleanButtonRoot = button;
        return new GameplayHud(canvas, controls, hold);
    }
}
