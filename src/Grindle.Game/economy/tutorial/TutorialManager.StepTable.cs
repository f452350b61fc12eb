/*
 * Holds the rules of the tutorial as static tables, while the runner holds the control flow.
 * EnterStep and ExitStep fetch a step's row through Row and apply its marker, message and actions;
 * Follow scans Transitions when an event arrives. The lambdas are static and receive the manager,
 * so the tables keep no state and serve any instance. Work that must be undone is split between a
 * row's Enter and Exit, or repeated in later Enter actions where a step can be reached by several
 * routes.
 */
using Grindle.Engine.Core;

namespace Grindle.Economy.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>
    /// The tutorial as data: one row per step (its message, its world marker, what entering and leaving it
    /// does) and the transitions the game's events take (from which steps, on what condition, to which step).
    /// The per-frame checks of distance and aim are in TutorialManager.Checks.cs.
    /// </summary>
    private static class StepTable
    {
        /// <summary>
        /// Each value is passed to Follow by the matching Handle method. A trigger with no
        /// transition from the current step is dropped.
        /// </summary>
        public enum Trigger { ShopOpened, ToolEquipped, ShopClosed, CoilSpawned, CoilPicked, CoilDeposited, SellCompleted }

        /// <summary>
        /// Message and Marker are functions so that the manager's fields are read when the step is
        /// entered, not when the table is built. Marker is read again on leaving, to switch the
        /// same node off. A part left null is skipped, so a step without a message keeps the
        /// previous text unless its Enter action clears it.
        /// </summary>
        public sealed record StepRow(
            Step Id,
            Func<TutorialManager, string>? Message = null,
            Func<TutorialManager, Node?>? Marker = null,
            Action<TutorialManager>? Enter = null,
            Action<TutorialManager>? Exit = null);

        /// <summary>
        /// Before runs while the old step is still current, ahead of its Exit. Order among rows
        /// matters where they share a trigger and a step: closing the shop in SelectTool goes to
        /// GoToShape if a tool was chosen, and otherwise falls through to the unconditional row for
        /// OpenShopButton. Likewise a deposit with 0 held and 1 on the ground must meet the
        /// PickCoils row before the Sell row, whose condition also holds.
        /// </summary>
        public sealed record Transition(Trigger On, Step[] From, Step To, Func<TutorialManager, bool>? When = null, Action<TutorialManager>? Before = null);

        /// <summary>
        /// Found by Id, so the order here is for reading and does not set the order of play.
        /// </summary>
        private static readonly StepRow[] Rows =
        {
            new(Step.Welcome, static m => WelcomeMessage,
                Enter: static m =>
                {
                    m.SetPlayerLocked(true);
                    if (m.welcomePanel is not null && !m.welcomePanel.ActiveSelf) m.welcomePanel.SetActive(true);
                    // The runner has cleared the old highlight by now, so this pulse stays.
                    if (m.welcomeOkButton is not null) m.highlight?.PulseButton(m.welcomeOkButton);
                },
                Exit: static m => m.SetPlayerLocked(false)),
            new(Step.GoToShop, static m => m.msgGoShop, static m => m.shopIndicatorRoot,
                Enter: static m => m.highlight?.Clear(true)),
            new(Step.OpenShopButton, static m => m.msgLookShop, static m => m.shopIndicatorRoot,
                Enter: static m => m.OpenButtonHighlightCheck()),
            new(Step.SelectTool, static m => m.msgSelect,
                Enter: static m =>
                {
                    m.SetIndicator(m.shopIndicatorRoot, false);
                    // Run at once so the button is lifted on entry, not a frame later.
                    m.SelectHighlightCheck();
                }),
            new(Step.CloseShop, static m => m.msgBack,
                Enter: static m => m.BackHighlightCheck()),
            new(Step.GoToShape, static m => m.msgGoShape, static m => m.shapeIndicatorRoot),
            new(Step.CleanShape, static m => m.msgClean, static m => m.shapeIndicatorRoot,
                Enter: static m =>
                {
                    // Starts from zero on each entry, so the target counts coils made during this
                    // visit.
                    m._spawnedDuringClean = 0;
                    // Held back until PickCoils unlocks it, so the player does not collect coils
                    // before being told to.
                    m.coils?.SetTutorialPickCarryUnlocked(false);
                }),
            new(Step.PickCoils, static m => m.msgPick,
                Enter: static m =>
                {
                    m.SetIndicator(m.shapeIndicatorRoot, false);
                    m.SetIndicator(m.dropIndicatorRoot, false);
                    m.brush?.SetCleaningPressed(false);
                    if (m.coils is not null)
                    {
                        m.coils.SetTutorialPickCarryUnlocked(true);
                        // The target, but at least 3: a target of 3 gives 3 and 4 gives 4. It
                        // stays set through DropCoils and is put back to -1 later.
                        m.coils.TutorialCarryOverride = Math.Max(m.targetCoilSpawns, 3);
                    }
                    // Places the markers on entry; PickCheck repeats this per frame as coils are
                    // picked up.
                    m.BindCoilIndicatorsToWorldCoils();
                },
                Exit: static m => m.HideCoilIndicators()),
            new(Step.DropCoils, static m => m.msgDrop, static m => m.dropIndicatorRoot,
                Enter: static m =>
                {
                    m.HideCoilIndicators();
                    m.coils?.SetTutorialPickCarryUnlocked(true);
                }),
            new(Step.Sell, static m => m.msgSell, static m => m.sellIndicatorRoot,
                Enter: static m => m.SetIndicator(m.dropIndicatorRoot, false)),
            new(Step.Congrats,
                Enter: static m =>
                {
                    m.SetIndicator(m.sellIndicatorRoot, false);
                    m.highlight?.Clear(true);
                    // This row has no message, so without the clear the last instruction would
                    // stay in the bar.
                    m.coils?.ClearBarMessage();
                    // A sale can lead here straight from PickCoils or DropCoils, past the deposit
                    // transition that resets the override, so it is reset here too.
                    if (m.coils is not null) m.coils.TutorialCarryOverride = -1;
                    m.SetPlayerLocked(true);
                    if (m.congratsPanel is null) Log.Warning(MissingCongratsPanel, m.Node);
                    if (m.congratsBody is not null) m.congratsBody.Text = m.congratsText;
                    if (m.congratsPanel is not null && !m.congratsPanel.ActiveSelf) m.congratsPanel.SetActive(true);
                    // Must follow the Clear above, which would otherwise take the pulse away.
                    if (m.congratsOkButton is not null) m.highlight?.PulseButton(m.congratsOkButton);
                },
                Exit: static m => m.SetPlayerLocked(false)),
            new(Step.Done,
                Enter: static m =>
                {
                    // Stops both the per-frame checks and Follow, so later game events no longer
                    // move the step.
                    m._active = false;
                    // Begun at 12 s and finished at 95.5 s gives 83.5. A session that starts with
                    // the tutorial already completed does not run this action, and its report
                    // shows 0.
                    m._doneSeconds = Time.TimeSinceStart - m._beganAt;
                    m.highlight?.Clear(true);
                    m.coils?.ClearBarMessage();
                    if (m.coils is not null)
                    {
                        // Leaves picking unlocked and the override at -1 for the play that
                        // follows.
                        m.coils.SetTutorialPickCarryUnlocked(true);
                        m.coils.TutorialCarryOverride = -1;
                    }
                    m.SetPlayerLocked(false);
                }),
        };

        /// <summary>In order: the first that leaves the current step and whose condition holds is taken.</summary>
        public static readonly Transition[] Transitions =
        {
            new(Trigger.ShopOpened, new[] { Step.GoToShop, Step.OpenShopButton }, Step.SelectTool),
            new(Trigger.ToolEquipped, new[] { Step.SelectTool }, Step.CloseShop),
            new(Trigger.ShopClosed, new[] { Step.SelectTool, Step.CloseShop }, Step.GoToShape, When: static m => m._hasSelectedTool),
            // Left without choosing: back to the shop's marker and the SHOP prompt, so the way on stays shown.
            new(Trigger.ShopClosed, new[] { Step.SelectTool }, Step.OpenShopButton),
            new(Trigger.CoilSpawned, new[] { Step.CleanShape }, Step.PickCoils,
                When: static m => m._spawnedDuringClean >= m.targetCoilSpawns, Before: static m => m.brush?.SetCleaningPressed(false)),
            new(Trigger.CoilPicked, new[] { Step.PickCoils }, Step.DropCoils, When: static m => m.AllTutorialCoilsPicked()),
            new(Trigger.CoilDeposited, new[] { Step.DropCoils }, Step.PickCoils,
                When: static m => m.coils is { HeldCoilCount: <= 0, WorldCoilCount: > 0 }),
            new(Trigger.CoilDeposited, new[] { Step.DropCoils }, Step.Sell,
                When: static m => m.coils is { HeldCoilCount: <= 0 }, Before: static m => m.coils!.TutorialCarryOverride = -1),
            new(Trigger.SellCompleted, new[] { Step.PickCoils, Step.DropCoils, Step.Sell }, Step.Congrats),
        };

        /// <summary>The row of a step; none for <see cref="Step.None"/>.</summary>
        public static StepRow? Row(Step step)
        {
            // A null result makes the runner skip the step's actions, which is how the first
            // EnterStep leaves None without any exit work.
            foreach (var row in Rows)
                if (row.Id == step) return row;
            return null;
        }
    }

    private void HideCoilIndicators()
    {
        // Covers all home slots; missing markers are ignored by both calls. Each marker leaves its
        // coil before it is switched off, so none stays attached to a coil that is carried away.
        for (int i = 0; i < CoilSlots; i++)
        {
            BringCoilIndicatorHome(i);
            SetIndicator(CoilIndicator(i), false);
        }
    }
}
