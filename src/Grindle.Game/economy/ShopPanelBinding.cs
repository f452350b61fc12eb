using Grindle.Cleaning;
using Grindle.Engine.UI;
using Grindle.Wiring;

namespace Grindle.Economy;

/// <summary>
/// The shop panel as a view of the shop's state: the action buttons, the cards' owned marks, the cash line and
/// the detail panel of a card, written from the shop's settings and its models. It decides nothing; the shop
/// calls it after every change. The detail lines are written straight into their labels: choosing a card makes
/// no strings.
/// </summary>
internal sealed class ShopPanelBinding
{
    private readonly ShopSystem _shop;
    private readonly char[] _lineScratch = new char[ShopCatalogue.MaxLiveSpecLength];

    public ShopPanelBinding(ShopSystem shop) => _shop = shop;

    /// <summary>Buy and Watch Ad for a tool not owned, Select (or "EQUIPPED") for one owned.</summary>
    public void RefreshActionButtons()
    {
        var s = _shop;
        var card = s.SelectedCard;
        bool valid = card is not null && !card.IsLocked;
        bool owned = valid && s.IsOwned(card!.ToolIndex);
        bool equipped = owned && s.brushClean is not null && s.brushClean.ActiveToolIndex == card!.ToolIndex;
        bool offer = valid && !owned;
        SetButton(s.buyButton, offer, offer);
        SetButton(s.watchAdButton, offer && s.offerRewardedUnlock, offer && s.offerRewardedUnlock);
        SetButton(s.selectButton, owned, owned && !equipped);
        if (s.selectLabel is not null) s.selectLabel.Text = equipped ? ShopSystem.EquippedLabel : ShopSystem.SelectLabelText;
        if (offer && s.buyLabel is not null) s.buyLabel.Text = ShopSystem.BuyLabelText;
    }

    private static void SetButton(Button? button, bool active, bool interactable)
    {
        if (button is null) return;
        if (button.Node.ActiveSelf != active) button.Node.SetActive(active);
        button.Interactable = interactable;
    }

    public void RefreshOwnedVisuals()
    {
        foreach (var card in _shop.itemCards) card?.SetOwnedVisual(card is not null && _shop.IsOwned(card.ToolIndex));
    }

    public void RefreshCashLine()
    {
        var s = _shop;
        if (s.shopCashText is null) return;
        int balance = s.cashHud?.Balance ?? 0;
        // A broken format shows the balance alone.
        if (!s.shopCashText.TrySetFormat(s.shopCashFormat, balance)) s.shopCashText.SetText($"{balance}");
    }

    /// <summary>
    /// Writes every text the panel can show once while the game loads, so the labels' buffers and the cash
    /// format are ready before the player first opens the shop; opening it then shows what is current.
    /// </summary>
    public void WarmTexts()
    {
        var s = _shop;
        // The widest balance first: the label keeps the text it was built with until one differs from it.
        s.shopCashText?.TrySetFormat(s.shopCashFormat, int.MaxValue);
        RefreshCashLine();
        foreach (var card in s.itemCards)
            if (card is not null && !card.IsLocked) RefreshDetailPanel(card);
        RefreshDetailPanel(s.SelectedCard);
    }

    /// <summary>The card's name and text, and its four stat lines (live from its tool when it has one).</summary>
    public void RefreshDetailPanel(ShopItemCard? card)
    {
        var s = _shop;
        if (card is null) return;
        if (s.nameAndInfoText is not null)
        {
            if (string.IsNullOrWhiteSpace(card.Description)) s.nameAndInfoText.Text = card.ItemName;
            else s.nameAndInfoText.SetText($"{card.ItemName} — {card.Description}");
        }
        if (s.specTexts is null) return;
        s.brushClean ??= SceneLookup.First<BrushCleanController>(s, nameof(s.brushClean));
        var slot = card.IsLocked ? null : s.brushClean?.GetToolSlot(card.ToolIndex);
        for (int i = 0; i < s.specTexts.Count; i++)
        {
            if (s.specTexts[i] is not { } label) continue;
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
}
