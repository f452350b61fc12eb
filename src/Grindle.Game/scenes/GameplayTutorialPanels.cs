using System.Numerics;
using Grindle.Content;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// The tutorial's screens on the HUD canvas: the "Welcome panel" (built inactive; it names the few controls
/// a new player needs), the "Tutorial Complete Panel" with its "Body", both with an "Ok" button, and the
/// full-screen "Tutorial Fade Overlay" kept last so that it dims everything else when shown.
/// </summary>
public static class GameplayTutorialPanels
{
    public const string WelcomeBody =
        "Clean the moon's mud, turn it into sand coils and sell them for cash.\n\n" +
        "Move the mouse to look, walk with W A S D, jump with Space.\n" +
        "Follow the yellow markers and the message at the top of the screen.";

    // Solid: the world (and the HUD) behind must not show through the text.
    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.12f, 1f);
    private static readonly Color OkColor = new(0.2f, 0.7f, 0.35f, 1f);

    public static TutorialPanelsView Build(Node hud)
    {
        var rounded = UiSprites.Rounded("Tutorial_Rounded", 22);
        var welcome = UiKit.Panel(hud, TutorialNames.WelcomePanel, UiAnchor.Center, new Vector2(0f, 20f), new Vector2(1000f, 560f), rounded, PanelColor).Node;
        UiKit.Label(welcome, "Title", UiAnchor.TopStrip, new Vector2(0f, -36f), new Vector2(-80f, 90f), "Welcome, Grindler!", 64f,
            new Color(1f, 0.82f, 0.3f, 1f), bold: true);
        UiKit.Label(welcome, "Text", UiAnchor.Stretch, new Vector2(0f, 30f), new Vector2(-110f, -300f), WelcomeBody, 34f, Color.White);
        var welcomeOk = OkButton(welcome, rounded);
        UiKit.FitSafeArea(RectTransform.Of(welcome));
        UiLayers.OwnLayer(welcome);
        welcome.SetActive(false);

        var done = UiKit.Panel(hud, TutorialNames.CongratsPanel, UiAnchor.Center, new Vector2(0f, 20f), new Vector2(1000f, 460f), rounded, PanelColor).Node;
        var body = UiKit.Label(done, TutorialNames.CongratsBody, UiAnchor.Stretch, new Vector2(0f, 60f), new Vector2(-100f, -200f), "", 46f,
            new Color(0.6f, 1f, 0.65f, 1f), bold: true);
        var doneOk = OkButton(done, rounded);
        UiKit.FitSafeArea(RectTransform.Of(done));
        UiLayers.OwnLayer(done);
        done.SetActive(false);

        var fade = UiKit.Filling(hud, TutorialNames.FadeOverlay);
        var fadeImage = fade.Node.AddComponent<Image>();
        fadeImage.Color = new Color(0f, 0f, 0f, 0.7f);
        fade.Node.SetActive(false);
        return new TutorialPanelsView(welcome, welcomeOk, done, doneOk, body, fadeImage);
    }

    private static Button OkButton(Node panel, UiSprite rounded) =>
        UiKit.Button(panel, TutorialNames.OkButton[0], UiAnchor.BottomCenter, new Vector2(0f, 44f), new Vector2(300f, 110f), rounded, OkColor, "OK", 52f);
}
