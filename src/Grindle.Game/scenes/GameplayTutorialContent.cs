using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The tutorial in the gameplay scene: its object (manager and highlight), the panels and overlay
/// (<see cref="GameplayTutorialPanels"/>), and the world markers it switches — HUD markers with an icon over
/// the object and an arrow at the screen edge: the shop's "Indicator", "Shape Indicator " over the island
/// nearest the start, "Drop Indicator", "Sell Indicator" and three "Coil Indicator" markers that wait under
/// the tutorial object until they follow coils. It also marks the drop pad (a lit ring and a "DROP HERE"
/// label) and labels the sell button, and lifts the message bar above the overlay so the instruction stays
/// readable while the screen is dimmed.
/// </summary>
public static class GameplayTutorialContent
{
    public const string TutorialNodeName = "Tutorial";
    public static readonly Color MarkerColor = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color CoilMarkerColor = new(0.45f, 0.9f, 1f, 1f);

    public static TutorialManager Build(Scene scene, GameplayHud hud, ShopSystem shop, BrushCleanController brush,
        SandCoilSystem coils, FirstPersonController player, SandSellMachine? sell, MudCleanSurface mud)
    {
        var panels = GameplayTutorialPanels.Build(hud.Canvas.Node);
        var messageBar = coils.notificationBarRoot;
        LiftMessageBar(messageBar);

        var root = scene.CreateNode(TutorialNodeName);
        var shopMarker = shop.shopColliderRoot?.FindDeep(ShopNames.Indicator);
        if (shopMarker is not null) AddMarker(shopMarker, MarkerColor, new Vector3(0f, -0.6f, 0f)); // just over the sign, in view from the start

        var shape = scene.CreateNode(TutorialNames.ShapeIndicator[0]);
        shape.Position = NearestIslandCentre(mud, GameplayScene.PlayerStart);
        AddMarker(shape, MarkerColor, new Vector3(0f, 1.2f, 0f));

        Node? dropMarker = null, sellMarker = null;
        if (coils.coilDropPoint is { } drop)
        {
            dropMarker = scene.CreateNode(TutorialNames.DropIndicator, drop);
            AddMarker(dropMarker, MarkerColor, new Vector3(0f, 2.2f, 0f));
            MarkDropPad(scene, drop);
        }
        if (sell?.SellButtonWorld is { } button)
        {
            sellMarker = scene.CreateNode(TutorialNames.SellIndicator, button);
            // Beside the button: above it the machine's screen would cover the marker.
            AddMarker(sellMarker, MarkerColor, new Vector3(0.6f, 0.1f, 0f));
            LabelSellButton(scene, button);
        }
        var coilMarkers = new List<Node?>(TutorialManager.CoilSlots);
        for (int i = 0; i < TutorialManager.CoilSlots; i++)
        {
            var coil = scene.CreateNode($"Coil Indicator {i + 1}", root);
            coilMarkers.Add(coil);
            var m = AddMarker(coil, CoilMarkerColor, Vector3.Zero);
            m.IconSize = 40f;
            m.ShowDistance = false;
        }

        var highlight = root.AddComponent<TutorialUiHighlight>();
        var tutorial = new TutorialManager
        {
            shop = shop,
            brush = brush,
            coils = coils,
            sellMachine = sell,
            player = player,
            highlight = highlight,
            welcomePanel = panels.Welcome,
            welcomeOkButton = panels.WelcomeOk,
            congratsPanel = panels.Congrats,
            congratsOkButton = panels.CongratsOk,
            congratsBody = panels.CongratsBody,
            tutorialFadeImage = panels.Fade,
            shopIndicatorRoot = shopMarker,
            shapeIndicatorRoot = shape,
            dropIndicatorRoot = dropMarker,
            sellIndicatorRoot = sellMarker,
            coilIndicatorRoots = coilMarkers,
        };
        root.AddComponent(tutorial);
        AddDesktopHints(messageBar, tutorial);
        return tutorial;
    }

    /// <summary>
    /// The tutorial's own words stay as written ("Tap OK to begin", "tap SHOP", "Tap BACK"); under the bar, the
    /// click or the bound key says how to do it on the desktop.
    /// </summary>
    private static void AddDesktopHints(Node? bar, TutorialManager tutorial)
    {
        if (bar is null) return;
        var plate = UiKit.Panel(bar, "Desktop Hint", UiAnchor.BottomCenter, new Vector2(0f, -50f), new Vector2(520f, 44f),
            UiSprites.Rounded("Desktop_Hint_Rounded", 14), new Color(0.1f, 0.1f, 0.14f, 0.9f), raycastTarget: false).Node;
        var text = UiKit.Label(plate, "Text", "", 26f, new Color(1f, 1f, 1f, 0.9f), bold: true);
        var key = text.Node.AddComponent<KeyHintLabel>();
        key.label = text;
        plate.AddComponent<HudMarkerKeepOut>();
        plate.AddComponent<SafeAreaCutout>();
        plate.SetActive(false);
        var hint = bar.AddComponent<BarMessageHint>();
        hint.message = bar.FindChild("Label")?.GetComponent<Label>();
        hint.hintRoot = plate;
        hint.hint = key;
        hint.hintText = text;
        hint.Add(TutorialManager.WelcomeMessage, "", "click OK");
        hint.Add(tutorial.msgLookShop, GameBindings.Shop, "click SHOP or press {0}");
        hint.Add(tutorial.msgBack, GameBindings.Pause, "click BACK or press {0}");
    }

    private static HudMarker AddMarker(Node node, Color color, Vector3 offset)
    {
        var m = node.AddComponent<HudMarker>();
        m.Color = color;
        m.WorldOffset = offset;
        node.SetActive(false);
        return m;
    }

    /// <summary>The centre of the honeycomb island nearest to <paramref name="from"/> (the mud's centre without one).</summary>
    private static Vector3 NearestIslandCentre(MudCleanSurface mud, Vector3 from)
    {
        var centres = mud.Node.FindDeep(CleanShapeSystem.CentersName);
        if (centres is null || centres.ChildCount == 0) return mud.Node.Position;
        var best = centres.GetChild(0).Position;
        for (int i = 1; i < centres.ChildCount; i++)
        {
            var p = centres.GetChild(i).Position;
            if (Vector3.DistanceSquared(p, from) < Vector3.DistanceSquared(best, from)) best = p;
        }
        return best;
    }

    /// <summary>
    /// The message bar draws above the tutorial's overlay (it is never hit, so clicks still go below), just
    /// under the cash bar rather than over it, and wide enough for the longest instruction on one line.
    /// </summary>
    private static void LiftMessageBar(Node? bar)
    {
        if (bar is null) return;
        if (bar.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, -124f);
            rect.SizeDelta = new Vector2(MathF.Max(rect.SizeDelta.X, 820f), rect.SizeDelta.Y);
        }
        var canvas = bar.GetComponent<Canvas>() ?? bar.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 210;
        // Drawn over the panels at 60 (welcome, shop, offer): they keep clear of it while it shows.
        bar.AddComponent<SafeAreaCutout>();
    }

    private static void MarkDropPad(Scene scene, Node drop)
    {
        var lit = Shader.Find(ShaderNames.Lit)!;
        var ring = scene.CreateNode("Drop Pad Ring", drop);
        ring.LocalPosition = new Vector3(0f, -0.1f, 0f);
        ring.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(1.35f, 0.06f, 32, new Color(1f, 0.82f, 0.2f), "Drop Pad Ring");
        var material = new Material(lit) { Name = "Drop Pad Ring" };
        material.SetColor("_EmissionColor", new Color(0.6f, 0.45f, 0.05f));
        ring.AddComponent<MeshRenderer>().SharedMaterial = material;
        var inner = scene.CreateNode("Drop Pad Centre", drop);
        inner.LocalPosition = new Vector3(0f, -0.07f, 0f);
        inner.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(1.05f, 0.06f, 32, new Color(0.3f, 0.32f, 0.38f), "Drop Pad Centre");
        inner.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Drop Pad Centre" };
        WorldLabel(scene, drop, "Drop Pad Label", "DROP HERE", new Vector3(0f, 0.9f, 0f), new Color(1f, 0.85f, 0.25f, 1f));
    }

    private static void LabelSellButton(Scene scene, Node button) =>
        WorldLabel(scene, button, "Sell Button Label", "SELL", new Vector3(0f, -0.32f, 0.05f), new Color(1f, 0.35f, 0.3f, 1f),
            printedOnFront: true);

    /// <summary>A label that reads as printed above a prop (a screen panel kept over the point).</summary>
    private static void WorldLabel(Scene scene, Node owner, string name, string text, Vector3 offset, Color color, bool printedOnFront = false)
    {
        var point = scene.CreateNode(name, owner);
        point.LocalPosition = offset;
        var canvas = Canvas.CreateScreenCanvas(name + " Canvas", -5, point);
        var panel = UiKit.Rect(canvas.Node, "Panel", UiAnchor.Floating, Vector2.Zero, new Vector2(300f, 80f));
        var label = UiKit.Label(panel.Node, "Text", text, 56f, color, bold: true);
        label.RaycastTarget = false;
        label.WordWrap = false;
        var anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
        anchor.target = point;
        anchor.panel = panel;
        anchor.ownerRoot = owner.Root;
        anchor.referenceDistance = 6f;
        anchor.maxDistance = 40f;
        anchor.maxScale = 1f;
        anchor.screenMargin = 60f; // like the markers: the label stays in view at the edge
        anchor.printedOnFront = printedOnFront;
    }
}
