using Grindle.World;

namespace Grindle.Cleaning;

/// <summary>
/// The walking pace while cleaning: the player controller (found among the brush's ancestors when unset)
/// walks at 1× when not cleaning, else at the active tool's multiplier (0.7 without a tool) kept to 0.25..1.25.
/// </summary>
internal sealed class CleanMoveSpeed
{
    private readonly BrushCleanController _brush;

    public CleanMoveSpeed(BrushCleanController brush) => _brush = brush;

    public void Apply(bool cleaning)
    {
        _brush.playerController ??= _brush.Node.GetComponentInParent<FirstPersonController>(includeInactive: true);
        if (_brush.playerController is null) return;
        float mult = 1f;
        if (cleaning)
        {
            var slot = _brush.GetActiveToolSlot();
            mult = Math.Clamp(slot?.cleanMoveSpeedMult ?? 0.7f, 0.25f, 1.25f);
        }
        _brush.playerController.externalSpeedMultiplier = mult;
    }
}
