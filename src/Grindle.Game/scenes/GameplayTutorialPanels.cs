using System.Numerics;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>
/// The tutorial's screens on the HUD canvas: the "Welcome panel" (built inactive; it names the few controls
/// a new player needs), the "Tutorial Complete Panel" with its "Body", both with an "Ok" button, and the
/// full-screen "Tutorial Fade Overlay" kept last so that it dims everything else when shown.
/// </summary>
public static class GameplayTutorialPanels
{
    public const string WelcomeBody =
        "Clean the moon's mud, turn it into sand bottles and sell them for cash.\n\n" +
        "Move the mouse to look, walk with W A S D, jump with Space.\n" +
        "Follow the yellow markers and the message at the top of the screen.";

    public static void Build(Node hud)
    {
        var rounded = UiSprites.Rounded("Tutorial_Rounded", 22);
        var welcome = Panel(hud, TutorialNames.WelcomePanel, rounded, new Vector2(1000f, 560f));
        var title = GameplayShopPanel.Text(welcome.Node, "Title", "Welcome, Grindler!", 64f, new Color(1f, 0.82f, 0.3f, 1f), bold: true);
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -36f), new(-80f, 90f));
        var body = GameplayShopPanel.Text(welcome.Node, "Text", WelcomeBody, 34f, Color.White, bold: false);
        body.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 30f), new(-110f, -300f));
        OkButton(welcome.Node, rounded);
        welcome.Node.SetActive(false);

        var done = Panel(hud, TutorialNames.CongratsPanel, rounded, new Vector2(1000f, 460f));
        var text = GameplayShopPanel.Text(done.Node, TutorialNames.CongratsBody, "", 46f, new Color(0.6f, 1f, 0.65f, 1f), bold: true);
        text.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 60f), new(-100f, -200f));
        OkButton(done.Node, rounded);
        done.Node.SetActive(false);

        var fade = RectTransform.Create(TutorialNames.FadeOverlay, hud);
        fade.Stretch();
        fade.Node.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        fade.Node.SetActive(false);
    }

    private static RectTransform Panel(Node hud, string name, UiSprite rounded, Vector2 size)
    {
        var rect = RectTransform.Create(name, hud);
        rect.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 20f), size);
        var back = rect.Node.AddComponent<Image>();
        back.Sprite = rounded;
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0.06f, 0.08f, 0.12f, 0.94f);
        return rect;
    }

    private static void OkButton(Node panel, UiSprite rounded)
    {
        var rect = RectTransform.Create(TutorialNames.OkButton[0], panel);
        rect.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 44f), new(300f, 110f));
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = rounded;
        image.Type = Image.ImageType.Sliced;
        image.Color = new Color(0.2f, 0.7f, 0.35f, 1f);
        rect.Node.AddComponent<Button>().TargetGraphic = image;
        GameplayShopPanel.Text(rect.Node, "Label", "OK", 52f, Color.White, bold: true).RectTransform.Stretch();
    }
}
