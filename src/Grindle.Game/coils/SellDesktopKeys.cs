using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Coils;

/// <summary>
/// F presses SELL as a press of the on-screen button, so the key only sells while the button is offered
/// (aimed at the machine's sell button with something to sell), exactly as a finger would.
/// </summary>
public sealed class SellDesktopKeys : Component
{
    public SandSellMachine? machine;

    private bool _hinted;

    protected override void Awake() => machine ??= FindFirst<SandSellMachine>(includeInactive: true);

    protected override void Update()
    {
        var button = machine?.SellUiButton;
        if (button is null || !button.IsAlive) return;
        if (!_hinted)
        {
            _hinted = true;
            HudBacking.AddKeyHint(button, GameBindings.Sell);
        }
        if (InputSystem.For(EngineContext.Current).GetButtonDown(GameBindings.Sell) && button.Node.ActiveInHierarchy) button.Press();
    }
}
