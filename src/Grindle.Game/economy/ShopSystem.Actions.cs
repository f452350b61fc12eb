using System.Collections;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Monetisation;

using Grindle.Wiring;

namespace Grindle.Economy;

/// <summary>Selecting, buying, rewarded unlocks, equipping, ownership in the stored settings, and the notices.</summary>
public sealed partial class ShopSystem
{
    public const string AdPlacement = "Shop_Unlock";
    public const string EquippedLabel = "EQUIPPED";
    public const string SelectLabelText = "Select";
    public const string BuyLabelText = "Buy";

    /// <summary>Stands in for the ad manager's rewarded video where a test plays the ad network; null asks the ad manager.</summary>
    internal Action<string, RewardedAd>? rewardedVideoOverride;

    public void SelectCard(ShopItemCard? card)
    {
        if (card is null || card.IsLocked) return;
        _selected = card;
        foreach (var c in itemCards) c?.SetSelected(c == card);
        _panel.RefreshDetailPanel(_selected);
        _panel.RefreshActionButtons();
    }

    /// <summary>
    /// Owned and present in this scene's tool list: a stored tool the brush lacks stays stored but is never
    /// shown as owned nor equipped.
    /// </summary>
    public bool IsOwned(int index) => Ownership.IsOwned(index) && (brushClean is null || index < brushClean.ToolCount);

    public void OnBuyClicked()
    {
        var card = _selected;
        if (card is null || card.IsLocked) return;
        int index = card.ToolIndex;
        if (IsOwned(index))
        {
            EquipOwned(index);
            _panel.RefreshActionButtons();
            _panel.RefreshOwnedVisuals();
            return;
        }
        cashHud ??= SceneLookup.First<CashRewardHud>(this, nameof(cashHud));
        if (cashHud is null) return;
        // The price, the tool and the equipped tool reach the store in one save.
        using (Prefs.Batch())
        {
            if (!cashHud.TrySpend(card.Price))
            {
                ShowNotEnoughCash();
                return;
            }
            if (buyCashSound is not null) buyCashSound.Play();
            _boughtCount++;
            _spent += card.Price;
            GrantOwnership(index);
            EquipOwned(index);
        }
        _panel.RefreshOwnedVisuals();
        _panel.RefreshActionButtons();
        _panel.RefreshDetailPanel(_selected);
    }

    public void OnWatchAdClicked()
    {
        var card = _selected;
        if (card is null || card.IsLocked) return;
        int index = card.ToolIndex;
        if (IsOwned(index))
        {
            EquipOwned(index);
            _panel.RefreshActionButtons();
            return;
        }
        RewardedAd callback = paid =>
        {
            if (paid != AdsManager.RewardReceived || !IsAlive) return;
            if (!IsOwned(index))
            {
                _boughtCount++;
                using (Prefs.Batch())
                {
                    GrantOwnership(index);
                    EquipOwned(index);
                }
                _panel.RefreshOwnedVisuals();
                _panel.RefreshActionButtons();
                _panel.RefreshDetailPanel(_selected);
                return;
            }
            EquipOwned(index);
            _panel.RefreshActionButtons();
        };
        if (rewardedVideoOverride is not null)
        {
            rewardedVideoOverride(AdPlacement, callback);
            return;
        }
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            Log.Warning("ShopSystem: AdsManager missing — cannot show rewarded ad.");
            return;
        }
        ads.ShowRewardedVideo(AdPlacement, callback);
    }

    public void OnSelectClicked()
    {
        var card = _selected;
        if (card is null || card.IsLocked || !IsOwned(card.ToolIndex)) return;
        EquipOwned(card.ToolIndex);
        _panel.RefreshActionButtons();
        _panel.RefreshDetailPanel(_selected);
    }

    /// <summary>
    /// The desktop shortcut (keys 1–3): equips a tool the player owns. Nothing while the hands are held
    /// empty for the first choice in the shop; a tool not owned gets a short notice instead.
    /// </summary>
    public bool EquipFromShortcut(int index)
    {
        brushClean ??= SceneLookup.First<BrushCleanController>(this, nameof(brushClean), includeInactive: false);
        if (brushClean is null || index < 0 || index >= brushClean.ToolCount) return false;
        if (!brushClean.HasEquippedTool && HoldsToolForTutorial) return false;
        if (!IsOwned(index))
        {
            var name = brushClean.GetToolSlot(index)?.toolName ?? "that tool";
            (barMessages ??= SceneLookup.First<IBarMessageSink>(this, nameof(barMessages), includeInactive: false))?.ShowBarMessage($"Buy the {name} in the SHOP first", 2f);
            return false;
        }
        if (brushClean.ActiveToolIndex == index) return true;
        EquipOwned(index);
        if (_shopOpen) _panel.RefreshActionButtons();
        return true;
    }

    /// <summary>
    /// The hands stay empty for the tutorial's first shop choice. Only a scene that has the tutorial holds
    /// them: without one there is nobody to lead the player to the shop, so the stored tool is equipped.
    /// </summary>
    private bool HoldsToolForTutorial
    {
        get
        {
            if (firstToolChoice is Component { IsAlive: false }) firstToolChoice = null;
            if (firstToolChoice is null && !_firstToolChoiceLooked)
            {
                // A scene without a tutorial has none to hand over: looked for once, not at every key.
                _firstToolChoiceLooked = true;
                firstToolChoice = SceneLookup.First<IFirstToolChoice>(this, nameof(firstToolChoice));
            }
            return firstToolChoice is { HoldsToolUntilSelect: true };
        }
    }

    private bool _firstToolChoiceLooked;

    private void EquipOwned(int index)
    {
        brushClean ??= SceneLookup.First<BrushCleanController>(this, nameof(brushClean), includeInactive: false);
        if (brushClean is null) return;
        brushClean.EquipTool(index);
        Ownership.StoreEquipped(index);
        OnToolEquipped?.Invoke(index);
    }

    /// <summary>Records the tool as owned and saves (inside a purchase, the purchase's one save).</summary>
    private void GrantOwnership(int index) => Ownership.Grant(index);

    private void LoadOwnership()
    {
        if (!Ownership.Load(brushClean?.ToolCount ?? 0, out var text))
        {
            var shown = text.Length > 40 ? text[..40] + "…" : text;
            Log.Warning($"ShopSystem: stored owned tools \"{shown}\" ({text.Length} chars) had unreadable entries — kept {Ownership.Format()}.");
        }
    }

    private void RestoreEquippedTool()
    {
        if (brushClean is null) return;
        if (HoldsToolForTutorial)
        {
            brushClean.UnequipAllTools();
            return;
        }
        int stored = Ownership.StoredEquipped;
        bool usable = IsOwned(stored);
        if (!usable) Log.Warning($"ShopSystem: stored tool {stored} is not an owned tool — holding tool 0.");
        brushClean.EquipTool(usable ? stored : 0);
    }

    // ---------------------------------------------------------------- not enough cash

    public void ShowNotEnoughCash()
    {
        OnNotEnoughCash?.Invoke();
        if (notEnoughCashNotification is null && shopPanel is not null)
            notEnoughCashNotification = FindChildRecursive(shopPanel, ShopNames.NotEnoughCash);
        var notice = notEnoughCashNotification;
        if (notice is null) return;
        StopRoutine(_notEnoughCashRoutine);
        _notEnoughCashRoutine = null;
        if (notice.ActiveSelf) notice.SetActive(false);
        notice.SetActive(true);
        _notEnoughCashRoutine = StartRoutine(HideNoticeLater(notice, MathF.Max(notEnoughCashSeconds, 0.1f)));
    }

    private IEnumerator HideNoticeLater(Node notice, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (notice.IsAlive && notice.ActiveSelf) notice.SetActive(false);
        _notEnoughCashRoutine = null;
    }

    private void HideNotEnoughCashImmediate()
    {
        StopRoutine(_notEnoughCashRoutine);
        _notEnoughCashRoutine = null;
        if (notEnoughCashNotification is not null && notEnoughCashNotification.ActiveSelf) notEnoughCashNotification.SetActive(false);
    }
}
