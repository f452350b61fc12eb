using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The one on-screen PICK/DROP button: DROP while carrying near the drop point, PICK while a coil is under
/// the crosshair or in reach (that coil is the focus a press picks), hidden otherwise.
/// </summary>
internal sealed class CoilPickDropPrompt
{
    private readonly SandCoilSystem _system;

    public CoilPickDropPrompt(SandCoilSystem system) => _system = system;

    /// <summary>The coil the PICK prompt points at this frame, if any.</summary>
    public SandCoil? Focus { get; private set; }

    public void ClearFocus() => Focus = null;

    public void Update()
    {
        var s = _system;
        Focus = null;
        if (!s.TutorialPickCarryUnlocked)
        {
            SetVisible(false, null);
            return;
        }
        var p = s.ResolvePlayerPos();
        if (s.Mode == SandCoilSystem.ActivityMode.Carry && IsNearDropPoint(p))
        {
            SetVisible(true, "DROP");
            return;
        }
        var coil = s.FindCoilUnderCrosshair() ?? s.FindNearestWorldCoil(p);
        if (coil is not null)
        {
            Focus = coil;
            SetVisible(true, "PICK");
        }
        else
        {
            SetVisible(false, null);
        }
    }

    public void SetVisible(bool visible, string? label)
    {
        var s = _system;
        if (s.pickDropButton is not null && s.pickDropButton.IsAlive && s.pickDropButton.Node.ActiveSelf != visible)
            s.pickDropButton.Node.SetActive(visible);
        if (label is not null && s.pickDropLabel is not null && !ReferenceEquals(s.pickDropLabel.Text, label)) s.pickDropLabel.Text = label;
    }

    public bool IsNearDropPoint(Vector3 playerPos)
    {
        var drop = _system.coilDropPoint;
        return drop is not null && drop.IsAlive && _system.HeldCoilCount > 0
            && Vector3.Distance(playerPos, drop.Position) <= _system.dropRange;
    }

    /// <summary>What a press picks: the focus while it still exists, else whatever is aimed at or nearest.</summary>
    public SandCoil? PressTarget(Vector3 p) =>
        (EngineObject.Exists(Focus) ? Focus : null) ?? _system.FindCoilUnderCrosshair() ?? _system.FindNearestWorldCoil(p);
}
