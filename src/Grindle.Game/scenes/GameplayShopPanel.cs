using System.Numerics;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// The full-screen shop panel on its own canvas above the HUD (laid out for 1920×1080 and scaled): title and
/// "Cash bar" along the top, "Content" with one card per row of the tool table (picture, "Name ", "Price Tag")
/// on the left, the "Name + Info Text " and four "Info Bar" lines on the right, "Buttons bar" (Back, Buy, Watch
/// Ad, Select) along the bottom, and the "Not enough Cash" notice. Six cards fit at once; with more rows the
/// cards turn in pages. Built inactive; the shop opens it.
/// </summary>
public static class GameplayShopPanel
{
    /// <summary>Cards on one page: three across, two down.</summary>
    public const int CardsPerPage = 6;
    private const int Columns = 3;
    private static readonly Color Ink = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>The panel for the current engine's tool table.</summary>
    public static Node Build() => BuildView(ToolCatalogue.CurrentRows).Panel;

    public static Node Build(IReadOnlyList<ToolRow> rows) => BuildView(rows).Panel;

    /// <summary>Builds the panel and returns every piece of it the shop binds to, with a card record per row.</summary>
    public static ShopPanelView BuildView(IReadOnlyList<ToolRow> rows)
    {
        // Above the HUD's Pause and Controls buttons (50) and the ad views (55): the open shop covers them.
        var canvas = Canvas.CreateScreenCanvas("Shop Canvas", UiLayers.Panels);
        var rounded = UiSprites.Rounded("Shop_Rounded", 18);

        var panel = UiKit.Filling(canvas.Node, ShopNames.Panel);
        var back = panel.Node.AddComponent<Image>();
        // Nearly opaque and catching every click behind the panel: at 0.9 the HUD's bright buttons showed as ghosts
        // through the see-through detail panel and the locked cards.
        back.Color = new Color(0.04f, 0.06f, 0.1f, 0.97f);

        // Everything but the backdrop on a 1920×1080 frame kept inside the safe area: scaled down (never up) into
        // the room the ads leave, at every window and UI size. The backdrop covers the whole screen, ads included.
        var layout = UiKit.Filling(panel.Node, "Shop Layout");
        var fit = UiKit.FitSafeArea(layout);
        fit.IncludeChildren = false;
        fit.MinSize = new Vector2(1920f, 1080f);

        UiKit.Label(layout.Node, "Title", UiAnchor.TopLeft, new(70f, -40f), new(700f, 80f), "TOOL SHOP", 60f,
            new Color(1f, 0.8f, 0.3f, 1f), bold: true, alignment: Label.TextAlignment.Left);

        var cash = UiKit.Panel(layout.Node, ShopNames.CashBar[0], UiAnchor.TopRight, new(-330f, -30f), new(380f, 84f), rounded, new Color(0.2f, 0.7f, 0.35f, 0.95f));
        var cashText = UiKit.Label(cash.Node, "Amount", "Cash 0$", 46f, Color.White, bold: true);

        // The cards and the detail panel start below the message bar (the tutorial's instructions show there).
        var content = UiKit.Rect(layout.Node, ShopNames.Content, UiAnchor.LeftColumn, ColumnAt(70f), ColumnSize(1020f));
        var records = ShopCatalogue.BuildCardData(rows);
        var cards = new List<Node>(rows.Count);
        for (int i = 0; i < rows.Count; i++) cards.Add(BuildCard(content.Node, i, rows[i], records[i], rounded));

        var (nameAndInfo, specs) = BuildInfo(layout.Node, rounded);

        var buttons = UiKit.Rect(layout.Node, ShopNames.ButtonArea, UiAnchor.BottomStrip, new(0f, 40f), new(-140f, 120f));
        var backButton = ActionButton(buttons.Node, "Back", "BACK", UiAnchor.MiddleLeft, new(0f, 0f), new Color(0.45f, 0.48f, 0.55f, 1f), rounded);
        var buyButton = ActionButton(buttons.Node, ShopNames.Buy[0], ShopSystem.BuyLabelText, UiAnchor.MiddleRight, new(-660f, 0f), new Color(0.96f, 0.62f, 0.16f, 1f), rounded);
        var adButton = ActionButton(buttons.Node, ShopNames.WatchAd[0], "Watch Ad", UiAnchor.MiddleRight, new(-330f, 0f), new Color(0.55f, 0.35f, 0.9f, 1f), rounded);
        var selectButton = ActionButton(buttons.Node, ShopNames.Select[0], ShopSystem.SelectLabelText, UiAnchor.MiddleRight, new(0f, 0f), new Color(0.2f, 0.7f, 0.35f, 1f), rounded);
        if (cards.Count > CardsPerPage) BuildPager(layout.Node, buttons.Node, cards, rounded);

        // Top centre, between the title and the cash it is about, clear of the cards.
        var notice = UiKit.Panel(layout.Node, ShopNames.NotEnoughCash, UiAnchor.TopCenter, new(0f, -38f), new(560f, 88f), rounded, new Color(0.85f, 0.15f, 0.12f, 0.95f));
        UiKit.Label(notice.Node, "Text", "Not enough cash!", 44f, Color.White, bold: true);
        notice.Node.SetActive(false);

        panel.Node.SetActive(false);
        return new ShopPanelView(panel.Node, cashText, nameAndInfo, specs, backButton, buyButton, CaptionOf(buyButton), adButton,
            selectButton, CaptionOf(selectButton), notice.Node, records);
    }

    private static Label CaptionOf(Button button) => button.Node.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>The detail panel on the right: the chosen tool's name and text, then four stat lines.</summary>
    private static (Label NameAndInfo, List<Label> Specs) BuildInfo(Node panel, UiSprite rounded)
    {
        var info = UiKit.Panel(panel, "Info Panel", UiAnchor.RightColumn, ColumnAt(-70f), ColumnSize(700f), rounded, new Color(1f, 1f, 1f, 0.08f));
        var nameAndInfo = UiKit.Label(info.Node, ShopNames.NameAndInfo[0], UiAnchor.TopStrip, new(0f, -24f), new(-56f, 170f), "", 36f, Color.White,
            alignment: Label.TextAlignment.TopLeft);
        var specs = new List<Label>(4);
        for (int i = 0; i < 4; i++)
        {
            var bar = UiKit.Panel(info.Node, $"{ShopNames.InfoBarPrefix} {i + 1}", UiAnchor.TopStrip, new(0f, -214f - i * 86f), new(-56f, 72f), rounded, new Color(1f, 1f, 1f, 0.12f));
            specs.Add(UiKit.Label(bar.Node, "Text", "", 32f, new Color(0.85f, 0.95f, 1f, 1f), bold: true, alignment: Label.TextAlignment.Left, left: 22f, right: 12f));
        }
        return (nameAndInfo, specs);
    }

    /// <summary>The page buttons between Back and Buy, and the pager that shows one page of cards at a time.</summary>
    private static void BuildPager(Node panel, Node buttons, List<Node> cards, UiSprite rounded)
    {
        var grey = new Color(0.45f, 0.48f, 0.55f, 1f);
        var previous = UiKit.Button(buttons, "Previous Page", UiAnchor.MiddleLeft, new(340f, 0f), new(110f, 110f), rounded, grey, "<", 52f);
        var label = UiKit.Label(buttons, "Page", UiAnchor.MiddleLeft, new(460f, 0f), new(150f, 110f), "1 / 1", 40f, Color.White, bold: true);
        var next = UiKit.Button(buttons, "Next Page", UiAnchor.MiddleLeft, new(620f, 0f), new(110f, 110f), rounded, grey, ">", 52f);
        var pager = panel.AddComponent<ShopCardPager>();
        pager.cards = cards;
        pager.perPage = CardsPerPage;
        pager.previousButton = previous;
        pager.nextButton = next;
        pager.pageLabel = label;
        pager.ShowPage(0);
    }

    private static Node BuildCard(Node content, int i, ToolRow row, ShopItemCard record, UiSprite rounded)
    {
        const float w = 320f, h = 320f, gap = 30f;
        int slot = i % CardsPerPage;
        var image = UiKit.Panel(content, $"Card {i + 1}", UiAnchor.TopLeft, new((slot % Columns) * (w + gap), -(slot / Columns) * (h + gap)), new(w, h), rounded, new Color(0.93f, 0.94f, 0.96f, 1f));
        var card = image.Node;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;

        var picture = UiKit.Rect(card, "Picture", UiAnchor.TopCenter, new(0f, -16f), new(170f, 170f)).Node.AddComponent<Image>();
        bool locked = row.Locked || row.Look is null;
        picture.Sprite = row.Look is { } look && !row.Locked ? ToolIcons.Draw(row.Name, look) : ToolIcons.Padlock();
        picture.RaycastTarget = false;
        if (locked) picture.Color = new Color(0.35f, 0.37f, 0.42f, 1f);

        record.nameText = UiKit.Label(card, ShopNames.CardName, UiAnchor.BottomStrip, new(0f, 72f), new(-20f, 52f), "", 34f, Ink, bold: true);
        var price = UiKit.Panel(card, ShopNames.CardPrice, UiAnchor.BottomCenter, new(0f, 16f), new(170f, 50f), rounded, new Color(0.1f, 0.12f, 0.16f, 0.85f), raycastTarget: false);
        record.priceText = UiKit.Label(price.Node, "Text", "", 32f, new Color(1f, 0.85f, 0.35f, 1f), bold: true);
        record.cardButton = button;
        record.selectionGraphic = image;
        return card;
    }

    // Columns run from 215 below the top (clear of the message bar) to 180 above the bottom (clear of the buttons).
    private const float ColumnTop = 215f, ColumnBottom = 180f;

    private static Vector2 ColumnAt(float x) => new(x, (ColumnBottom - ColumnTop) * 0.5f);

    private static Vector2 ColumnSize(float width) => new(width, -(ColumnTop + ColumnBottom));

    private static Button ActionButton(Node parent, string name, string caption, UiAnchor anchor, Vector2 at, Color color, UiSprite rounded) =>
        UiKit.Button(parent, name, anchor, at, new(300f, 110f), rounded, color, caption, 44f);

    /// <summary>A label on a new rectangle with the default layout (the caller lays it out).</summary>
    public static Label Text(Node parent, string name, string text, float size, Color color, bool bold) =>
        UiKit.Text(RectTransform.Create(name, parent).Node, text, size, color, bold);
}
