using System.Numerics;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The tool shop of the gameplay scene: a kiosk with a lit SHOP sign in block letters in view of the start,
/// its collider, outline and tutorial marker; the on-screen SHOP button; and the full-screen shop panel with
/// its cash line, six cards with pictures, the detail lines and the action buttons. The panel is built by
/// <see cref="GameplayShopPanel"/> and its view handed to the shop.
/// </summary>
public static class GameplayShopContent
{
    /// <summary>Where the kiosk stands: ahead on the left of the start, about 12 m off, in full view.</summary>
    public static readonly Vector3 KioskXZ = new(-6.5f, 0f, -6f);

    public static ShopSystem Build(Scene scene, GameplayHud hud, Terrain? terrain, CashRewardHud cash,
        Cleaning.BrushCleanController brush, FirstPersonController player)
    {
        var lit = Shader.Find(ShaderNames.Lit)!;
        float ground = terrain is null ? 0f : terrain.SampleHeight(KioskXZ) + terrain.Node.Position.Y;

        var root = scene.CreateNode(ShopNames.ColliderRoot[0]);
        root.Layer = GameLayers.Props;
        root.Position = new Vector3(KioskXZ.X, ground, KioskXZ.Z);
        // Its front (+z) faces the player's start.
        root.Rotation = Rotations.Euler(0f, BotYaw(KioskXZ, GameplayScene.PlayerStart), 0f);
        BuildKiosk(scene, root, lit);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 3.4f, 1.6f);
        box.Center = new Vector3(0f, 1.7f, 0f);
        var outline = root.AddComponent<Outline>();
        outline.outlineColor = new Color(1f, 0.85f, 0.25f, 1f);
        outline.outlineWidth = 4f;
        outline.Enabled = false;

        var indicator = scene.CreateNode(ShopNames.Indicator, root);
        indicator.LocalPosition = new Vector3(0f, 4.3f, 0f);
        indicator.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.25f, 0.5f, 4, new Color(1f, 0.85f, 0.2f), "Shop Indicator");
        indicator.AddComponent<MeshRenderer>().SharedMaterial = Emissive(lit, "Shop Indicator", new Color(0.8f, 0.6f, 0.1f));
        indicator.SetActive(false);

        var open = BuildOpenButton(hud.Canvas.Node);
        var panel = GameplayShopPanel.BuildView(ToolCatalogue.CurrentRows);

        var chime = root.AddComponent<Grindle.Engine.Audio.AudioSource>();
        chime.Clip = GameSounds.CoinChime;
        chime.PlayOnStart = false;
        var shop = new ShopSystem
        {
            buyCashSound = chime,
            cashHud = cash,
            brushClean = brush,
            playerController = player,
            playerCamera = brush.playerCamera ?? player.playerCamera,
            shopColliderRoot = root,
            shopCollider = box,
            shopOutline = outline,
            shopOpenButton = open,
            shopOpenLabel = open.Node.FindChild("Label")?.GetComponent<Label>(),
        };
        panel.WireInto(shop);
        root.AddComponent(shop);
        return shop;
    }

    private static float BotYaw(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
    }

    private static Material Emissive(Shader lit, string name, Color glow)
    {
        var m = new Material(lit) { Name = name };
        m.SetColor("_EmissionColor", glow);
        return m;
    }

    private static void Part(Scene scene, Node root, string name, Vector3 size, Vector3 at, Color color, Material material)
    {
        var n = scene.CreateNode(name, root);
        n.Layer = root.Layer;
        n.LocalPosition = at;
        n.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(size, color, name);
        n.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void BuildKiosk(Scene scene, Node root, Shader lit)
    {
        var body = new Material(lit) { Name = "Shop Kiosk" };
        Part(scene, root, "Counter", new Vector3(2.4f, 1.05f, 0.8f), new Vector3(0f, 0.525f, 0.35f), new Color(0.85f, 0.42f, 0.16f), body);
        Part(scene, root, "Counter Top", new Vector3(2.55f, 0.08f, 0.95f), new Vector3(0f, 1.09f, 0.38f), new Color(0.92f, 0.9f, 0.85f), body);
        Part(scene, root, "Back Wall", new Vector3(2.4f, 2.7f, 0.15f), new Vector3(0f, 1.35f, -0.55f), new Color(0.3f, 0.34f, 0.42f), body);
        Part(scene, root, "Post Left", new Vector3(0.12f, 2.7f, 0.12f), new Vector3(-1.14f, 1.35f, 0.7f), new Color(0.9f, 0.9f, 0.92f), body);
        Part(scene, root, "Post Right", new Vector3(0.12f, 2.7f, 0.12f), new Vector3(1.14f, 1.35f, 0.7f), new Color(0.9f, 0.9f, 0.92f), body);
        Part(scene, root, "Awning", new Vector3(2.7f, 0.12f, 1.5f), new Vector3(0f, 2.76f, 0.1f), new Color(0.95f, 0.75f, 0.2f), body);
        // The sign board above the awning, with block letters that glow, readable from far off.
        Part(scene, root, "Sign Board", new Vector3(2.6f, 0.9f, 0.12f), new Vector3(0f, 3.3f, 0.2f), new Color(0.08f, 0.1f, 0.16f), body);
        BuildLetters(scene, root, Emissive(lit, "Shop Sign", new Color(1f, 0.8f, 0.25f)), new Vector3(0f, 3.3f, 0.28f));
    }

    // 3×5 block letters, top row first.
    private static readonly string[][] Glyphs =
    {
        new[] { "###", "#..", "###", "..#", "###" }, // S
        new[] { "#.#", "#.#", "###", "#.#", "#.#" }, // H
        new[] { "###", "#.#", "#.#", "#.#", "###" }, // O
        new[] { "###", "#.#", "###", "#..", "#.." }, // P
    };

    private static void BuildLetters(Scene scene, Node root, Material glow, Vector3 centre)
    {
        const float px = 0.13f;
        var sign = scene.CreateNode("SHOP Sign", root);
        sign.Layer = root.Layer;
        sign.LocalPosition = centre;
        float letterW = 3 * px, gap = px * 1.3f;
        float width = Glyphs.Length * letterW + (Glyphs.Length - 1) * gap;
        var mesh = PropMeshes.Box(new Vector3(px * 0.92f, px * 0.92f, 0.05f), new Color(1f, 0.9f, 0.45f), "Sign Pixel");
        for (int g = 0; g < Glyphs.Length; g++)
        {
            float x0 = -width * 0.5f + g * (letterW + gap);
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (Glyphs[g][row][col] != '#') continue;
                    var n = scene.CreateNode("Sign Pixel", sign);
                    n.Layer = root.Layer;
                    // The kiosk's front is +z, and +x is the viewer's left when facing it.
                    n.LocalPosition = new Vector3(-(x0 + (col + 0.5f) * px), (2 - row) * px, 0f);
                    n.AddComponent<MeshFilter>().Mesh = mesh;
                    n.AddComponent<MeshRenderer>().SharedMaterial = glow;
                }
        }
    }

    private static Button BuildOpenButton(Node hud)
    {
        var button = UiKit.Button(hud, ShopNames.OpenButton, UiAnchor.BottomCenter, new(0f, 200f), new(260f, 110f),
            UiSprites.Rounded("Shop_Button", 18), new Color(0.2f, 0.55f, 0.95f, 0.95f), "SHOP", 50f);
        // The caption moves up to leave the bottom strip to the key hint.
        RectTransform.Of(button.Node.FindChild("Label")!).Stretch(0f, 28f, 0f, 0f);
        var hint = UiKit.Label(button.Node, CoilNodeNames.KeyHint, UiAnchor.BottomStrip, new(0f, 6f), new(0f, 32f), "B", 28f, new Color(1f, 1f, 1f, 0.92f), bold: true);
        var binding = hint.Node.AddComponent<KeyHintLabel>();
        binding.action = GameBindings.Shop;
        binding.label = hint;
        button.Node.SetActive(false);
        return button;
    }
}
