/*
 * Moves the tutorial between steps through EnterStep, which undoes the old step's markers,
 * highlight and lock, stores the new step and then sets up its own. Handlers for the OK buttons,
 * shop, coils and sell machine call it when their event fits the current step, as do the per-frame
 * checks. Wire attaches and detaches those handlers, and needs the scene references resolved
 * first. Finishing stores completion and enters Done, which switches the checks off.
 */
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Economy.Tutorial;

/// <summary>The steps: going from one to the next with its exit and entry actions, and the event transitions.</summary>
public sealed partial class TutorialManager
{
    /// <summary>
    /// Created on the first Wire call and kept, so detaching passes the same delegates that were
    /// attached.
    /// </summary>
    private Action? _welcomeOk, _congratsOk, _shopOpened, _shopClosed, _sellCompleted;
    private Action<int>? _toolEquipped;
    private Action<SandCoil>? _coilSpawned, _coilPicked, _coilDeposited;

    /// <summary>
    /// Asking for the current step does nothing, so its entry actions cannot restart a count or a
    /// panel. The order of steps is not checked here; callers test _step before they call.
    /// </summary>
    public void EnterStep(Step next)
    {
        if (next == _step) return;
        ExitStep(_step);
        // Set between exit and entry, so anything that reads _step during the entry actions sees
        // the new step.
        _step = next;
        EnterActions(next);
    }

    private void ExitStep(Step leaving)
    {
        // Cleared on every exit, so a step that wants a highlight has to set it again in its entry
        // actions or its check.
        ClearHighlight();
        switch (leaving)
        {
            case Step.Welcome:
            case Step.Congrats:
                // Does nothing when the OK handler has already released the player. The panels are
                // not hidden here; the OK handlers do that.
                SetPlayerLocked(false);
                break;
            case Step.GoToShop:
            case Step.OpenShopButton:
                SetIndicator(shopIndicatorRoot, false);
                break;
            case Step.GoToShape:
            case Step.CleanShape:
                SetIndicator(shapeIndicatorRoot, false);
                break;
            case Step.PickCoils:
                // The markers hang under the coils during this step, so they return to their own
                // parent before being switched off.
                for (int i = 0; i < CoilSlots; i++)
                {
                    BringCoilIndicatorHome(i);
                    SetIndicator(CoilIndicator(i), false);
                }
                break;
            case Step.DropCoils:
                SetIndicator(dropIndicatorRoot, false);
                break;
            case Step.Sell:
                SetIndicator(sellIndicatorRoot, false);
                break;
        }
    }

    private void EnterActions(Step step)
    {
        switch (step)
        {
            case Step.Welcome:
                SetPlayerLocked(true);
                if (welcomePanel is not null && !welcomePanel.ActiveSelf) welcomePanel.SetActive(true);
                if (welcomeOkButton is not null) highlight?.PulseButton(welcomeOkButton);
                Message(WelcomeMessage);
                break;
            case Step.GoToShop:
                highlight?.Clear(true);
                SetIndicator(shopIndicatorRoot, true);
                Message(msgGoShop);
                break;
            case Step.OpenShopButton:
                // Needed when coming from GoToShop, whose exit has just switched this same marker
                // off.
                SetIndicator(shopIndicatorRoot, true);
                Message(msgLookShop);
                // Run at once so the button is lit on entry, without waiting for the next frame's
                // check.
                OpenButtonHighlightCheck();
                break;
            case Step.SelectTool:
                SetIndicator(shopIndicatorRoot, false);
                Message(msgSelect);
                SelectHighlightCheck();
                break;
            case Step.CloseShop:
                Message(msgBack);
                BackHighlightCheck();
                break;
            case Step.GoToShape:
                SetIndicator(shapeIndicatorRoot, true);
                Message(msgGoShape);
                break;
            case Step.CleanShape:
                SetIndicator(shapeIndicatorRoot, true);
                // Each entry counts from zero, so coils spawned before this step do not count
                // towards the target.
                _spawnedDuringClean = 0;
                // Carrying is locked while cleaning and unlocked again on entering PickCoils.
                coils?.SetTutorialPickCarryUnlocked(false);
                Message(msgClean);
                break;
            case Step.PickCoils:
                SetIndicator(shapeIndicatorRoot, false);
                SetIndicator(dropIndicatorRoot, false);
                brush?.SetCleaningPressed(false);
                if (coils is not null)
                {
                    coils.SetTutorialPickCarryUnlocked(true);
                    // At least 3, and more if the target is higher: Begin sets the target to 3 or
                    // 4, so the override matches it. It goes back to -1 after the last deposit, at
                    // Congrats, at Done and on destroy.
                    coils.TutorialCarryOverride = Math.Max(targetCoilSpawns, 3);
                }
                BindCoilIndicatorsToWorldCoils();
                Message(msgPick);
                break;
            case Step.DropCoils:
                for (int i = 0; i < CoilSlots; i++)
                {
                    BringCoilIndicatorHome(i);
                    SetIndicator(CoilIndicator(i), false);
                }
                coils?.SetTutorialPickCarryUnlocked(true);
                SetIndicator(dropIndicatorRoot, true);
                Message(msgDrop);
                break;
            case Step.Sell:
                SetIndicator(dropIndicatorRoot, false);
                SetIndicator(sellIndicatorRoot, true);
                Message(msgSell);
                break;
            case Step.Congrats:
                SetIndicator(sellIndicatorRoot, false);
                highlight?.Clear(true);
                coils?.ClearBarMessage();
                if (coils is not null) coils.TutorialCarryOverride = -1;
                SetPlayerLocked(true);
                if (congratsPanel is null) Log.Warning(MissingCongratsPanel, Node);
                // The text is written before the panel is switched on, so it does not first appear
                // with old words.
                if (congratsBody is not null) congratsBody.Text = congratsText;
                if (congratsPanel is not null && !congratsPanel.ActiveSelf) congratsPanel.SetActive(true);
                if (congratsOkButton is not null) highlight?.PulseButton(congratsOkButton);
                break;
            case Step.Done:
                // From here Update skips the checks and the shop, coil and sell handlers return
                // early.
                _active = false;
                // Game seconds since Begin, kept for the run report: begun at 2.5 and done at 95
                // gives 92.5.
                _doneSeconds = Time.TimeSinceStart - _beganAt;
                highlight?.Clear(true);
                coils?.ClearBarMessage();
                if (coils is not null)
                {
                    coils.SetTutorialPickCarryUnlocked(true);
                    coils.TutorialCarryOverride = -1;
                }
                SetPlayerLocked(false);
                break;
        }
    }

    /// <summary>
    /// The coil system owns the message bar, so without it the steps run with no text.
    /// </summary>
    private void Message(string text) => coils?.ShowBarMessage(text, -1f);

    private void ClearHighlight() => highlight?.Clear(true);

    // ---------------------------------------------------------------- buttons and events

    public void OnWelcomeOk()
    {
        // A click in another step is ignored.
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
        // Written and saved before Done is entered, so IsCompleted is already true when the step
        // changes. Tool holding and the ad hold both read this value.
        Prefs.SetInt(PrefsKey, 1);
        Prefs.Save();
        if (congratsPanel is not null && congratsPanel.ActiveSelf) congratsPanel.SetActive(false);
        highlight?.Clear(true);
        SetPlayerLocked(false);
        coils?.ClearBarMessage();
        EnterStep(Step.Done);
    }

    public void HandleShopOpened()
    {
        if (!_active) return;
        // Opening the shop straight from GoToShop skips OpenShopButton.
        if (_step == Step.GoToShop || _step == Step.OpenShopButton) EnterStep(Step.SelectTool);
    }

    public void HandleToolEquipped(int index)
    {
        if (!_active) return;
        // Recorded in whichever step it happens, because HandleShopClosed and
        // ShouldHoldToolUntilSelect both read it. The index is not looked at: any tool counts.
        _hasSelectedTool = true;
        if (_step == Step.SelectTool) EnterStep(Step.CloseShop);
    }

    public void HandleShopClosed()
    {
        if (!_active) return;
        // SelectTool is accepted too, for a tool equipped before that step began: closing the shop
        // then goes straight to GoToShape.
        if ((_step == Step.SelectTool || _step == Step.CloseShop) && _hasSelectedTool)
        {
            EnterStep(Step.GoToShape);
        }
        else if (_step == Step.SelectTool)
        {
            // Left without choosing: back to the shop's marker and the SHOP prompt, so the way on stays shown.
            EnterStep(Step.OpenShopButton);
        }
    }

    public void HandleCoilSpawned(SandCoil coil)
    {
        // Only living coils spawned during CleanShape count. With a target of 3, the first two
        // just raise the count and the third ends the step.
        if (!_active || _step != Step.CleanShape || !EngineObject.Exists(coil)) return;
        _spawnedDuringClean++;
        if (_spawnedDuringClean >= targetCoilSpawns)
        {
            // Releases the clean button in code, so a player still holding it stops cleaning when
            // the step changes.
            brush?.SetCleaningPressed(false);
            EnterStep(Step.PickCoils);
        }
    }

    public void HandleCoilPicked(SandCoil coil)
    {
        if (!_active || _step != Step.PickCoils) return;
        // PickCheck makes the same test every frame, so the step also moves on without this event.
        if (AllTutorialCoilsPicked()) EnterStep(Step.DropCoils);
    }

    public void HandleCoilDeposited(SandCoil coil)
    {
        // Waits until the hands are empty. Then coils left on the ground send the player back to
        // PickCoils, and none left leads to Sell.
        if (!_active || _step != Step.DropCoils || coils is null || coils.HeldCoilCount > 0) return;
        if (coils.WorldCoilCount > 0)
        {
            EnterStep(Step.PickCoils);
            return;
        }
        coils.TutorialCarryOverride = -1;
        EnterStep(Step.Sell);
    }

    public void HandleSellCompleted()
    {
        if (!_active) return;
        // A sale made while still picking or dropping also finishes the tutorial, skipping the
        // steps between.
        if (_step == Step.PickCoils || _step == Step.DropCoils || _step == Step.Sell) EnterStep(Step.Congrats);
    }

    /// <summary>
    /// The held count tells "all picked" from "all gone": 0 on the ground and 3 held is true, 0 and
    /// 0 is false.
    /// </summary>
    private bool AllTutorialCoilsPicked() => coils is not null && coils.WorldCoilCount <= 0 && coils.HeldCoilCount > 0;

    private void Wire(bool on)
    {
        // A repeated call with the same value changes nothing.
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
            // Removed before being added, so a handler is attached once at most; when switching
            // off, the removal is all that happens.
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
        // Set even when some references were null and skipped. Start therefore resolves them
        // before calling this, since a second Wire(true) would return at the top.
        _wired = on;
    }
}
