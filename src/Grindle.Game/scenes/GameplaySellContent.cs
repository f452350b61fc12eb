using System.Numerics;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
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

    public static SandSellMachine? Build(Scene scene)
    {
        var drop = scene.FindByName(CoilNodeNames.CoilDropPoint);
        if (drop is null) return null;
        var lit = Shader.Find(ShaderNames.Lit)!;
        float ground = GroundAt(scene, drop.Position);

        BuildPile(scene, drop, lit);
        BuildFan(scene, drop);

        var root = scene.CreateNode("Sand Sell Machine");
        root.Position = new Vector3(drop.Position.X + MachineOffset, ground, drop.Position.Z);
        // Its front (+z) faces back toward the drop point.
        root.Rotation = Rotations.Euler(0f, -90f, 0f);

        var body = scene.CreateNode("Machine Body", root);
        body.Layer = Layers.Props;
        body.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var bodySize = new Vector3(1.5f, 2.1f, 0.9f);
        body.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(bodySize, new Color(0.32f, 0.36f, 0.44f), "Sell Machine Body");
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Sell Machine" };
        body.AddComponent<BoxCollider>().Size = bodySize;

        var hopper = scene.CreateNode("Machine Hopper", root);
        hopper.LocalPosition = new Vector3(0f, 2.25f, 0f);
        hopper.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.55f, 0.3f, 16, new Color(0.85f, 0.62f, 0.2f), "Sell Machine Hopper");
        hopper.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Sell Machine Hopper" };

        BuildScreen(scene, root, lit);
        var button = BuildSellButton(scene, root, lit);

        var node = scene.CreateNode("Sell Machine Logic", root);
        var machine = new SandSellMachine
        {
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

    private static float GroundAt(Scene scene, Vector3 at)
    {
        var terrain = scene.FindFirst<Terrain>(includeInactive: true);
        return terrain is null ? at.Y : terrain.SampleHeight(at) + terrain.Node.Position.Y;
    }

    private static Node BuildScreen(Scene scene, Node root, Shader lit)
    {
        var screen = scene.CreateNode(SellMachineNodeNames.Screen, root);
        screen.LocalPosition = new Vector3(0f, 1.6f, 0.47f);
        screen.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(1.2f, 0.62f, 0.04f), new Color(0.04f, 0.09f, 0.1f), "Sell Machine Screen");
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Sell Machine Screen", Color = new Color(0.6f, 1f, 0.9f) };

        // The engine's UI is screen-space only: a canvas below the screen whose panel follows its projection.
        var canvas = Canvas.CreateScreenCanvas("Screen Canvas", -10, screen);
        var panel = RectTransform.Create("Screen Panel", canvas.Node);
        // Sized so that at the reference distance it covers the 1.2 m × 0.62 m face about as the eye sees it.
        panel.Set(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(420f, 210f));
        var back = panel.Node.AddComponent<Image>();
        back.Sprite = UiSprites.Rounded("Sell_Screen", 14);
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0.03f, 0.12f, 0.12f, 0.82f);
        back.RaycastTarget = false;
        Line(panel.Node, SellMachineNodeNames.RateLabel, 0.68f, 1f, 36f, new Color(0.55f, 1f, 0.85f, 1f));
        Line(panel.Node, SellMachineNodeNames.WeightLabel, 0.36f, 0.68f, 40f, new Color(1f, 1f, 1f, 1f));
        Line(panel.Node, SellMachineNodeNames.TotalLabel, 0f, 0.36f, 40f, new Color(1f, 0.9f, 0.35f, 1f));

        var anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
        anchor.target = screen;
        anchor.panel = panel;
        anchor.ownerRoot = screen.Parent ?? screen;
        return screen;
    }

    private static void Line(Node panel, string name, float yMin, float yMax, float size, Color color)
    {
        var rect = RectTransform.Create(name, panel);
        rect.Set(new(0f, yMin), new(1f, yMax), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = rect.Node.AddComponent<Label>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.WordWrap = false;
    }

    private static Node BuildSellButton(Scene scene, Node root, Shader lit)
    {
        var plate = scene.CreateNode("Sell Button Plate", root);
        plate.LocalPosition = new Vector3(0f, 1.0f, 0.47f);
        plate.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.5f, 0.36f, 0.04f), new Color(0.15f, 0.15f, 0.17f), "Sell Button Plate");
        plate.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Sell Button Plate" };

        var button = scene.CreateNode(SellMachineNodeNames.SellButton, root);
        button.LocalPosition = new Vector3(0f, 1.0f, 0.52f);
        var size = new Vector3(0.34f, 0.22f, 0.1f);
        button.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(size, new Color(0.95f, 0.22f, 0.18f), "Sell Button");
        button.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Sell Button" };
        button.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor("_EmissionColor", new Color(0.35f, 0.05f, 0.04f));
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

    private static void BuildPile(Scene scene, Node drop, Shader lit)
    {
        var pile = scene.CreateNode(SellMachineNodeNames.SandPile, drop);
        pile.LocalPosition = new Vector3(0f, -0.02f, 0f);
        pile.LocalScale = new Vector3(1f, 0.45f, 1f);
        pile.AddComponent<MeshFilter>().Mesh = PropMeshes.Rock(0.9f, 7, new Color(0.88f, 0.72f, 0.45f), "Sand Pile");
        var renderer = pile.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(lit) { Name = "Sand Pile", Color = new Color(1f, 1f, 1f, 1f) };
        renderer.CastShadows = false;
    }

    private static void BuildFan(Scene scene, Node drop)
    {
        var fan = scene.CreateNode(SellMachineNodeNames.FanParticle, drop);
        fan.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var ps = fan.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 70f;
        ps.StartLifetime = MinMaxCurve.Between(0.6f, 1.3f);
        ps.StartSpeed = MinMaxCurve.Between(1.5f, 3.2f);
        ps.StartSize = MinMaxCurve.Between(0.12f, 0.3f);
        ps.StartColor = new Color(0.9f, 0.74f, 0.46f, 0.85f);
        ps.EndColor = new Color(0.95f, 0.85f, 0.65f, 0f);
        ps.EndSizeMultiplier = 2.5f;
        ps.Drag = 0.6f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 55f;
        ps.ShapeRadius = 0.9f;
        ps.MaxParticles = 160;
        ps.Material = new Material(Shader.Find(ShaderNames.ParticleAlpha)!) { Name = "Fan Sand" };
    }
}
