using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// Once the gameplay HUD is built: every HUD piece (a button, a counter, the message bar) keeps off the ad
/// views (<see cref="SafeAreaNudge"/>) and markers keep off it (<see cref="HudMarkerKeepOut"/>). A piece is a
/// rectangle laid out at a point under the HUD's canvases or their full-screen containers; panels fit the
/// safe area on their own and are left alone, as is the crosshair (markers may pass over the screen centre).
/// </summary>
internal static class GameplayHudSafeArea
{
    private static readonly string[] HudCanvases = ["HUD", "Feedback Canvas", "Front End Canvas", GameplayAccessibilityContent.CaptionCanvasName];

    public static void Apply(Scene scene)
    {
        foreach (var name in HudCanvases)
            if (scene.FindByName(name) is { } canvas) Walk(canvas);
    }

    private static void Walk(Node container)
    {
        foreach (var child in container.Children)
        {
            if (child.GetComponent<RectTransform>() is not { } rt) continue;
            if (child.GetComponent<SafeAreaFit>() is not null || child.Name == "Crosshair") continue;
            if (rt.AnchorMin != rt.AnchorMax)
            {
                // A full-screen container (touch controls, the cash layer): its pieces are one level down. A
                // full-screen panel (pause, loading, offline) has a card that fits on its own.
                if (child.GetComponent<Graphic>() is null) Walk(child);
                continue;
            }
            if (child.GetComponent<Graphic>() is null && child.GetComponent<Button>() is null) continue;
            UiKit.KeepOffCutouts(child);
            if (child.GetComponent<HudMarkerKeepOut>() is null) child.AddComponent<HudMarkerKeepOut>();
        }
    }
}
