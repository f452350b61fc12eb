using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Economy;

/// <summary>
/// One entry of the shop's catalogue and the card that shows it: name, description, price, tool index and
/// four stat lines, bound to a button whose click selects the entry. A dummy is shown greyed out and can
/// never be selected, bought or owned; so can a card with no tool behind it (a tool index below 0).
/// </summary>
public sealed class ShopItemCard : ISettingsRecord
{
    public static readonly Color FallbackSelectedColor = new(1f, 0.72f, 0.25f, 1f);
    public const float DummyAlpha = 0.55f;

    public string itemName = "Tool";
    public string description = "";
    public int price = 5;
    public int toolIndex;
    public bool isDummy;
    public string specWidth = "SPAN —";
    public string specReach = "PICK —";
    public string specContainer = "CLEAN RUN —";
    public string specWhere = "SWEEP —";
    public Button? cardButton;
    public Label? nameText;
    public Label? priceText;
    public Graphic? selectionGraphic;
    public Color selectedColor = new(1f, 0.72f, 0.25f, 1f);

    private Color _baseColor = Color.White;
    private bool _baseCached;
    private ShopSystem? _shop;
    private Action? _clickAction;
    private bool _warnedNoTool;
    // The price label, made when the price is first shown and again only when it changes.
    private string? _priceLabel;
    private int _priceLabelFor;

    public string ItemName => itemName;
    public string Description => description;
    public int Price => Math.Max(price, 0);
    public int ToolIndex => toolIndex;
    public bool IsDummy => isDummy;
    public string SpecWidth => specWidth;
    public string SpecReach => specReach;
    public string SpecContainer => specContainer;
    public string SpecWhere => specWhere;

    /// <summary>Shown locked: a dummy, or a card that names no tool (buying it would take the price and grant nothing).</summary>
    public bool IsLocked => isDummy || toolIndex < 0;

    public ShopSystem? Shop => _shop;

    public void Bind(ShopSystem shop)
    {
        _shop = shop;
        ResolveUiFromButton();
        CaptureBase();
        ApplyCardLabels();
        ApplyDummyState();
        WireClick(true);
    }

    public void Unbind()
    {
        WireClick(false);
        _shop = null;
    }

    public void ResolveUiFromButton()
    {
        if (cardButton is null) return;
        var node = cardButton.Node;
        nameText ??= LabelUnder(node, "Name ") ?? LabelUnder(node, "Name");
        priceText ??= LabelUnder(node, "Price Tag");
        selectionGraphic ??= cardButton.TargetGraphic;
    }

    public void ApplyCardLabels()
    {
        if (nameText is not null) nameText.Text = itemName;
        if (priceText is not null) priceText.Text = CurrentPriceLabel();
    }

    public void SetSelected(bool selected)
    {
        CaptureBase();
        if (selectionGraphic is null) return;
        if (IsLocked)
        {
            // A locked card keeps its greyed look whatever else is selected.
            ApplyDummyState();
            return;
        }
        if (selected)
        {
            var c = selectedColor.A < 0.05f ? FallbackSelectedColor : selectedColor;
            selectionGraphic.Color = new Color(c.R, c.G, c.B, 1f);
        }
        else
        {
            selectionGraphic.Color = _baseColor.A < 0.05f ? Color.White : _baseColor;
        }
    }

    public void SetOwnedVisual(bool owned)
    {
        if (priceText is null || IsLocked) return;
        priceText.Text = owned ? "OWNED" : CurrentPriceLabel();
    }

    private string CurrentPriceLabel()
    {
        if (_priceLabel is null || _priceLabelFor != price)
        {
            _priceLabel = PriceLabel(price);
            _priceLabelFor = price;
        }
        return _priceLabel;
    }

    /// <summary>The price label: the decimal price and "$" (a negative price shows as it is).</summary>
    public static string PriceLabel(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";

    private void CaptureBase()
    {
        if (_baseCached || selectionGraphic is null) return;
        _baseColor = selectionGraphic.Color;
        _baseCached = true;
    }

    private void ApplyDummyState()
    {
        if (cardButton is null) return;
        bool locked = IsLocked;
        cardButton.Interactable = !locked;
        if (locked && !isDummy && !_warnedNoTool)
        {
            _warnedNoTool = true;
            Log.Warning($"ShopItemCard: \"{itemName}\" has no tool (index {toolIndex}) — shown locked, it cannot be bought.");
        }
        if (locked && cardButton.TargetGraphic is { } g) g.Color = new Color(g.Color.R, g.Color.G, g.Color.B, DummyAlpha);
    }

    private void WireClick(bool on)
    {
        if (cardButton is null) return;
        _clickAction ??= OnClicked;
        cardButton.OnClick.RemoveListener(_clickAction);
        if (on) cardButton.OnClick.AddListener(_clickAction);
    }

    private void OnClicked()
    {
        if (!IsLocked && _shop is not null) _shop.SelectCard(this);
    }

    private static Label? LabelUnder(Node root, string name)
    {
        var found = FindBelow(root, name);
        return found?.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>Depth-first below a node (the node itself not included), exact name.</summary>
    private static Node? FindBelow(Node root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name) return child;
            var deeper = FindBelow(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
