/*
 * Puts one screen canvas at sorting order 5 and adds every feedback component to that canvas node,
 * with the plates they show as child nodes. Build makes each plate through Plate, wires the
 * component to the shape, mud or coil system passed in, and returns the spawn cue and mud markers
 * for later wiring. A plate can therefore be switched off without switching off the component that
 * drives it.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Feedback;

namespace Grindle.Scenes;

/// <summary>
/// The HUD's feedback pieces: the active island's percentage (top left, under the Pause button and the controls hint), a
/// "Progress saved" note when the game writes its store (bottom left), the marker toward a new coil and
/// the remaining-mud markers (M).
/// </summary>
public static class GameplayFeedbackContent
{
    public const string IslandProgressName = "Island Progress";
    public const string AutosaveName = "Autosave Indicator";

    public static GameplayFeedback Build(CleanShapeSystem shapes, MudCleanSurface mud, SandCoilSystem coils)
    {
        var canvas = Canvas.CreateScreenCanvas("Feedback Canvas", 5, null).Node;
        var sprite = UiSprites.Rounded("HUD_Feedback", 12);

        var island = Plate(canvas, IslandProgressName, sprite, new(0f, 1f), new(40f, -206f), new(260f, 60f), "Island 0 %", new Color(1f, 0.92f, 0.3f, 1f));
        var progress = canvas.AddComponent<IslandProgressHud>();
        progress.shapes = shapes;
        // Plate returns the text label, so its parent is the background plate; hiding that hides
        // text and background together.
        progress.panel = island.Node.Parent;
        progress.label = island;
        island.Node.Parent!.SetActive(false);

        var saved = Plate(canvas, AutosaveName, sprite, new(0f, 0f), new(40f, 40f), new(270f, 56f), "Progress saved", Color.White);
        var autosave = canvas.AddComponent<AutosaveIndicator>();
        autosave.indicator = saved.Node.Parent;

        var cue = canvas.AddComponent<CoilSpawnCue>();
        cue.coilSystem = coils;
        var markers = canvas.AddComponent<RemainingMudMarkers>();
        markers.shapes = shapes;
        markers.mud = mud;
        return new GameplayFeedback(cue, markers);
    }

    private static Label Plate(Node canvas, string name, UiSprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, string text, Color color)
    {
        var rect = RectTransform.Create(name, canvas);
        // One value fills all three anchor arguments, so the offset runs from the matching corner:
        // (0, 1) with (40, -206) sets the plate 40 in from the left and 206 below the top.
        rect.Set(anchor, anchor, anchor, pos, size);
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.Color = HudBacking.PlateColor;
        // The plate is display only, so pointer hits pass through to whatever lies under it.
        image.RaycastTarget = false;
        var labelRect = RectTransform.Create("Text", rect.Node);
        labelRect.Stretch();
        var label = labelRect.Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 28f;
        label.Bold = true;
        label.Color = color;
        label.WordWrap = false;
        return label;
    }
}
