using Grindle.Engine.Core;
using Grindle.Engine.Input;

namespace Grindle.Monetisation;

/// <summary>F9 opens and closes the ads debug panel (the menu's "Ads debug" button does the same there).</summary>
public sealed class AdsDebugKey : Component
{
    public Node? panel;
    private readonly PlayerHold _hold;

    public AdsDebugKey() => _hold = new PlayerHold(Focus.FocusNames.AdsDebug, Toggle);

    protected override void Update()
    {
        if (panel is null) return;
        if (Input.GetKeyDown(Key.F9)) Toggle();
        else if (!panel.ActiveSelf && _hold.IsHolding) _hold.Release();
    }

    public void Toggle()
    {
        if (panel is null) return;
        panel.SetActive(!panel.ActiveSelf);
        if (panel.ActiveSelf) { panel.SetAsLastSibling(); _hold.Hold(); }
        else _hold.Release();
    }

    protected override void OnDestroy() => _hold.Release();
}
