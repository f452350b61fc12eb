using System.Numerics;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.UI;
using Grindle.Scenes.Props;
using Grindle.Scenes.UI;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The sell machine beside the drop platform: its body, the screen whose three lines are drawn as a
/// small panel kept over the screen's place in the world, the red physical sell button with its outline
/// and aim box, the sand pile and fan effect under the drop point, the machine's sounds and the F key.
/// The on-screen SELL button is left to the machine, which clones it from the PICK/DROP button.
/// </summary>
public static class GameplaySellContent
{
    /// <summary>How far along +x from the drop point the machine stands (just past the platform's rim).</summary>
    public const float MachineOffset = 2.7f;

    public static SandSellMachine? Build(Scene scene, SandCoilSystem coils, Terrain? terrain, CashRewardHud? cash = null)
    {
        var drop = coils.coilDropPoint;
        if (drop is null) return null;
        var lit = Shader.Find(ShaderNames.Lit)!;
        float ground = terrain is null ? drop.Position.Y : terrain.SampleHeight(drop.Position) + terrain.Node.Position.Y;

        var pile = BuildPile(scene, drop, lit);
        var fan = BuildFan(scene, drop);

        var root = scene.CreateNode("Sand Sell Machine");
        root.Position = new Vector3(drop.Position.X + MachineOffset, ground, drop.Position.Z);
        // Its front (+z) faces back toward the drop point.
        root.Rotation = Rotations.Euler(0f, -90f, 0f);

        var body = scene.CreateNode("Machine Body", root);
        body.Layer = GameLayers.Props;
        body.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var bodySize = new Vector3(1.5f, 2.1f, 0.9f);
        PropKit.Draw(body, PropMeshes.Box(bodySize, new Color(0.32f, 0.36f, 0.44f), "Sell Machine Body"), new Material(lit) { Name = "Sell Machine" });
        body.AddComponent<BoxCollider>().Size = bodySize;

        BuildDressing(scene, root, bodySize, lit);
        GameplayCoilContent.Shadow(root, 1.5f, follow: false, strength: 0.5f);

        var screen = BuildScreen(scene, root, lit);
        var button = BuildSellButton(scene, root, lit);

        var node = scene.CreateNode("Sell Machine Logic", root);
        var machine = new SandSellMachine
        {
            sandCoilSystem = coils,
            sandPileRenderer = pile,
            fanParticle = fan,
            rateText = screen.Rate,
            weightText = screen.Weight,
            totalAmountText = screen.Total,
            cashHud = cash,
            coilDropPoint = drop,
            sellButtonWorld = button,
            depositClip = GameSounds.Deposit,
            sellDepositClip = GameSounds.CoinChime,
            fanClip = GameSounds.FanWhooshLoop,
        };
        node.AddComponent(machine);
        node.AddComponent<SellDesktopKeys>().machine = machine;
        return machine;
    }

    /// <summary>What makes the box a machine: a funnel hopper on top, a base plinth, a coloured band and side panels.</summary>
    private static void BuildDressing(Scene scene, Node root, Vector3 body, Shader lit)
    {
        var paint = new Material(lit) { Name = "Sell Machine Trim" };
        PropKit.MeshProp(scene, "Machine Hopper", root, new Vector3(0f, body.Y, 0f), LatheMeshes.Hopper(0.62f, 0.55f, "Sell Machine Hopper"), paint);
        PropKit.MeshProp(scene, "Machine Plinth", root, new Vector3(0f, 0.06f, 0f),
            PropMeshes.Box(new Vector3(body.X + 0.16f, 0.12f, body.Z + 0.16f), new Color(0.2f, 0.21f, 0.24f), "Sell Machine Plinth"), paint);
        PropKit.MeshProp(scene, "Machine Band", root, new Vector3(0f, body.Y - 0.12f, 0f),
            PropMeshes.Box(new Vector3(body.X + 0.04f, 0.14f, body.Z + 0.04f), LatheMeshes.HopperOrange, "Sell Machine Band"), paint);
        PropKit.MeshProp(scene, "Machine Chute", root, new Vector3(0f, 0.42f, body.Z * 0.5f + 0.04f),
            PropMeshes.Box(new Vector3(0.7f, 0.3f, 0.08f), new Color(0.12f, 0.12f, 0.14f), "Sell Machine Chute"), paint);
    }

    private readonly record struct ScreenLines(Label Rate, Label Weight, Label Total);

    private static ScreenLines BuildScreen(Scene scene, Node root, Shader lit)
    {
        // A frame standing proud of the body, so the screen reads as a screen and not a dark patch.
        PropKit.MeshProp(scene, "Screen Frame", root, new Vector3(0f, 1.6f, 0.46f),
            PropMeshes.Box(new Vector3(1.34f, 0.76f, 0.05f), new Color(0.78f, 0.8f, 0.84f), "Sell Machine Screen Frame"), new Material(lit) { Name = "Screen Frame" });
        var screen = PropKit.MeshProp(scene, SellMachineNodeNames.Screen, root, new Vector3(0f, 1.6f, 0.48f),
            PropMeshes.Box(new Vector3(1.2f, 0.62f, 0.04f), new Color(0.04f, 0.09f, 0.1f), "Sell Machine Screen"),
            new Material(lit) { Name = "Sell Machine Screen", Color = new Color(0.6f, 1f, 0.9f) }).Node;

        // The engine's UI is screen-space only: a canvas below the screen whose panel follows its projection.
        var canvas = Canvas.CreateScreenCanvas("Screen Canvas", -10, screen);
        // Sized so that at the reference distance it covers the 1.2 m × 0.62 m face about as the eye sees it.
        var panel = UiKit.Panel(canvas.Node, "Screen Panel", UiAnchor.Floating, Vector2.Zero, new(420f, 210f),
            UiSprites.Rounded("Sell_Screen", 14), new Color(0.03f, 0.12f, 0.12f, 0.82f), raycastTarget: false).Node.GetComponent<RectTransform>()!;
        var lines = new ScreenLines(
            Line(panel.Node, SellMachineNodeNames.RateLabel, 0.68f, 1f, 36f, new Color(0.55f, 1f, 0.85f, 1f)),
            Line(panel.Node, SellMachineNodeNames.WeightLabel, 0.36f, 0.68f, 40f, new Color(1f, 1f, 1f, 1f)),
            Line(panel.Node, SellMachineNodeNames.TotalLabel, 0f, 0.36f, 40f, new Color(1f, 0.9f, 0.35f, 1f)));

        var anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
        anchor.target = screen;
        anchor.panel = panel;
        anchor.ownerRoot = screen.Parent ?? screen;
        anchor.printedOnFront = true;
        return lines;
    }

    private static Label Line(Node panel, string name, float yMin, float yMax, float size, Color color)
    {
        var label = UiKit.Label(panel, name, UiAnchor.Band(yMin, yMax), Vector2.Zero, Vector2.Zero, "", size, color, bold: true);
        label.WordWrap = false;
        return label;
    }

    private static Node BuildSellButton(Scene scene, Node root, Shader lit)
    {
        // A yellow-rimmed plate and a big glowing button (the tutorial content prints "SELL" under it).
        PropKit.MeshProp(scene, "Sell Button Plate", root, new Vector3(0f, 0.95f, 0.47f),
            PropMeshes.Box(new Vector3(0.74f, 0.5f, 0.04f), LatheMeshes.Marking, "Sell Button Plate"), new Material(lit) { Name = "Sell Button Plate" });
        PropKit.MeshProp(scene, "Sell Button Well", root, new Vector3(0f, 0.95f, 0.49f),
            PropMeshes.Box(new Vector3(0.62f, 0.38f, 0.02f), new Color(0.1f, 0.1f, 0.12f), "Sell Button Well"), new Material(lit) { Name = "Sell Button Well" });

        var size = new Vector3(0.52f, 0.28f, 0.1f);
        var face = PropKit.MeshProp(scene, SellMachineNodeNames.SellButton, root, new Vector3(0f, 0.95f, 0.53f),
            PropMeshes.Box(size, new Color(0.95f, 0.25f, 0.16f), "Sell Button"), new Material(lit) { Name = "Sell Button" });
        face.SharedMaterial!.SetColor("_EmissionColor", new Color(0.55f, 0.12f, 0.06f));
        var button = face.Node;
        var outline = button.AddComponent<Outline>();
        outline.outlineColor = new Color(1f, 0.92f, 0.2f, 1f);
        outline.outlineWidth = 4f;
        outline.Enabled = false;
        // The aim target: a little larger than the button, so a near miss still counts.
        var aim = button.AddComponent<BoxCollider>();
        aim.IsTrigger = true;
        aim.Size = size + new Vector3(0.1f, 0.1f, 0.1f);
        return button;
    }

    private static MeshRenderer BuildPile(Scene scene, Node drop, Shader lit)
    {
        // A round heap of sand, not a squashed rock: under a pile of coils it must still read as sand.
        var renderer = PropKit.MeshProp(scene, SellMachineNodeNames.SandPile, drop, new Vector3(0f, -0.04f, 0f),
            LatheMeshes.Heap(0.95f, 0.42f, 7, "Sand Pile"), new Material(lit) { Name = "Sand Pile", Color = new Color(1f, 1f, 1f, 1f) });
        renderer.CastShadows = false;
        return renderer;
    }

    private static ParticleSystem? BuildFan(Scene scene, Node drop)
    {
        var fan = scene.CreateNode(SellMachineNodeNames.FanParticle, drop);
        fan.LocalPosition = new Vector3(0f, 0.1f, 0f);
        ParticlePresets.SandWhirlwind(fan);
        return fan.GetComponent<ParticleSystem>();
    }
}
