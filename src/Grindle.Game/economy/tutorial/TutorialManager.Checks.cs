/*
 * Runs the part of the tutorial that no event reports. Update calls CheckStep each frame while the
 * tutorial is active, and the current step decides which check runs. A check either moves on
 * through EnterStep, when distance, aim or coil counts allow it, or refreshes the highlight so
 * that it follows a button that appears or disappears. Welcome and Congrats have no check, since
 * they wait for their OK button. SelectTool and Sell refresh the highlight here but are left
 * through shop and sell machine events.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Wiring;

namespace Grindle.Economy.Tutorial;

/// <summary>The per-frame checks of each step and the highlight checks that point at the button to press.</summary>
public sealed partial class TutorialManager
{
    /// <summary>
    /// Reused on each call, so the per-frame select check passes its companion without allocating
    /// an array.
    /// </summary>
    private readonly Button?[] _selectCompanions = new Button?[1];

    private void CheckStep()
    {
        switch (_step)
        {
            case Step.GoToShop:
                if (shop is not null && shop.IsFocused && IsNearShop()) EnterStep(Step.OpenShopButton);
                break;
            case Step.OpenShopButton:
                // Tested before focus and distance, so a shop that is already open moves on even
                // if its opening event came before this step.
                if (shop is not null && shop.IsOpen)
                {
                    EnterStep(Step.SelectTool);
                }
                else if (shop is not null && shop.IsFocused && IsNearShop())
                {
                    OpenButtonHighlightCheck();
                }
                else
                {
                    highlight?.Clear(true);
                    // Looking away or walking off steps back to GoToShop, which returns here once
                    // the shop is focused and near again.
                    EnterStep(Step.GoToShop);
                }
                break;
            case Step.SelectTool:
                SelectHighlightCheck();
                break;
            case Step.CloseShop:
                // Runs before the closed test: EnterStep clears the highlight on leaving, so a
                // highlight set afterwards would leak into GoToShape.
                BackHighlightCheck();
                if (shop is not null && !shop.IsOpen) EnterStep(Step.GoToShape);
                break;
            case Step.GoToShape:
                if (brush is not null && brush.HasEquippedTool && IsNearShape() && brush.AimOnCleanableGround) EnterStep(Step.CleanShape);
                break;
            case Step.CleanShape:
                CleanCheck();
                break;
            case Step.PickCoils:
                PickCheck();
                break;
            case Step.DropCoils:
                DropCheck();
                break;
            case Step.Sell:
                SellCheck();
                break;
        }
    }

    private void OpenButtonHighlightCheck()
    {
        if (shop is null) return;
        HighlightIfShown(shop.ShopOpenButton);
    }

    private void BackHighlightCheck()
    {
        if (shop is null) return;
        HighlightIfShown(shop.BackButton);
    }

    /// <summary>Nothing without the button; hidden, the highlight is cleared; shown, it is lifted above the overlay.</summary>
    private void HighlightIfShown(Button? button)
    {
        if (button is null || !EngineObject.Exists(button)) return;
        if (!button.Node.ActiveInHierarchy) highlight?.Clear(true);
        else highlight?.HighlightButton(button, true);
    }

    private void SelectHighlightCheck()
    {
        if (shop is null) return;
        var select = shop.SelectButton;
        if (select is not null && EngineObject.Exists(select) && select.Node.ActiveInHierarchy && select.Interactable)
        {
            // The first tool card is lifted together with the select button, so the card stays
            // visible above the overlay.
            _selectCompanions[0] = shop.FirstToolCardButton;
            highlight?.HighlightButton(select, true, _selectCompanions);
        }
        else
        {
            highlight?.Clear(true);
        }
    }

    private void CleanCheck()
    {
        if (brush is null) return;
        // Same threshold as the CoilSpawned transition, polled as well. With a target of 3, counts
        // 0 to 2 stay here and 3 releases the brush and moves on.
        if (_spawnedDuringClean >= targetCoilSpawns)
        {
            brush.SetCleaningPressed(false);
            EnterStep(Step.PickCoils);
            return;
        }
        var button = CleanButtonRect();
        // IsCleaning keeps the button highlighted during a stroke even when the aim slips off
        // cleanable ground.
        if ((brush.AimOnCleanableGround || brush.IsCleaning) && button is not null && button.Node.ActiveInHierarchy) highlight?.Highlight(button, false);
        else highlight?.Clear(true);
    }

    private RectTransform? CleanButtonRect()
    {
        // The lookup by name is used when the brush gives no root; a root that is no longer alive
        // yields null.
        var node = brush?.CleanButtonRoot ?? SceneLookup.Named(this, "clean button", TutorialNames.CleanButton);
        return node is null || !node.IsAlive ? null : node.GetComponent<RectTransform>();
    }

    private void PickCheck()
    {
        BindCoilIndicatorsToWorldCoils();
        if (coils is null) return;
        // Three cases in order: none on the ground and some held goes to DropCoils; some still on
        // the ground keeps pointing at the button; none in either place but some in the machine
        // skips to Sell.
        if (AllTutorialCoilsPicked())
        {
            EnterStep(Step.DropCoils);
            return;
        }
        if (coils.WorldCoilCount > 0 || coils.HeldCoilCount > 0)
        {
            HighlightPickDrop();
        }
        else if (sellMachine is not null && sellMachine.CoilCount > 0)
        {
            EnterStep(Step.Sell);
        }
    }

    private void DropCheck()
    {
        if (coils is null) return;
        // Empty hands mean the coils went somewhere: 1 left on the ground goes back to PickCoils,
        // 0 on the ground and 2 in the machine goes to Sell. With neither, the step waits.
        if (coils.HeldCoilCount <= 0)
        {
            if (coils.WorldCoilCount > 0) EnterStep(Step.PickCoils);
            else if (sellMachine is not null && sellMachine.CoilCount > 0) EnterStep(Step.Sell);
            return;
        }
        HighlightPickDrop();
    }

    private void HighlightPickDrop()
    {
        var button = coils?.PickDropButton;
        if (button is not null && EngineObject.Exists(button) && button.Node.ActiveInHierarchy) highlight?.HighlightButton(button, true);
        else highlight?.Clear(true);
    }

    private void SellCheck()
    {
        if (sellMachine is null || sellMachine.CoilCount <= 0) return;
        var button = sellMachine.SellUiButton;
        if (button is not null && EngineObject.Exists(button) && button.Node.ActiveInHierarchy) highlight?.HighlightButton(button, true);
        else highlight?.Clear(true);
    }

    // ---------------------------------------------------------------- proximity

    private Vector3 PlayerPosition()
    {
        // Falls back from the player to the brush's hand anchor, then to this node, so the
        // distance checks have a position to measure from.
        if (player is not null && EngineObject.Exists(player)) return player.Node.Position;
        if (brush?.HandAnchor is { } hand && hand.IsAlive) return hand.Root.Position;
        return Node.Position;
    }

    public bool IsNearShop()
    {
        var target = ShopNode();
        // Without a shop node the distance counts as reached, so a missing reference does not
        // block the step. Otherwise the limit is inclusive: an offset of (4.5, 0, 6) is 7.5 long
        // and passes at the default 7.5.
        if (target is null) return true;
        return Vector3.Distance(PlayerPosition(), target.Position) <= shopArriveDistance;
    }

    public bool IsNearShape()
    {
        if (shapeIndicatorRoot is null || !shapeIndicatorRoot.IsAlive) return true;
        return Vector3.Distance(PlayerPosition(), shapeIndicatorRoot.Position) <= shapeArriveDistance;
    }
}
