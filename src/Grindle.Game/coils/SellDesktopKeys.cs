using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Startup;
using Grindle.Wiring;

namespace Grindle.Coils;

/// <summary>
/// F presses SELL as a press of the on-screen button, so the key only sells while the button is offered
/// (aimed at the machine's sell button with something to sell), exactly as a finger would.
/// </summary>
public sealed class SellDesktopKeys : Component
{
    public SandSellMachine? machine;

    /// <summary>Holding SELL presses it again every little while (the player's repeat setting).</summary>
    public bool repeatOnHold;

    private bool _hinted;
    private HoldRepeat _repeat;

    protected override void Awake() => machine ??= SceneLookup.First<SandSellMachine>(this, nameof(machine), includeInactive: true);

    protected override void Update()
    {
        var button = machine?.SellUiButton;
        if (button is null || !button.IsAlive) return;
        if (!_hinted)
        {
            _hinted = true;
            HudBacking.AddKeyHint(button, GameBindings.Sell);
        }
        var input = InputSystem.For(EngineContext.Current);
        if (_repeat.Step(input.GetButtonDown(GameBindings.Sell), input.GetButton(GameBindings.Sell), repeatOnHold, Time.UnscaledTimeAsDouble) && button.Node.ActiveInHierarchy) button.Press();
    }
}
