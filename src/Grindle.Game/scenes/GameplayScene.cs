using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Settings;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The gameplay scene, built in code: a cratered moon terrain, a 40 m × 40 m patch of mud on it, the
/// player with camera, hand and three tools, the cleaning controller, the on-screen CLEAN button and
/// crosshair, the follow dust and the sweeping sound.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    public static readonly Vector3 MudCentre = new(0f, 0f, 8f);
    public static readonly Vector2 MudSize = new(40f, 40f);
    public static readonly Vector3 PlayerStart = new(0f, 0f, -16f);

    /// <summary>The tools of the controller's list, by index: name, radius, carry, clean pace, discs to fill, bar capacity.</summary>
    public static readonly (ToolModels.Look Model, float Radius, int Carry, float Pace, float Discs, float Capacity)[] Tools =
    {
        (ToolModels.Brush, 0.14f, 3, 0.44f, 60f, 5f),
        (ToolModels.HandBrush, 0.8f, 5, 0.75f, 16f, 5f),
        (ToolModels.Broom, 1.4f, 8, 1f, 8f, 5f),
    };

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.FadeStart = 70f;
        settings.FadeEnd = 190f;
        settings.PlanetDirection = Vector3.Normalize(new Vector3(-0.45f, 0.25f, 1f));
        settings.PlanetRadiusDegrees = 10f;

        var sun = scene.CreateNode("Sun");
        sun.LocalRotation = Rotations.Euler(42f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var lit = Shader.Find(ShaderNames.Lit)!;
        var terrain = BuildTerrain(scene, lit);
        var mud = BuildMud(scene, terrain, lit);
        BuildRocks(scene, terrain, lit);
        var (player, brush) = BuildPlayer(scene, terrain, mud, lit);
        var cleanButton = BuildHud(scene, brush);
        GameplayShapeContent.Build(scene, mud, brush);

        var controls = scene.CreateNode("Desktop Controls").AddComponent<DesktopControls>();
        controls.player = player;
        controls.brushController = brush;
        controls.cleanButton = cleanButton;

        var stats = scene.CreateNode("Cleaning Stats").AddComponent<CleaningStats>();
        stats.brushController = brush;
        stats.mudSurface = mud;

        GameplayCoilContent.Build(scene);
        GameplaySellContent.Build(scene);
        GameplayShopContent.Build(scene);
        GameplayFrontEndContent.Build(scene, player);
        GameplayFeedbackContent.Build(scene);
    }

    private static Terrain BuildTerrain(Scene scene, Shader lit)
    {
        var node = scene.CreateNode("Moon Terrain");
        node.Layer = Layers.Ground;
        node.Position = MoonTerrain.Corner;
        var terrain = node.AddComponent<Terrain>();
        terrain.Data = MoonTerrain.Build(new Vector2(MudCentre.X, MudCentre.Z), 30f);
        node.AddComponent<TerrainCollider>();
        var drawn = node.AddComponent<HeightFieldRenderer>();
        drawn.ChunkCells = 16;
        drawn.CoarseStep = 4;
        drawn.LodDistance = 50f;
        drawn.SharedMaterial = new Material(lit) { Name = "Moon Ground", Color = new Color(0.56f, 0.56f, 0.58f) };
        drawn.Source = terrain;
        return terrain;
    }

    private static float GroundY(Terrain terrain, float x, float z) =>
        terrain.SampleHeight(new Vector3(x, 0f, z)) + MoonTerrain.Corner.Y;

    private static MudCleanSurface BuildMud(Scene scene, Terrain terrain, Shader lit)
    {
        var root = scene.CreateNode("Mud Surface");
        root.Position = new Vector3(MudCentre.X, GroundY(terrain, MudCentre.X, MudCentre.Z), MudCentre.Z);
        var mudLayer = scene.CreateNode("Mud Layer", root);
        var clean = scene.CreateNode("Clean Reveal", root);
        var mudMaterial = new Material(Shader.Find(ShaderNames.Mud)!) { Name = "Mud" };
        var surface = new MudCleanSurface
        {
            size = MudSize,
            terrain = terrain,
            mudLayer = mudLayer,
            mudMeshFilter = mudLayer.AddComponent<MeshFilter>(),
            mudMeshRenderer = mudLayer.AddComponent<MeshRenderer>(),
            cleanRevealLayer = clean,
            cleanMeshFilter = clean.AddComponent<MeshFilter>(),
            cleanMeshRenderer = clean.AddComponent<MeshRenderer>(),
            mudMaterial = mudMaterial,
            cleanRevealMaterial = new Material(lit) { Name = "Clean Ground", Color = new Color(0.6f, 0.61f, 0.64f) },
            paintMaterial = new Material(CleaningShaders.Brush()) { Name = "Mud Brush Pass" },
        };
        root.AddComponent(surface);
        return surface;
    }

    private static void BuildRocks(Scene scene, Terrain terrain, Shader lit)
    {
        var rocks = scene.CreateNode("Rocks");
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.39996f;
            float r = 34f + (i * 7 % 5) * 6f;
            float x = MudCentre.X + MathF.Sin(a) * r, z = MudCentre.Z + MathF.Cos(a) * r;
            var node = scene.CreateNode($"Rock {i}", rocks);
            node.Position = new Vector3(x, GroundY(terrain, x, z) - 0.2f, z);
            float size = 0.6f + (i % 4) * 0.45f;
            node.AddComponent<MeshFilter>().Mesh = PropMeshes.Rock(size, 31 + i, new Color(0.47f, 0.46f, 0.45f), $"Rock {i}");
            node.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Rock" };
            node.AddComponent<SphereCollider>().Radius = size * 0.8f;
        }
    }

    private static (FirstPersonController Player, BrushCleanController Brush) BuildPlayer(Scene scene, Terrain terrain, MudCleanSurface mud, Shader lit)
    {
        var playerNode = scene.CreateNode("Player");
        playerNode.Tag = Tags.Player;
        playerNode.Layer = Layers.Player;
        playerNode.Position = new Vector3(PlayerStart.X, GroundY(terrain, PlayerStart.X, PlayerStart.Z) + 1.0f, PlayerStart.Z);

        var eye = scene.CreateNode("Main Camera", playerNode);
        eye.Tag = Tags.MainCamera;
        eye.Layer = Layers.Player;
        eye.LocalPosition = new Vector3(0f, 0.7f, 0f);
        eye.LocalRotation = Rotations.Euler(18f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 400f;

        var player = playerNode.AddComponent<FirstPersonController>();
        player.playerCamera = camera;

        var hand = scene.CreateNode("Hand", eye);
        hand.Layer = Layers.Player;
        hand.LocalPosition = new Vector3(0.42f, -0.42f, 0.85f);

        var brush = new BrushCleanController { playerCamera = camera, mudSurface = mud };
        for (int i = 0; i < Tools.Length; i++)
        {
            var t = Tools[i];
            var (root, tip) = ToolModels.Build(scene, hand, t.Model, lit);
            // Held low on the right, bristles tipped forward toward the ground.
            root.LocalRotation = Rotations.Euler(28f, -20f, -6f);
            root.SetActive(i == 0);
            brush.tools.Add(new CleanToolSlot
            {
                toolName = t.Model.Name,
                toolRoot = root,
                contactPoint = tip,
                brushWorldRadius = t.Radius,
                maxCarryCoils = t.Carry,
                cleanMoveSpeedMult = t.Pace,
                freshDiscsToFill = t.Discs,
                sandCapacityKg = t.Capacity,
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
        var ps = t.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 26f;
        ps.StartLifetime = MinMaxCurve.Between(0.5f, 1.1f);
        ps.StartSpeed = MinMaxCurve.Between(0.3f, 0.9f);
        ps.StartSize = MinMaxCurve.Between(0.14f, 0.32f);
        ps.StartColor = new Color(0.62f, 0.47f, 0.3f, 0.75f);
        ps.EndColor = new Color(0.7f, 0.6f, 0.45f, 0f);
        ps.EndSizeMultiplier = 2.2f;
        ps.GravityModifier = 0.05f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.35f;
        ps.MaxParticles = 80;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!) { Name = "Dust" };
        return t;
    }

    private static CleanHoldButton BuildHud(Scene scene, BrushCleanController brush)
    {
        var canvas = Canvas.CreateScreenCanvas("HUD", 0, null);
        var rounded = UiSprites.Rounded("HUD_Rounded", 18);

        var crosshair = RectTransform.Create("Crosshair", canvas.Node);
        crosshair.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(34f, 34f));
        var cross = crosshair.Node.AddComponent<Image>();
        cross.Sprite = UiSprites.Crosshair("HUD_Crosshair");
        cross.Color = new Color(1f, 1f, 1f, 0.85f);
        cross.RaycastTarget = false;

        var controls = RectTransform.Create(CoilNodeNames.TouchControls, canvas.Node);
        controls.Stretch();

        var button = RectTransform.Create("Clean Button", controls.Node);
        // The right-hand column (CLEAN, PICK/DROP, SELL, the mode switch) keeps clear of the held tool.
        button.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-40f, 50f), new(260f, 130f));
        var image = button.Node.AddComponent<Image>();
        image.Sprite = rounded;
        image.Type = Image.ImageType.Sliced;
        image.Color = new Color(0.96f, 0.62f, 0.16f, 0.92f);
        var label = RectTransform.Create("Label", button.Node);
        label.Stretch();
        var text = label.Node.AddComponent<Label>();
        text.Text = "CLEAN";
        text.FontSize = 50f;
        text.Bold = true;
        text.Color = new Color(1f, 1f, 1f, 1f);
        var hint = RectTransform.Create(CoilNodeNames.KeyHint, button.Node);
        hint.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 8f), new(0f, 34f));
        var hintText = hint.Node.AddComponent<Label>();
        hintText.Text = "hold LMB";
        hintText.FontSize = 28f;
        hintText.Color = new Color(1f, 1f, 1f, 0.92f);
        var hintBinding = hint.Node.AddComponent<KeyHintLabel>();
        hintBinding.action = InputBindings.Clean;
        hintBinding.format = "hold {0}";
        hintBinding.label = hintText;

        var hold = button.Node.AddComponent<CleanHoldButton>();
        hold.brushController = brush;
        brush.cleanButtonRoot = button.Node;
        return hold;
    }
}
