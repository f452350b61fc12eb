using System.Numerics;
using Grindle.Accessibility;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Feedback;
using Grindle.Scenes.UI;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// Hands the gameplay scene's meaning-carrying pieces to the <see cref="AccessibilityApplier"/>: the shapes,
/// the coil HUD, the sell and CLEAN buttons, the cash HUD, the sparkles, the tutorial's highlight and
/// markers, the feedback markers and the crosshair (with its optional dot, built here switched off).
/// Built last, once every other builder has made its pieces.
/// </summary>
public static class GameplayAccessibilityContent
{
    public const string CrosshairDotName = "Crosshair Dot";
    public const string CaptionCanvasName = "Caption Canvas";

    /// <summary>Over the HUD (0) and its feedback plates (5), under the tutorial's layers and the panels.</summary>
    public const int CaptionSortingOrder = 20;

    /// <summary>The lowest caption's bottom above the bottom edge, in canvas units: clear of the banner and of the shop button under it (200–310, moved up off the banner at small UI sizes).</summary>
    private const float CaptionBottom = 380f;

    public static AccessibilityApplier Build(Scene scene, GameplayModeContent.Parts parts, GameplayFeedback feedback, TutorialManager? tutorial)
    {
        var hud = parts.Hud;
        var applier = scene.CreateNode("Accessibility").AddComponent<AccessibilityApplier>();
        applier.cleanButton = hud.CleanButton;
        // The markers and sparkle spawners come from several builders (tutorial, modes, props): gathered here.
        var markers = new List<HudMarker>();
        scene.FindAll(markers, includeInactive: true);
        foreach (var m in markers)
        {
            if (m.Color == GameplayTutorialContent.CoilMarkerColor) applier.coilMarkers.Add(m);
            else applier.guideMarkers.Add(m);
        }
        var spawners = new List<TemplateSpawner>();
        scene.FindAll(spawners, includeInactive: true);
        applier.sparkSpawners.AddRange(spawners);
        applier.shapes = parts.Shapes;
        applier.coilSystem = parts.Coils;
        applier.sellMachine = parts.Machine;
        applier.cashHud = parts.Cash;
        applier.completionBurst = parts.Mud.Node.GetComponent<ShapeCompletionBurst>();
        applier.tutorialHighlight = tutorial?.Node.GetComponent<TutorialUiHighlight>();
        applier.coilSpawnCue = feedback.SpawnCue;
        applier.coilKeys = parts.Coils.Node.GetComponent<CoilDesktopKeys>();
        applier.sellKeys = parts.Machine?.Node.GetComponent<SellDesktopKeys>();
        applier.mudMarkers = feedback.MudMarkers;
        applier.captions = BuildCaptions(scene, parts);
        if (hud.Canvas.Node.FindChild("Crosshair") is { } cross)
        {
            applier.crosshair = cross.GetComponent<Image>();
            BuildDot(cross, applier);
        }
        return applier;
    }

    /// <summary>Three caption lines at the bottom centre, above the HUD and below the panels, over the ad banner's height.</summary>
    private static CaptionBar BuildCaptions(Scene scene, GameplayModeContent.Parts parts)
    {
        var canvas = Canvas.CreateScreenCanvas(CaptionCanvasName, CaptionSortingOrder, null).Node;
        var bar = canvas.AddComponent<CaptionBar>();
        var sprite = UiSprites.Rounded("HUD_Caption", 12);
        for (int i = 0; i < 3; i++)
        {
            var plate = UiKit.Rect(canvas, $"Caption {i}", UiAnchor.BottomCenter, new(0f, CaptionBottom + i * 62f), new(760f, 54f));
            var image = plate.Node.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = Image.ImageType.Sliced;
            image.Color = HudBacking.PlateColor;
            image.RaycastTarget = false;
            var label = UiKit.Label(plate.Node, "Text", "", 30f, Color.White, bold: true);
            label.WordWrap = false;
            bar.lines.Add((plate.Node, label));
        }
        bar.coilSystem = parts.Coils;
        bar.sellMachine = parts.Machine;
        bar.shapes = parts.Shapes;
        bar.cashHud = parts.Cash;
        bar.shop = parts.Shop;
        scene.FindAll(bar.doors, includeInactive: true);
        return bar;
    }

    /// <summary>A solid dot with a dark rim at the crosshair's centre, readable on pale and dark ground alike.</summary>
    private static void BuildDot(Node crosshair, AccessibilityApplier applier)
    {
        var disc = UiSprites.Coin("HUD_Crosshair_Dot", 32);
        var rim = UiKit.Rect(crosshair, CrosshairDotName, UiAnchor.Center, Vector2.Zero, new(14f, 14f));
        var rimImage = rim.Node.AddComponent<Image>();
        rimImage.Sprite = disc;
        rimImage.Color = new Color(0f, 0f, 0f, 0.9f);
        rimImage.RaycastTarget = false;
        var fill = UiKit.Rect(rim.Node, "Fill", UiAnchor.Center, Vector2.Zero, new(9f, 9f));
        var fillImage = fill.Node.AddComponent<Image>();
        fillImage.Sprite = disc;
        fillImage.RaycastTarget = false;
        applier.crosshairDot = rim.Node;
        applier.crosshairDotFill = fillImage;
        rim.Node.SetActive(false);
    }
}
