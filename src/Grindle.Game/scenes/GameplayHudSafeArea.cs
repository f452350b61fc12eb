using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// Once the gameplay HUD is built: every HUD piece (a button, a counter, the message bar, the sand bar) keeps
/// off the ad views (<see cref="SafeAreaNudge"/>) and markers keep off it (<see cref="HudMarkerKeepOut"/>). A
/// piece is a rectangle laid out at a point under the HUD's canvases or their full-screen containers; panels
/// fit the safe area on their own and are left alone, as is the crosshair (markers may pass over the screen
/// centre). The HUD's canvases take the player's UI size only as far as the screen holds all the pieces apart
/// (<see cref="HudScaleFit"/>).
/// </summary>
internal static class GameplayHudSafeArea
{
    private static readonly string[] HudCanvases = ["HUD", "Feedback Canvas", "Front End Canvas", GameplayAccessibilityContent.CaptionCanvasName];

    public static void Apply(Scene scene)
    {
        var pieces = new List<Node>();
        var scalers = new List<CanvasScaler>();
        foreach (var name in HudCanvases)
        {
            if (scene.FindByName(name) is not { } canvas) continue;
            if (canvas.GetComponent<CanvasScaler>() is { } scaler) scalers.Add(scaler);
            Walk(canvas, pieces);
        }
        if (scene.FindByName("HUD") is not { } hud || pieces.Count == 0) return;
        var fit = hud.GetComponent<HudScaleFit>() ?? hud.AddComponent<HudScaleFit>();
        foreach (var s in scalers) fit.AddCanvas(s);
        var inner = new List<HudMarkerKeepOut>();
        foreach (var piece in pieces)
        {
            fit.AddPiece(RectTransform.Of(piece));
            // A piece inside a piece (the message bar's desktop hint) moves with it.
            inner.Clear();
            piece.GetComponentsInChildren(inner, includeInactive: true);
            foreach (var k in inner)
                if (k.Node != piece) fit.AddPiece(RectTransform.Of(k.Node));
        }
    }

    private static void Walk(Node container, List<Node> pieces)
    {
        foreach (var child in container.Children)
        {
            if (child.GetComponent<RectTransform>() is not { } rt) continue;
            // The crosshair and the clock's start countdown sit mid-screen, where markers and captions may pass.
            if (child.GetComponent<SafeAreaFit>() is not null || child.Name == "Crosshair" || child.Name == GameplayModeContent.ClockCountdownName) continue;
            if (rt.AnchorMin != rt.AnchorMax)
            {
                // A full-screen container (touch controls, the cash layer): its pieces are one level down. A
                // full-screen panel (pause, loading, offline) has a card that fits on its own, and so does one
                // that only holds panels (the settings and their pages).
                if (child.GetComponent<Graphic>() is null && child.GetComponentInChildren<SafeAreaFit>(includeInactive: true) is null) Walk(child, pieces);
                continue;
            }
            // The sand bar is a bare rectangle whose pieces draw inside it.
            if (child.GetComponent<Graphic>() is null && child.GetComponent<Button>() is null && child.Name != CoilNodeNames.TargetBar) continue;
            UiKit.KeepOffCutouts(child);
            if (child.GetComponent<HudMarkerKeepOut>() is null) child.AddComponent<HudMarkerKeepOut>();
            pieces.Add(child);
        }
    }
}
