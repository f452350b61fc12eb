using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// Where carried coils sit: the hand's coil pose (found by any of its spellings), else the first hand
/// slot, else the hand itself; showing or hiding a coil's meshes while it waits there; and coils put into
/// and let go from it on the way to the drop point.
/// </summary>
internal sealed class CoilHand
{
    private readonly SandCoilSystem _system;
    private readonly List<Renderer> _rendererScratch = new();

    public CoilHand(SandCoilSystem system) => _system = system;

    public void ResolvePosCoil()
    {
        var s = _system;
        if (s.handPosCoil is not null && s.handPosCoil.IsAlive) return;
        var names = CoilNodeNames.HandPoseNames;
        Node? found = null;
        var anchor = s.brushController?.HandAnchor;
        if (anchor is not null)
        {
            for (int i = 0; i < names.Count && found is null; i++) found = anchor.FindDeep(names[i]);
        }
        var scene = s.Node.Scene;
        if (found is null && scene is not null)
        {
            for (int i = 0; i < names.Count && found is null; i++) found = SceneLookup.Noted(s, nameof(s.handPosCoil), scene.FindByName(names[i]));
        }
        s.handPosCoil = found;
    }

    public Node? Pose()
    {
        var s = _system;
        if (s.handPosCoil is not null && s.handPosCoil.IsAlive) return s.handPosCoil;
        if (s.coilHandSlots is { Length: > 0 } && s.coilHandSlots[0] is { } slot && slot.IsAlive) return slot;
        return s.brushController?.HandAnchor;
    }

    /// <summary>The hand's world pose, or a metre above the player where there is no hand.</summary>
    public (Vector3 Position, Quaternion Rotation) HoldPose(Node? hand) =>
        hand is not null && hand.IsAlive ? (hand.Position, hand.Rotation) : (_system.ResolvePlayerPos() + Vector3.UnitY, Quaternion.Identity);

    public void SetRenderers(SandCoil coil, bool enabled)
    {
        _rendererScratch.Clear();
        coil.Node.GetComponentsInChildren(_rendererScratch, includeInactive: true);
        for (int i = 0; i < _rendererScratch.Count; i++) _rendererScratch[i].Enabled = enabled;
    }

    /// <summary>A coil taken from the pool to wait, hidden and unpickable, in the hand for its turn to drop.</summary>
    public SandCoil HiddenClone(CoilPool pool, Node template, Node? hand, Vector3 holdPos, Quaternion holdRot)
    {
        var coil = pool.Take(template, holdPos, holdRot);
        coil.Node.Name = SandCoilSystem.DropCloneName;
        coil.ApplyCoilLayer();
        coil.CaptureWorldScale();
        coil.HoldHidden();
        if (hand is not null && hand.IsAlive) CoilPose.ParentToHand(coil.Node, hand);
        SetRenderers(coil, false);
        return coil;
    }

    /// <summary>Out of the hand for its land point: shown again at the hand's pose, then flown down.</summary>
    public void LetGo(SandCoil coil, Vector3 land, Action<SandCoil>? onLanded)
    {
        var s = _system;
        ResolvePosCoil();
        var (pos, rot) = HoldPose(Pose());
        var node = coil.Node;
        node.SetActive(true);
        node.SetParent(null, keepWorldPose: true);
        node.SetPositionAndRotation(pos, rot);
        coil.ApplyCoilLayer();
        coil.CaptureWorldScale();
        SetRenderers(coil, true);
        ComponentAudio.Play(s.Node, ref s.coilAudio, s.dropClip, s.dropVolume);
        coil.BeginDropMove(pos, rot, land, s.dropMoveSeconds, onLanded);
        s.NoteFlight(s.dropMoveSeconds);
    }
}
