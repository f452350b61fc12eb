/*
 * Moves the tutorial from one step to the next. Wire attaches the handlers to the buttons, shop,
 * coil system and sell machine; most game events then go through Follow, which picks a transition
 * and calls EnterStep. The per-frame checks call EnterStep directly. Apart from Start, which sets
 * Done for a completed tutorial, _step changes in EnterStep alone, so exit and entry actions stay
 * paired.
 */
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Economy.Tutorial;

/// <summary>Going from step to step (the runner over <see cref="StepTable"/>), the panel buttons and the events that move the tutorial on.</summary>
public sealed partial class TutorialManager
{
    /// <summary>
    /// Created at the first wiring and kept, so removal uses the same delegate objects that were
    /// added.
    /// </summary>
    private Action? _welcomeOk, _congratsOk, _shopOpened, _shopClosed, _sellCompleted;
    private Action<int>? _toolEquipped;
    private Action<SandCoil>? _coilSpawned, _coilPicked, _coilDeposited;

    /// <summary>The small runner: leaves the current step (its exit action, its marker off), enters the next (marker, message, entry action).</summary>
    public void EnterStep(Step next)
    {
        // Asking for the current step does nothing, so a repeated request does not run its entry
        // action again.
        if (next == _step) return;
        ExitStep(_step);
        // Set after the exit and before the entry action, so an event raised during entry is
        // matched against the new step.
        _step = next;
        var row = StepTable.Row(next);
        if (row is null) return;
        // The old marker is already off here. GoToShop and OpenShopButton share one marker, and
        // the reverse order would leave it dark.
        if (row.Marker is not null) SetIndicator(row.Marker(this), true);
        if (row.Message is not null) Message(row.Message(this));
        row.Enter?.Invoke(this);
    }

    private void ExitStep(Step leaving)
    {
        ClearHighlight();
        var row = StepTable.Row(leaving);
        if (row is null) return;
        if (row.Marker is not null) SetIndicator(row.Marker(this), false);
        row.Exit?.Invoke(this);
    }

    /// <summary>Takes the first transition of the table for <paramref name="trigger"/> that leaves the current step and whose condition holds.</summary>
    private void Follow(StepTable.Trigger trigger)
    {
        // Events before the tutorial begins or after it is done are ignored.
        if (!_active) return;
        foreach (var t in StepTable.Transitions)
        {
            // The && binds tighter than ||, so the last part skips a row whose condition exists
            // and fails; a row without a condition passes.
            if (t.On != trigger || Array.IndexOf(t.From, _step) < 0 || t.When is not null && !t.When(this)) continue;
            t.Before?.Invoke(this);
            EnterStep(t.To);
            // One event moves at most one step; the remaining rows are not tested against the new
            // step.
            return;
        }
    }

    private void Message(string text) => coils?.ShowBarMessage(text, -1f);

    private void ClearHighlight() => highlight?.Clear(true);

    // ---------------------------------------------------------------- buttons and events

    public void OnWelcomeOk()
    {
        // A click that arrives in any other step is ignored.
        if (_step != Step.Welcome) return;
        if (welcomePanel is not null && welcomePanel.ActiveSelf) welcomePanel.SetActive(false);
        highlight?.Clear(true);
        SetPlayerLocked(false);
        EnterStep(Step.GoToShop);
    }

    public void OnCongratsOk()
    {
        if (_step == Step.Congrats) CompleteTutorial();
    }

    private void CompleteTutorial()
    {
        // Completion is saved before the panel closes and the step changes, so it does not depend
        // on the rest of the method.
        Prefs.SetInt(PrefsKey, 1);
        Prefs.Save();
        if (congratsPanel is not null && congratsPanel.ActiveSelf) congratsPanel.SetActive(false);
        highlight?.Clear(true);
        SetPlayerLocked(false);
        coils?.ClearBarMessage();
        EnterStep(Step.Done);
    }

    public void HandleShopOpened() => Follow(StepTable.Trigger.ShopOpened);

    public void HandleToolEquipped(int index)
    {
        if (!_active) return;
        // Set before Follow and in any active step, whichever tool it was. The ShopClosed
        // transition and ShouldHoldToolUntilSelect both read it.
        _hasSelectedTool = true;
        Follow(StepTable.Trigger.ToolEquipped);
    }

    public void HandleShopClosed() => Follow(StepTable.Trigger.ShopClosed);

    public void HandleCoilSpawned(SandCoil coil)
    {
        if (!_active || _step != Step.CleanShape || !EngineObject.Exists(coil)) return;
        // Counted before Follow, because the transition compares this number: with a target of 3
        // the third coil itself moves the tutorial on. Coils spawned in other steps are not
        // counted.
        _spawnedDuringClean++;
        Follow(StepTable.Trigger.CoilSpawned);
    }

    public void HandleCoilPicked(SandCoil coil) => Follow(StepTable.Trigger.CoilPicked);

    public void HandleCoilDeposited(SandCoil coil) => Follow(StepTable.Trigger.CoilDeposited);

    public void HandleSellCompleted() => Follow(StepTable.Trigger.SellCompleted);

    /// <summary>
    /// True for 0 on the ground and 3 held; false for 1 and 2, and also for 0 and 0, which
    /// PickCheck treats as coils gone elsewhere.
    /// </summary>
    private bool AllTutorialCoilsPicked() => coils is not null && coils.WorldCoilCount <= 0 && coils.HeldCoilCount > 0;

    private void Wire(bool on)
    {
        // References must be resolved before the first call: once wired, a second Wire(true)
        // returns here and would not attach to a component found later.
        if (on == _wired) return;
        _welcomeOk ??= OnWelcomeOk;
        _congratsOk ??= OnCongratsOk;
        _shopOpened ??= HandleShopOpened;
        _shopClosed ??= HandleShopClosed;
        _toolEquipped ??= HandleToolEquipped;
        _coilSpawned ??= HandleCoilSpawned;
        _coilPicked ??= HandleCoilPicked;
        _coilDeposited ??= HandleCoilDeposited;
        _sellCompleted ??= HandleSellCompleted;
        if (welcomeOkButton is not null)
        {
            // Removing before adding keeps each handler attached once; when switching off, the
            // removal is all that happens. The event blocks below follow the same pattern, where
            // -= of an absent handler does nothing.
            welcomeOkButton.OnClick.RemoveListener(_welcomeOk);
            if (on) welcomeOkButton.OnClick.AddListener(_welcomeOk);
        }
        if (congratsOkButton is not null)
        {
            congratsOkButton.OnClick.RemoveListener(_congratsOk);
            if (on) congratsOkButton.OnClick.AddListener(_congratsOk);
        }
        if (shop is not null)
        {
            shop.OnShopOpened -= _shopOpened;
            shop.OnShopClosed -= _shopClosed;
            shop.OnToolEquipped -= _toolEquipped;
            if (on)
            {
                shop.OnShopOpened += _shopOpened;
                shop.OnShopClosed += _shopClosed;
                shop.OnToolEquipped += _toolEquipped;
            }
        }
        if (coils is not null)
        {
            coils.OnCoilSpawned -= _coilSpawned;
            coils.OnCoilPicked -= _coilPicked;
            coils.OnCoilDeposited -= _coilDeposited;
            if (on)
            {
                coils.OnCoilSpawned += _coilSpawned;
                coils.OnCoilPicked += _coilPicked;
                coils.OnCoilDeposited += _coilDeposited;
            }
        }
        if (sellMachine is not null)
        {
            sellMachine.OnSellCompleted -= _sellCompleted;
            if (on) sellMachine.OnSellCompleted += _sellCompleted;
        }
        _wired = on;
    }
}
