/*
 * Overwrites a brush controller's contact, paint and pose fields with those of one tool slot,
 * keeping no state of its own.
 */
namespace Grindle.Cleaning;

/// <summary>Copies the active tool's settings (contact, paint and pose values) onto the controller that uses them.</summary>
internal static class CleanToolParams
{
    public static void CopyInto(BrushCleanController c, CleanToolSlot slot, bool mobilePaintStepFloor)
    {
        // A slot without a contact point leaves the controller's current one in place.
        if (slot.contactPoint is not null) c.contactPoint = slot.contactPoint;
        c.brushWorldRadius = slot.brushWorldRadius;
        c.paintStrength = slot.paintStrength;
        c.paintHardness = slot.paintHardness;
        c.layersPerPass = slot.layersPerPass;
        // The floor only raises small steps; a larger slot value passes unchanged.
        c.paintStep = mobilePaintStepFloor ? MathF.Max(slot.paintStep, BrushCleanController.MobilePaintStepFloor) : slot.paintStep;
        c.contactHover = slot.contactHover;
        c.tipForwardCompensate = slot.tipForwardCompensate;
        c.groundFlatPitch = slot.groundFlatPitch;
        c.groundExtraEuler = slot.groundExtraEuler;
    }
}
