using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Startup;
using Grindle.Wiring;

namespace Grindle.Coils;

/// <summary>
/// E presses PICK/DROP and Q (or Tab) presses the mode switch, each as a press of the on-screen button, so a
/// hidden, non-interactable or tutorial-locked button ignores the key exactly as it ignores a finger. The
/// buttons carry a hint naming the key (or pad button) bound now.
/// </summary>
public sealed class CoilDesktopKeys : Component
{
    public const string KeyHintName = CoilNodeNames.KeyHint;

    public SandCoilSystem? coilSystem;

    /// <summary>Holding PICK/DROP presses it again every little while (the player's repeat setting).</summary>
    public bool repeatOnHold;

    private bool _hinted;
    private HoldRepeat _pickRepeat;

    protected override void Awake() => coilSystem ??= SceneLookup.First<SandCoilSystem>(this, nameof(coilSystem), includeInactive: true);

    protected override void Update()
    {
        if (coilSystem is null) return;
        if (!_hinted) AddKeyHints();
        var input = InputSystem.For(EngineContext.Current);
        if (_pickRepeat.Step(input.GetButtonDown(GameBindings.PickDrop), input.GetButton(GameBindings.PickDrop), repeatOnHold, Time.UnscaledTimeAsDouble))
            PressIfShown(coilSystem.PickDropButton);
        if (input.GetButtonDown(GameBindings.Mode)) PressIfShown(coilSystem.modeSwitchButton);
    }

    private static void PressIfShown(Button? button)
    {
        if (button is not null && button.IsAlive && button.Node.ActiveInHierarchy) button.Press();
    }

    private void AddKeyHints()
    {
        _hinted = true;
        HudBacking.AddKeyHint(coilSystem!.PickDropButton, GameBindings.PickDrop);
        HudBacking.AddKeyHint(coilSystem.modeSwitchButton, GameBindings.Mode);
    }
}
