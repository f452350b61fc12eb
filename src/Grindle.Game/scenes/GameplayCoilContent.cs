using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.UI;
using Grindle.Scenes.Props;
using Grindle.Scenes.UI;
using Grindle.Startup;

namespace Grindle.Scenes;

/// <summary>
/// The coil side of the gameplay scene: the sand bottle template, the HUD nodes the sand HUD and messages
/// live in, the PICK/DROP button, the platform where coils are dropped (the sell machine will stand on
/// it), the mode button at the top of the right-hand column, the coil system with its sounds, its keys and
/// its run-report counters. The hand pose, hand slots, spawn marker and the HUD's inner pieces are left to
/// the coil hierarchy builder.
/// </summary>
public static class GameplayCoilContent
{
    /// <summary>Where the drop point platform stands: a few steps to the right of the player's start, toward the mud.</summary>
    public static readonly Vector3 DropPointXZ = new(5f, 0f, -11f);

    public static SandCoilSystem Build(Scene scene, GameplayHud hud, BrushCleanController brush, Terrain? terrain)
    {
        var lit = Shader.Find(ShaderNames.Lit)!;
        var template = BottleTemplate(scene, lit);
        var rounded = UiSprites.Rounded("Coil_Rounded", 18);
        // Only the frame: the hierarchy builder lays out and fills the bar itself.
        RectTransform.Create(SandCoilHierarchyBuilder.TargetBarName, hud.Canvas.Node).Node.SetActive(false);
        var bar = BuildNotificationBar(hud.Canvas.Node, rounded);
        BuildPickDropButton(hud.TouchControls.Node, rounded);
        BuildModeSwitchButton(hud.TouchControls.Node);

        var drop = BuildDropPlatform(scene, terrain, lit);

        var node = scene.CreateNode("Sand Coils");
        var system = new SandCoilSystem
        {
            brushController = brush,
            sandCoilPrefab = template,
            coilDropPoint = drop,
            notificationBarRoot = bar,
            spawnClip = GameSounds.Spawn,
            pickClip = GameSounds.Pick,
            dropClip = GameSounds.Drop,
        };
        node.AddComponent(system);
        node.AddComponent<CoilDesktopKeys>().coilSystem = system;
        node.AddComponent<CoilStats>().coilSystem = system;
        return system;
    }

    /// <summary>The coil template: one turned bottle mesh (sand, label band, cap) and the solid shape a physical bottle would have.</summary>
    public static Node BottleTemplate(Scene scene, Shader lit)
    {
        var t = scene.CreateTemplate("Sand Coil Bottle");
        PropKit.MeshProp(scene, "Bottle", t, Vector3.Zero, LatheMeshes.Bottle(), new Material(lit) { Name = "Coil Bottle" });
        // The coil switches the solid shape off and uses its pick sphere.
        var solid = t.AddComponent<CapsuleCollider>();
        solid.Radius = 0.14f;
        solid.Height = 0.48f;
        t.AddComponent<SandCoil>();
        Shadow(t, 0.2f, follow: true);
        // The spawn cue's pointer, off until a spawn shows it: every coil has its own from the start.
        t.AddComponent<Grindle.Engine.Markers.HudMarker>().Enabled = false;
        return t;
    }

    /// <summary>A soft blob shadow under a node; on the mud it sits on the mud's top.</summary>
    internal static void Shadow(Node node, float radius, bool follow, float strength = 0.55f)
    {
        var s = node.AddComponent<World.BlobShadow>();
        s.radius = radius;
        s.follow = follow;
        s.strength = strength;
        s.lift = 0.075f;
    }

    private static Node BuildNotificationBar(Node hud, UiSprite rounded)
    {
        // Under the cash bar, not over it, in every mode (the tutorial only lifts it above its overlay): over it,
        // the HUD could never hold its pieces apart and shrank to the smallest UI size.
        var bar = UiKit.Panel(hud, SandCoilHierarchyBuilder.NotificationBarName, UiAnchor.TopCenter, new(0f, -124f), new(820f, 76f),
            rounded, new Color(0.1f, 0.1f, 0.14f, 0.82f), raycastTarget: false).Node;
        UiKit.Label(bar, "Label", "", 34f, new Color(1f, 0.92f, 0.4f, 1f), bold: true);
        bar.SetActive(false);
        return bar;
    }

    private static void BuildPickDropButton(Node touch, UiSprite rounded)
    {
        // Above CLEAN in the right-hand column; the sell machine's SELL clone stacks above it.
        var button = UiKit.Button(touch, SandCoilHierarchyBuilder.PickDropButtonName, UiAnchor.BottomRight, new(-40f, 200f), new(260f, 110f),
            rounded, new Color(0.2f, 0.72f, 0.38f, 0.94f), "PICK", 44f);
        button.Node.SetActive(false);
    }

    private static void BuildModeSwitchButton(Node touch)
    {
        // Top of the right-hand column, above PICK/DROP and SELL, wide enough for THROW FIRST; 26 pt so that
        // text fits beside the plate that names the key.
        var button = UiKit.Button(touch, SandCoilHierarchyBuilder.ModeSwitchButtonName, UiAnchor.BottomRight, new(-40f, 460f), new(260f, 70f),
            UiSprite.CreateWhite("Mode Switch White"), new Color(1f, 0.85f, 0.15f, 1f), "CARRY", 26f);
        var label = button.Node.FindChild("Label")!.GetComponent<Label>()!;
        label.Color = new Color(0f, 0f, 0f, 1f);
        label.Bold = false;
        label.RaycastTarget = false;
    }

    private static Node BuildDropPlatform(Scene scene, Terrain? terrain, Shader lit)
    {
        float y = 0f;
        if (terrain is not null) y = terrain.SampleHeight(DropPointXZ) + terrain.Node.Position.Y;
        var platform = scene.CreateNode("Drop Platform");
        platform.Layer = GameLayers.Props;
        platform.Position = new Vector3(DropPointXZ.X, y - 0.3f, DropPointXZ.Z);
        PropKit.Draw(platform, LatheMeshes.DropPad(1.6f, 0.42f, "Drop Platform"), new Material(lit) { Name = "Drop Platform" });
        Shadow(platform, 2.1f, follow: false, strength: 0.45f);
        var col = platform.AddComponent<BoxCollider>();
        col.Size = new Vector3(2.6f, 0.42f, 2.6f);
        col.Center = new Vector3(0f, 0.21f, 0f);

        var point = scene.CreateNode(SandCoilHierarchyBuilder.CoilDropPointName);
        point.Position = new Vector3(DropPointXZ.X, y + 0.12f, DropPointXZ.Z);
        return point;
    }
}
