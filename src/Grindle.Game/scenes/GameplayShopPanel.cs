using System.Numerics;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>
/// The full-screen shop panel on its own canvas above the HUD (laid out for 1920×1080 and scaled): title and
/// "Cash bar" along the top, "Content" with six cards (picture, "Name ", "Price Tag") on the left, the
/// "Name + Info Text " and four "Info Bar" lines on the right, "Buttons bar" (Back, Buy, Watch Ad, Select)
/// along the bottom, and the "Not enough Cash" notice. Built inactive; the shop opens it.
/// </summary>
public static class GameplayShopPanel
{
    public const int CardCount = 6;
    private static readonly Color Ink = new(0.1f, 0.12f, 0.16f, 1f);

    public static Node Build()
    {
        var canvas = Canvas.CreateScreenCanvas("Shop Canvas", 50);
        var rounded = UiSprites.Rounded("Shop_Rounded", 18);

        var panel = RectTransform.Create(ShopNames.Panel, canvas.Node);
        panel.Stretch();
        var back = panel.Node.AddComponent<Image>();
        back.Color = new Color(0.04f, 0.06f, 0.1f, 0.9f); // also catches every click behind the panel

        var title = Text(panel.Node, "Title", "TOOL SHOP", 60f, new Color(1f, 0.8f, 0.3f, 1f), bold: true);
        title.Alignment = Label.TextAlignment.Left;
        title.RectTransform.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(70f, -40f), new(700f, 80f));

        var cash = Box(panel.Node, ShopNames.CashBar[0], rounded, new Color(0.2f, 0.7f, 0.35f, 0.95f));
        cash.Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-70f, -40f), new(380f, 84f));
        Text(cash.Node, "Amount", "Cash 0$", 46f, Color.White, bold: true).RectTransform.Stretch();

        var content = RectTransform.Create(ShopNames.Content, panel.Node);
        content.Set(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(70f, 20f), new(1020f, -380f));
        for (int i = 0; i < CardCount; i++) BuildCard(content.Node, i, rounded);

        var info = Box(panel.Node, "Info Panel", rounded, new Color(1f, 1f, 1f, 0.08f));
        info.Set(new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(-70f, 20f), new(700f, -380f));
        var name = Text(info.Node, ShopNames.NameAndInfo[0], "", 36f, Color.White, bold: false);
        name.Alignment = Label.TextAlignment.TopLeft;
        name.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -24f), new(-56f, 170f));
        for (int i = 0; i < 4; i++)
        {
            var bar = Box(info.Node, $"{ShopNames.InfoBarPrefix} {i + 1}", rounded, new Color(1f, 1f, 1f, 0.12f));
            bar.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -214f - i * 86f), new(-56f, 72f));
            var line = Text(bar.Node, "Text", "", 32f, new Color(0.85f, 0.95f, 1f, 1f), bold: true);
            line.Alignment = Label.TextAlignment.Left;
            line.RectTransform.Stretch(22f, 0f, 12f, 0f);
        }

        var buttons = RectTransform.Create(ShopNames.ButtonArea, panel.Node);
        buttons.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 40f), new(-140f, 120f));
        ActionButton(buttons.Node, "Back", "BACK", new(0f, 0.5f), new(0f, 0f), new Color(0.45f, 0.48f, 0.55f, 1f), rounded);
        ActionButton(buttons.Node, ShopNames.Buy[0], ShopSystem.BuyLabelText, new(1f, 0.5f), new(-660f, 0f), new Color(0.96f, 0.62f, 0.16f, 1f), rounded);
        ActionButton(buttons.Node, ShopNames.WatchAd[0], "Watch Ad", new(1f, 0.5f), new(-330f, 0f), new Color(0.55f, 0.35f, 0.9f, 1f), rounded);
        ActionButton(buttons.Node, ShopNames.Select[0], ShopSystem.SelectLabelText, new(1f, 0.5f), new(0f, 0f), new Color(0.2f, 0.7f, 0.35f, 1f), rounded);

        var notice = Box(panel.Node, ShopNames.NotEnoughCash, rounded, new Color(0.85f, 0.15f, 0.12f, 0.95f));
        // Top centre, between the title and the cash it is about, clear of the cards.
        notice.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -38f), new(560f, 88f));
        Text(notice.Node, "Text", "Not enough cash!", 44f, Color.White, bold: true).RectTransform.Stretch();
        notice.Node.SetActive(false);

        panel.Node.SetActive(false);
        return panel.Node;
    }

    private static void BuildCard(Node content, int i, UiSprite rounded)
    {
        const float w = 320f, h = 330f, gap = 30f;
        var rect = Box(content, $"Card {i + 1}", rounded, new Color(0.93f, 0.94f, 0.96f, 1f));
        rect.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new((i % 3) * (w + gap), -(i / 3) * (h + gap)), new(w, h));
        var image = rect.Node.GetComponent<Image>()!;
        var button = rect.Node.AddComponent<Button>();
        button.TargetGraphic = image;

        var looks = new[] { ToolModels.Brush, ToolModels.HandBrush, ToolModels.Broom };
        var pic = RectTransform.Create("Picture", rect.Node);
        pic.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -16f), new(180f, 180f));
        var picture = pic.Node.AddComponent<Image>();
        picture.Sprite = i < looks.Length ? ToolIcons.Draw(looks[i]) : ToolIcons.Padlock();
        picture.RaycastTarget = false;
        if (i >= looks.Length) picture.Color = new Color(0.35f, 0.37f, 0.42f, 1f);

        var name = Text(rect.Node, ShopNames.CardName, "", 34f, Ink, bold: true);
        name.RectTransform.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 72f), new(-20f, 52f));
        var price = Box(rect.Node, ShopNames.CardPrice, rounded, new Color(0.1f, 0.12f, 0.16f, 0.85f));
        price.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 16f), new(170f, 50f));
        price.Node.GetComponent<Image>()!.RaycastTarget = false;
        Text(price.Node, "Text", "", 32f, new Color(1f, 0.85f, 0.35f, 1f), bold: true).RectTransform.Stretch();
    }

    private static void ActionButton(Node parent, string name, string caption, Vector2 anchor, Vector2 at, Color color, UiSprite rounded)
    {
        var rect = Box(parent, name, rounded, color);
        rect.Set(anchor, anchor, anchor, at, new(300f, 110f));
        rect.Node.AddComponent<Button>().TargetGraphic = rect.Node.GetComponent<Image>();
        Text(rect.Node, "Label", caption, 44f, Color.White, bold: true).RectTransform.Stretch();
    }

    private static RectTransform Box(Node parent, string name, UiSprite sprite, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.Color = color;
        return rect;
    }

    public static Label Text(Node parent, string name, string text, float size, Color color, bool bold)
    {
        var rect = RectTransform.Create(name, parent);
        var label = rect.Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
