using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Economy;

/// <summary>
/// The tool shop that stands in the world. Aimed at from close by it lights up and offers SHOP; the
/// full-screen panel lists the tools as cards, buys them with cash or unlocks them with a rewarded ad,
/// equips owned ones, and remembers owned and equipped tools. While it is open the player is held still
/// and the pointer is free. This file holds the settings, the lifecycle, aiming, opening and closing; the
/// buying, unlocking and equipping over the models (<see cref="CashBalance"/> through the cash bar,
/// <see cref="ToolOwnership"/>) is in ShopSystem.Actions.cs, the look-ups for what the scene left unwired in
/// ShopSystem.Lookups.cs, and everything the panel shows in <see cref="ShopPanelBinding"/>.
/// </summary>
public sealed partial class ShopSystem : Component, IReportContributor
{
    public const string OwnedPrefsKey = ToolOwnership.OwnedPrefsKey;
    public const string EquippedPrefsKey = ToolOwnership.EquippedPrefsKey;

    public Camera? playerCamera;
    public FirstPersonController? playerController;
    public BrushCleanController? brushClean;
    public CashRewardHud? cashHud;
    public Node? shopColliderRoot;
    public Collider? shopCollider;
    public Outline? shopOutline;
    public float shopRayDistance = 5.5f;
    public int shopRayLayers = Layers.AllLayers;
    public Button? shopOpenButton;
    public Label? shopOpenLabel;
    public string shopOpenLabelText = "SHOP";
    public Node? shopPanel;
    public Label? shopCashText;
    public string shopCashFormat = "Cash {0}$";
    public Label? nameAndInfoText;
    public List<Label?> specTexts = new() { null, null, null, null };
    public Node? notEnoughCashNotification;
    public float notEnoughCashSeconds = 3f;
    public Button? backButton;
    public Button? buyButton;
    public Button? watchAdButton;

    /// <summary>Whether a tool not owned can be unlocked with a rewarded ad (off where the game shows no ads).</summary>
    public bool offerRewardedUnlock = true;
    public Button? selectButton;
    public Label? buyLabel;
    public Label? selectLabel;
    public List<ShopItemCard> itemCards = new();
    public AudioSource? buyCashSound;

    /// <summary>Where a short notice goes (the coil system's message bar).</summary>
    public IBarMessageSink? barMessages;

    /// <summary>The scene's tutorial, where it has one: it may keep the hands empty until the first shop choice.</summary>
    public IFirstToolChoice? firstToolChoice;
    public bool freezePlayerWhileOpen = true;
    public bool unlockCursorWhileOpen = true;

    private ToolOwnership? _ownership;
    private readonly ShopPanelBinding _panel;
    private ShopItemCard? _selected;
    private bool _shopOpen;
    private bool _focused;
    private bool _wired;
    private Action? _closeShop;
    private Routine? _notEnoughCashRoutine;
    private bool _cashSubscribed;
    private Action? _openAction, _closeAction, _buyAction, _adAction, _selectAction;
    private Action<int>? _balanceAction;
    private long _openedCount, _boughtCount, _spent;

    public ShopSystem() => _panel = new ShopPanelBinding(this);

    public event Action? OnShopOpened;
    public event Action? OnShopClosed;

    /// <summary>Raised when a purchase is refused for want of cash (captions say so for players who cannot hear the notice's moment).</summary>
    public event Action? OnNotEnoughCash;
    public event Action<int>? OnToolEquipped;

    public bool IsOpen => _shopOpen;
    public bool IsFocused => _focused;
    public Button? ShopOpenButton => shopOpenButton;
    public Button? SelectButton => selectButton;
    public Button? BackButton => backButton;
    public Button? BuyButton => buyButton;
    public Button? WatchAdButton => watchAdButton;
    public ShopItemCard? SelectedCard => _selected;
    public IReadOnlyCollection<int> OwnedTools => Ownership.Owned;

    /// <summary>The owned and equipped tools this shop sells into.</summary>
    public ToolOwnership Ownership => _ownership ??= ToolOwnership.For(EngineContext.Current);
    public Node? NotEnoughCashNotice => notEnoughCashNotification;

    public Button? FirstToolCardButton
    {
        get
        {
            foreach (var card in itemCards)
                if (card is not null && !card.IsLocked) return card.cardButton;
            return null;
        }
    }

    protected override void Awake()
    {
        ResolveHierarchy();
        // Must follow ResolveHierarchy: the brush controller's tool count decides which stored
        // indices are dropped. Without a controller there is no upper bound.
        LoadOwnership();
        if (shopPanel is not null && shopPanel.ActiveSelf) shopPanel.SetActive(false);
        HideNotEnoughCashImmediate();
        SetShopButtonVisible(false);
        SetOutline(false);
    }

    protected override void OnEnable()
    {
        Wire(true);
        if (!_cashSubscribed && cashHud is not null)
        {
            _balanceAction ??= HandleBalanceChanged;
            cashHud.OnBalanceChanged += _balanceAction;
            _cashSubscribed = true;
        }
    }

    protected override void Start()
    {
        ResolveHierarchy();
        Wire(true);
        foreach (var card in itemCards) card?.Bind(this);
        RestoreEquippedTool();
        _panel.RefreshOwnedVisuals();
        _panel.WarmTexts();
        SelectCard(FirstSelectable());
        if (shopPanel is not null && shopPanel.ActiveSelf) shopPanel.SetActive(false);
        SetShopButtonVisible(false);
    }

    protected override void OnDisable()
    {
        // Closing first gives the player back movement and the cursor, which would otherwise stay
        // as the open shop left them.
        if (_shopOpen) CloseShop();
        Wire(false);
        if (_cashSubscribed && cashHud is not null && _balanceAction is not null) cashHud.OnBalanceChanged -= _balanceAction;
        _cashSubscribed = false;
        foreach (var card in itemCards) card?.Unbind();
    }

    protected override void Update()
    {
        // No ray is cast while the panel is open. Otherwise outline and button change only when
        // focus changes, and while focus lasts the button is shown again if something else has
        // hidden it.
        if (_shopOpen) return;
        bool focused = IsShopUnderCrosshair();
        if (focused != _focused)
        {
            _focused = focused;
            SetOutline(focused);
            SetShopButtonVisible(focused);
        }
        else if (focused)
        {
            SetShopButtonVisible(true);
        }
    }

    private void HandleBalanceChanged(int balance)
    {
        if (_shopOpen) _panel.RefreshCashLine();
    }

    private void Wire(bool on)
    {
        // Makes repeated calls harmless: OnEnable and Start both ask for wiring, and only the
        // first does the work.
        if (on == _wired) return;
        _openAction ??= OpenShop;
        _closeAction ??= CloseShop;
        _buyAction ??= OnBuyClicked;
        _adAction ??= OnWatchAdClicked;
        _selectAction ??= OnSelectClicked;
        Hook(shopOpenButton, _openAction, on);
        Hook(backButton, _closeAction, on);
        Hook(buyButton, _buyAction, on);
        Hook(watchAdButton, _adAction, on);
        Hook(selectButton, _selectAction, on);
        foreach (var card in itemCards)
        {
            if (card is null) continue;
            if (on) card.Bind(this);
            else card.Unbind();
        }
        _wired = on;
    }

    private static void Hook(Button? button, Action handler, bool on)
    {
        if (button is null) return;
        // Removing before adding keeps a handler from being registered twice, which would make one
        // click buy or open twice.
        button.OnClick.RemoveListener(handler);
        if (on) button.OnClick.AddListener(handler);
    }

    // ---------------------------------------------------------------- focus

    public bool IsShopUnderCrosshair()
    {
        if (playerCamera is null || !EngineObject.Exists(playerCamera) || shopColliderRoot is null || !shopColliderRoot.IsAlive) return false;
        var ray = playerCamera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // Triggers count as hits, and a shop farther away than shopRayDistance is not seen.
        if (!Physics.Raycast(ray, out var hit, shopRayDistance, shopRayLayers, QueryTriggerInteraction.Collide)) return false;
        var t = hit.Node;
        // Checks both directions, so the collider hit may sit on the shop root, below it or on one
        // of its parents.
        return t is not null && (IsWithin(t, shopColliderRoot) || IsWithin(shopColliderRoot, t));
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private void SetShopButtonVisible(bool visible)
    {
        if (shopOpenButton is null || !shopOpenButton.IsAlive) return;
        var node = shopOpenButton.Node;
        if (node.ActiveSelf != visible) node.SetActive(visible);
        // Compares references, not characters, so the usual frame writes nothing; an equal text in
        // another string object is simply assigned again.
        if (visible && shopOpenLabel is not null && !ReferenceEquals(shopOpenLabel.Text, shopOpenLabelText)) shopOpenLabel.Text = shopOpenLabelText;
    }

    private void SetOutline(bool on)
    {
        if (shopOutline is null && shopColliderRoot is not null) shopOutline = shopColliderRoot.GetComponent<Outline>();
        if (shopOutline is not null && shopOutline.Enabled != on) shopOutline.Enabled = on;
    }

    // ---------------------------------------------------------------- open and close

    public void OpenShop()
    {
        if (_shopOpen) return;
        ResolveHierarchy();
        _shopOpen = true;
        _focused = false;
        SetOutline(false);
        SetShopButtonVisible(false);
        if (shopPanel is not null && !shopPanel.ActiveSelf) shopPanel.SetActive(true);
        ApplyPlayerLock(true);
        _panel.RefreshCashLine();
        _panel.RefreshOwnedVisuals();
        SelectCard(_selected ?? FirstSelectable());
        _openedCount++;
        OnShopOpened?.Invoke();
    }

    public void CloseShop()
    {
        // Without an opening before it, the unlock below would write back old movement flags and
        // lock the cursor.
        if (!_shopOpen) return;
        _shopOpen = false;
        HideNotEnoughCashImmediate();
        if (shopPanel is not null && shopPanel.ActiveSelf) shopPanel.SetActive(false);
        ApplyPlayerLock(false);
        // With focus cleared, the next Update that finds the shop under the crosshair sees a
        // change and lights it up again.
        _focused = false;
        SetOutline(false);
        SetShopButtonVisible(false);
        OnShopClosed?.Invoke();
    }

    /// <summary>
    /// The shop holds the player's focus while open: the focus stack clears the controller's two switches and
    /// frees the pointer, and when nothing else holds it puts them back, sets <c>lockCursor</c> and grabs the
    /// pointer again. Esc on top of the stack closes the shop.
    /// </summary>
    private void ApplyPlayerLock(bool locked)
    {
        playerController ??= SceneLookup.First<FirstPersonController>(this, nameof(playerController), includeInactive: false);
        var focus = FocusStack.Current;
        if (locked) focus.Hold(this, FocusNames.Shop, playerController, _closeShop ??= CloseShop, PanelLayer());
        else focus.Remove(this);
    }

    private Canvas? PanelLayer() => shopPanel is null ? null : shopPanel.GetComponentInParent<Canvas>();

    public void Contribute(RunReport report)
    {
        report.Set("shop", "opened", _openedCount);
        report.Set("shop", "bought", _boughtCount);
        report.Set("shop", "spent", _spent);
        report.Set("shop", "equipped", (long)(brushClean?.ActiveToolIndex ?? -1));
        report.Set("shop", "owned", Ownership.Format());
    }

    /// <summary>
    /// List order decides; null when the list has no unlocked card, which SelectCard ignores.
    /// </summary>
    private ShopItemCard? FirstSelectable()
    {
        foreach (var card in itemCards)
            if (card is not null && !card.IsLocked) return card;
        return null;
    }
}
