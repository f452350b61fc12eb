using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Economy;

/// <summary>
/// Shows the shop's cards a page at a time when the tool table has more rows than the panel has room for:
/// the cards of one page are active, the rest hidden, and two buttons turn the pages.
/// </summary>
public sealed class ShopCardPager : Component
{
    public List<Node> cards = new();
    public int perPage = 6;
    public Button? previousButton;
    public Button? nextButton;
    public Label? pageLabel;

    private int _page;
    private bool _wired;
    private Action? _previous, _next;

    public int Page => _page;

    public int PageCount => Math.Max(1, (cards.Count + Math.Max(perPage, 1) - 1) / Math.Max(perPage, 1));

    protected override void Awake() => ShowPage(0);

    protected override void OnEnable() => Wire(true);

    protected override void OnDisable() => Wire(false);

    /// <summary>Shows page <paramref name="page"/> (clamped to the pages there are).</summary>
    public void ShowPage(int page)
    {
        int per = Math.Max(perPage, 1);
        _page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < cards.Count; i++)
        {
            bool shown = i / per == _page;
            if (cards[i].IsAlive && cards[i].ActiveSelf != shown) cards[i].SetActive(shown);
        }
        if (previousButton is not null) previousButton.Interactable = _page > 0;
        if (nextButton is not null) nextButton.Interactable = _page < PageCount - 1;
        if (pageLabel is not null) pageLabel.Text = (_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the page that holds card <paramref name="index"/>.</summary>
    public void ShowCard(int index)
    {
        if (index >= 0 && index < cards.Count) ShowPage(index / Math.Max(perPage, 1));
    }

    private void Wire(bool on)
    {
        if (on == _wired) return;
        _previous ??= () => ShowPage(_page - 1);
        _next ??= () => ShowPage(_page + 1);
        Hook(previousButton, _previous, on);
        Hook(nextButton, _next, on);
        _wired = on;
    }

    private static void Hook(Button? button, Action handler, bool on)
    {
        if (button is null) return;
        button.OnClick.RemoveListener(handler);
        if (on) button.OnClick.AddListener(handler);
    }
}
