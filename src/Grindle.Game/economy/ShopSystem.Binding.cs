/*
 * Connects the shop to its scene and shows the selected card's details. ResolveHierarchy fills
 * references still empty: first the cash, brush, player and camera objects, then the shop's
 * collider and outline, then the panel, whose children supply labels, buttons, the notice and,
 * when no cards are assigned, the card list. Lookups go by node name; buttons can also be found by
 * their caption. The detail methods share one rule: an unlocked card whose tool slot exists gets
 * lines computed from that slot, and any other card shows its own stored text.
 */
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Economy;

/// <summary>
/// Filling the shop's empty references from the scene by node names, building the card list from the
/// panel's "Content" children matched with the default catalogue, and the detail panel of the selected card.
/// Assigned references are never replaced.
/// </summary>
public sealed partial class ShopSystem
{
    private readonly char[] _lineScratch = new char[ShopCatalogue.MaxLiveSpecLength];
    /// <summary>
    /// These two lists are reused between searches, so each search must clear its list first or
    /// earlier results would count as matches.
    /// </summary>
    private readonly List<Label> _labelScratch = new();
    private readonly List<Button> _buttonScratch = new();

    private void ResolveHierarchy()
    {
        cashHud ??= FindFirst<CashRewardHud>(includeInactive: true);
        brushClean ??= FindFirst<BrushCleanController>(includeInactive: true);
        playerController ??= FindFirst<FirstPersonController>(includeInactive: true);
        // Relies on the two lookups above: the brush's camera is preferred, then the player's, and
        // the main camera is the last resort.
        playerCamera ??= brushClean?.PlayerCamera ?? playerController?.playerCamera ?? Camera.Main;

        if (shopColliderRoot is null)
        {
            // This node serves as the root only if it both carries a collider and bears one of the
            // accepted names; otherwise the scene is searched for the first name, then the second.
            if (Node.GetComponent<Collider>() is not null && Array.IndexOf(ShopNames.ColliderRoot, Node.Name) >= 0) shopColliderRoot = Node;
            else shopColliderRoot = FindByName(ShopNames.ColliderRoot[0]) ?? FindByName(ShopNames.ColliderRoot[1]);
        }
        // Falls back to this node's own collider even when a root was found, in case that root has
        // none.
        shopCollider ??= shopColliderRoot?.GetComponent<Collider>() ?? Node.GetComponent<Collider>();
        if (shopOutline is null && shopColliderRoot is not null) shopOutline = shopColliderRoot.GetComponent<Outline>();

        shopPanel ??= FindByName(ShopNames.Panel);
        if (shopOpenButton is null && FindByName(ShopNames.OpenButton) is { } open)
        {
            shopOpenButton = open.GetComponent<Button>();
            shopOpenLabel ??= open.GetComponentInChildren<Label>(includeInactive: true);
        }
        // Everything below is searched for under the panel, so without one the panel's labels,
        // buttons and cards stay as they are.
        if (shopPanel is null) return;
        ResolvePanelChildren(shopPanel);
        if (itemCards is null || itemCards.Count == 0) CollectCardsFromPanel();
    }

    private void ResolvePanelChildren(Node panel)
    {
        if (shopCashText is null && FindFirstOf(panel, ShopNames.CashBar) is { } cash) shopCashText = cash.GetComponentInChildren<Label>(includeInactive: true);
        if (nameAndInfoText is null && FindFirstOf(panel, ShopNames.NameAndInfo) is { } info) nameAndInfoText = info.GetComponent<Label>();

        specTexts ??= new List<Label?>();
        // A list that is short or has a gap is rebuilt whole, because a label's position decides
        // which stat line it shows. If no bar is found the old list stays. Two bars found give two
        // labels and two nulls; a list padded this way is searched for again on the next call.
        if (specTexts.Count < 4 || specTexts.Contains(null))
        {
            _labelScratch.Clear();
            CollectInfoBarTexts(panel, _labelScratch);
            if (_labelScratch.Count > 0)
            {
                specTexts.Clear();
                foreach (var l in _labelScratch) specTexts.Add(l);
                while (specTexts.Count < 4) specTexts.Add(null);
            }
        }

        if ((backButton is null || buyButton is null || watchAdButton is null || selectButton is null)
            && FindChildRecursive(panel, ShopNames.ButtonArea) is { } area)
        {
            backButton ??= FindButtonUnder(area, ShopNames.Back);
            buyButton ??= FindButtonUnder(area, ShopNames.Buy);
            watchAdButton ??= FindButtonUnder(area, ShopNames.WatchAd);
            selectButton ??= FindButtonUnder(area, ShopNames.Select);
            if (buyButton is not null) buyLabel ??= buyButton.Node.GetComponentInChildren<Label>(includeInactive: true);
            if (selectButton is not null) selectLabel ??= selectButton.Node.GetComponentInChildren<Label>(includeInactive: true);
        }

        if (notEnoughCashNotification is null && FindChildRecursive(panel, ShopNames.NotEnoughCash) is { } notice)
        {
            notEnoughCashNotification = notice;
            // A notice found here may be active in the scene; it is hidden so that it appears only
            // once ShowNotEnoughCash turns it on.
            if (notice.ActiveSelf) notice.SetActive(false);
        }
    }

    /// <summary>
    /// Pairs children with catalogue rows by position, counting children that have no button. If
    /// child 1 has none, row 1 gets no card and child 2 still takes row 2.
    /// </summary>
    private void CollectCardsFromPanel()
    {
        var content = shopPanel is null ? null : FindChildRecursive(shopPanel, ShopNames.Content);
        if (content is null) return;
        var catalogue = ShopCatalogue.BuildCardData(ToolCatalogue.CurrentRows);
        var cards = new List<ShopItemCard>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            var button = child.GetComponent<Button>() ?? child.GetComponentInChildren<Button>(includeInactive: true);
            if (button is null) continue;
            // A button beyond the last catalogue row becomes a dummy named after its node, which
            // keeps it locked.
            var card = i < catalogue.Count ? catalogue[i] : new ShopItemCard { itemName = child.Name, isDummy = true };
            card.cardButton = button;
            card.ResolveUiFromButton();
            cards.Add(card);
        }
        // With no buttons found, the existing list is left alone rather than replaced by an empty
        // one.
        if (cards.Count > 0) itemCards = cards;
    }

    /// <summary>
    /// Tries node names first, in the order given, so an earlier name wins wherever its node sits.
    /// Only if none leads to a button are captions compared, ignoring case; there the first button
    /// matching any of the names wins.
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
    /// Adds labels parent before child and siblings in order, so the order of the bars in the scene
    /// sets which stat line each one shows.
    /// </summary>
    private static void CollectInfoBarTexts(Node node, List<Label> into)
    {
        if (node.Name.StartsWith(ShopNames.InfoBarPrefix, StringComparison.Ordinal)
            && node.GetComponentInChildren<Label>(includeInactive: true) is { } label) into.Add(label);
        for (int i = 0; i < node.ChildCount; i++) CollectInfoBarTexts(node.GetChild(i), into);
    }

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
    /// Blanks at the ends are ignored but case counts: "Buy " matches "Buy", while "buy" does not.
    /// </summary>
    private static bool NameMatches(string a, string b) =>
        a == b || a.AsSpan().Trim().SequenceEqual(b.AsSpan().Trim());

    private static Node? FindByName(string name) => Node.Find(name);

    // ---------------------------------------------------------------- detail panel

    // The detail panel is written straight into its labels: choosing a card makes no strings.
    private void RefreshDetailPanel()
    {
        var card = _selected;
        if (card is null) return;
        if (nameAndInfoText is not null)
        {
            if (string.IsNullOrWhiteSpace(card.Description)) nameAndInfoText.Text = card.ItemName;
            else nameAndInfoText.SetText($"{card.ItemName} — {card.Description}");
        }
        if (specTexts is null) return;
        brushClean ??= FindFirst<BrushCleanController>(includeInactive: true);
        // The lock check comes first because a locked card may carry tool index -1, which must not
        // be used to look up a slot.
        var slot = card.IsLocked ? null : brushClean?.GetToolSlot(card.ToolIndex);
        for (int i = 0; i < specTexts.Count; i++)
        {
            if (specTexts[i] is not { } label) continue;
            // There are only four stat lines, so further labels are blanked. For the first four, a
            // slot's line that does not fit the buffer becomes a dash, not the card's stored text.
            if (i >= 4) label.Text = "";
            else if (slot is not null && ShopCatalogue.TryWriteLiveSpec(slot, i, _lineScratch, out int n)) label.SetText(_lineScratch.AsSpan(0, n));
            else label.Text = slot is not null ? ShopCatalogue.Dash : CardSpec(card, i);
        }
    }

    private static string CardSpec(ShopItemCard card, int line) => line switch
    {
        0 => card.specWidth,
        1 => card.specReach,
        2 => card.specContainer,
        _ => card.specWhere,
    };

    /// <summary>The four stat lines of a card: live from its tool when there is one, else the card's own.</summary>
    public void ResolveSpecsForCard(ShopItemCard? card, string[] into)
    {
        // The array needs room for at least four entries, since each path writes indices 0 to 3;
        // no card gives four dashes.
        if (card is null)
        {
            for (int i = 0; i < 4; i++) into[i] = ShopCatalogue.Dash;
            return;
        }
        brushClean ??= FindFirst<BrushCleanController>(includeInactive: true);
        if (!card.IsLocked && brushClean?.GetToolSlot(card.ToolIndex) is { } slot) ShopCatalogue.BuildLiveSpecs(slot, into);
        else ShopCatalogue.CardSpecs(card, into);
    }
}
