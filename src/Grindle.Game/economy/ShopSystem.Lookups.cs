/*
 * Fills the shop's empty scene references and supplies the four stat strings of a card. Awake,
 * Start and OpenShop run ResolveHierarchy, so a pass has to be repeatable: it searches for what is
 * still missing, and an object that turns up late is picked up by the next pass. It first looks
 * through the scene for the player parts, collider and panel, then hands the panel to
 * ResolvePanelChildren and, while there are no cards, to CollectCardsFromPanel. Both rest on
 * FindChildRecursive, which takes the first depth-first match, so hierarchy order decides between
 * nodes of the same name.
 */
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Economy;

/// <summary>
/// What the shop does for references its scene left empty: fills them from the scene by type and node names,
/// and builds the card list from the panel's "Content" children matched with the tool table by position.
/// Assigned references are never replaced; every look-up used is logged once (<see cref="Wiring.SceneLookup"/>).
/// </summary>
public sealed partial class ShopSystem
{
    /// <summary>
    /// Reused between searches to save allocations; the contents last only until the next search,
    /// so results are copied out rather than the list being kept.
    /// </summary>
    private readonly List<Label> _labelScratch = new();
    private readonly List<Button> _buttonScratch = new();

    private void ResolveHierarchy()
    {
        cashHud ??= SceneLookup.First<CashRewardHud>(this, nameof(cashHud));
        brushClean ??= SceneLookup.First<BrushCleanController>(this, nameof(brushClean));
        playerController ??= SceneLookup.First<FirstPersonController>(this, nameof(playerController));
        // Must follow the two look-ups above, because it prefers the brush's camera, then the
        // controller's, and takes the main camera last.
        playerCamera ??= SceneLookup.Noted(this, nameof(playerCamera), brushClean?.PlayerCamera ?? playerController?.playerCamera ?? Camera.Main);

        if (shopColliderRoot is null)
        {
            if (Node.GetComponent<Collider>() is not null && Array.IndexOf(ShopNames.ColliderRoot, Node.Name) >= 0) shopColliderRoot = Node;
            else shopColliderRoot = SceneLookup.Named(this, nameof(shopColliderRoot), ShopNames.ColliderRoot[0]) ?? SceneLookup.Named(this, nameof(shopColliderRoot), ShopNames.ColliderRoot[1]);
        }
        shopCollider ??= shopColliderRoot?.GetComponent<Collider>() ?? Node.GetComponent<Collider>();
        if (shopOutline is null && shopColliderRoot is not null) shopOutline = shopColliderRoot.GetComponent<Outline>();

        shopPanel ??= SceneLookup.Named(this, nameof(shopPanel), ShopNames.Panel);
        // The caption is looked up only along with a missing button; an assigned button without a
        // label keeps none.
        if (shopOpenButton is null && SceneLookup.Named(this, nameof(shopOpenButton), ShopNames.OpenButton) is { } open)
        {
            shopOpenButton = open.GetComponent<Button>();
            shopOpenLabel ??= open.GetComponentInChildren<Label>(includeInactive: true);
        }
        if (shopPanel is null) return;
        ResolvePanelChildren(shopPanel);
        if (itemCards is null || itemCards.Count == 0) CollectCardsFromPanel();
    }

    private void ResolvePanelChildren(Node panel)
    {
        // The cash label may sit anywhere below its bar, while the info label must be on the
        // matched node itself.
        if (shopCashText is null && FindFirstOf(panel, ShopNames.CashBar) is { } cash) shopCashText = SceneLookup.Noted(this, nameof(shopCashText), cash.GetComponentInChildren<Label>(includeInactive: true));
        if (nameAndInfoText is null && FindFirstOf(panel, ShopNames.NameAndInfo) is { } info) nameAndInfoText = SceneLookup.Noted(this, nameof(nameAndInfoText), info.GetComponent<Label>());

        specTexts ??= new List<Label?>();
        // One empty entry is enough to search again. Any label found then rebuilds the whole list,
        // entries already set included; with none found the list stays as it was. Two labels a and
        // b give a, b, null, null, and the nulls make the next pass search once more.
        if (specTexts.Count < 4 || specTexts.Contains(null))
        {
            _labelScratch.Clear();
            CollectInfoBarTexts(panel, _labelScratch);
            if (_labelScratch.Count > 0)
            {
                SceneLookup.Noted(this, nameof(specTexts), _labelScratch);
                specTexts.Clear();
                foreach (var l in _labelScratch) specTexts.Add(l);
                while (specTexts.Count < 4) specTexts.Add(null);
            }
        }

        if ((backButton is null || buyButton is null || watchAdButton is null || selectButton is null)
            && FindChildRecursive(panel, ShopNames.ButtonArea) is { } area)
        {
            backButton ??= SceneLookup.Noted(this, nameof(backButton), FindButtonUnder(area, ShopNames.Back));
            buyButton ??= SceneLookup.Noted(this, nameof(buyButton), FindButtonUnder(area, ShopNames.Buy));
            watchAdButton ??= SceneLookup.Noted(this, nameof(watchAdButton), FindButtonUnder(area, ShopNames.WatchAd));
            selectButton ??= SceneLookup.Noted(this, nameof(selectButton), FindButtonUnder(area, ShopNames.Select));
            if (buyButton is not null) buyLabel ??= buyButton.Node.GetComponentInChildren<Label>(includeInactive: true);
            if (selectButton is not null) selectLabel ??= selectButton.Node.GetComponentInChildren<Label>(includeInactive: true);
        }

        if (notEnoughCashNotification is null && FindChildRecursive(panel, ShopNames.NotEnoughCash) is { } notice)
        {
            notEnoughCashNotification = SceneLookup.Noted(this, nameof(notEnoughCashNotification), notice);
            // A notice left active in the scene would otherwise show as soon as the panel opens.
            if (notice.ActiveSelf) notice.SetActive(false);
        }
    }

    private void CollectCardsFromPanel()
    {
        var content = shopPanel is null ? null : FindChildRecursive(shopPanel, ShopNames.Content);
        if (content is null) return;
        var catalogue = ShopCatalogue.BuildCardData(ToolCatalogue.CurrentRows);
        var cards = new List<ShopItemCard>();
        // The index counts children, not buttons: if child 1 has no button, entry 1 gets no card
        // and child 2 still takes entry 2. Children past the end of the catalogue become dummy
        // cards under their node name.
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            var button = child.GetComponent<Button>() ?? child.GetComponentInChildren<Button>(includeInactive: true);
            if (button is null) continue;
            var card = i < catalogue.Count ? catalogue[i] : new ShopItemCard { itemName = child.Name, isDummy = true };
            card.cardButton = button;
            card.ResolveUiFromButton();
            cards.Add(card);
        }
        // An empty result leaves the list alone, so the next pass tries again.
        if (cards.Count > 0) itemCards = SceneLookup.Noted(this, nameof(itemCards), cards)!;
    }

    /// <summary>
    /// Node names go first, in the order given; a matching node without a button passes the search
    /// on to the next name. Only then are captions compared, trimmed and ignoring case, so " BUY "
    /// would match "Buy".
    /// </summary>
    private Button? FindButtonUnder(Node root, string[] names)
    {
        foreach (var name in names)
        {
            var node = FindChildRecursive(root, name);
            if (node is null) continue;
            var b = node.GetComponent<Button>() ?? node.GetComponentInChildren<Button>(includeInactive: true);
            if (b is not null) return b;
        }
        _buttonScratch.Clear();
        root.GetComponentsInChildren(_buttonScratch, includeInactive: true);
        foreach (var b in _buttonScratch)
        {
            var text = b.Node.GetComponentInChildren<Label>(includeInactive: true)?.Text?.Trim() ?? "";
            foreach (var name in names)
                if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase)) return b;
        }
        return null;
    }

    /// <summary>
    /// Appends in depth-first order, which becomes the order of the stat lines; the caller clears
    /// the list beforehand.
    /// </summary>
    private static void CollectInfoBarTexts(Node node, List<Label> into)
    {
        if (node.Name.StartsWith(ShopNames.InfoBarPrefix, StringComparison.Ordinal)
            && node.GetComponentInChildren<Label>(includeInactive: true) is { } label) into.Add(label);
        for (int i = 0; i < node.ChildCount; i++) CollectInfoBarTexts(node.GetChild(i), into);
    }

    /// <summary>
    /// Earlier names win wherever they sit: the second is tried only when the whole tree lacks the
    /// first.
    /// </summary>
    private static Node? FindFirstOf(Node root, string[] names)
    {
        foreach (var name in names)
            if (FindChildRecursive(root, name) is { } n) return n;
        return null;
    }

    /// <summary>Depth-first from a node (itself first); names match exactly or after trimming blanks from both.</summary>
    public static Node? FindChildRecursive(Node root, string name)
    {
        if (NameMatches(root.Name, name)) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindChildRecursive(root.GetChild(i), name) is { } n) return n;
        return null;
    }

    /// <summary>
    /// Case and inner blanks still count: "Buy " matches "Buy", "buy" does not. Trimming spans
    /// avoids making new strings.
    /// </summary>
    private static bool NameMatches(string a, string b) =>
        a == b || a.AsSpan().Trim().SequenceEqual(b.AsSpan().Trim());

    /// <summary>The four stat lines of a card: live from its tool when there is one, else the card's own.</summary>
    public void ResolveSpecsForCard(ShopItemCard? card, string[] into)
    {
        // The caller's array needs room for at least four entries.
        if (card is null)
        {
            for (int i = 0; i < 4; i++) into[i] = ShopCatalogue.Dash;
            return;
        }
        brushClean ??= SceneLookup.First<BrushCleanController>(this, nameof(brushClean));
        // A locked card never reads a live slot; an unlocked one falls back to its own lines when
        // there is no brush or no slot for its index.
        if (!card.IsLocked && brushClean?.GetToolSlot(card.ToolIndex) is { } slot) ShopCatalogue.BuildLiveSpecs(slot, into);
        else ShopCatalogue.CardSpecs(card, into);
    }
}
