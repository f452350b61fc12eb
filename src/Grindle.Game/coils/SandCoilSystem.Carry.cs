using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>
/// Picking, carrying and dropping. One on-screen button does both: PICK while a coil is in reach, DROP
/// while carrying near the drop point. Only the first carried coil is shown in the hand; the others fly in
/// and vanish, remembered by count, and are cloned again from the template when dropped one after another.
/// </summary>
public sealed partial class SandCoilSystem
{
    public const string DropCloneName = CoilNodeNames.DropClone;
    public const float DropColumnSpacing = 0.28f;
    public const float DropRowSpacing = 0.12f;
    public const float MinDropGap = 0.18f;


    // Each drop runs its own batch, so a second drop's first coil leaves at once as well.
    private readonly List<DropBatch> _dropBatches = new();
    private Action<SandCoil>? _onDeposit;
    private Action<SandCoil>? _onPickDone;
    private readonly List<Renderer> _rendererScratch = new();

    public IReadOnlyList<SandCoil> DepositedCoils => _depositedCoils;
    public Node? CoilDropPoint => coilDropPoint;
    public Button? PickDropButton => pickDropButton;

    /// <summary>The coil the PICK prompt points at this frame, if any.</summary>
    public SandCoil? FocusCoil => _focusCoil;

    /// <summary>The one carried coil shown in the hand.</summary>
    public SandCoil? HandVisual => EngineObject.Exists(_handVisual) ? _handVisual : null;

    /// <summary>Coils still waiting in the drop queue to leave the hand.</summary>
    public int PendingDropCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _dropBatches.Count; i++) n += _dropBatches[i].Entries.Count - _dropBatches[i].Next;
            return n;
        }
    }

    private sealed class DropBatch
    {
        public readonly List<(SandCoil Coil, Vector3 Land)> Entries = new();
        public int Next;
    }

    // ---------------------------------------------------------------- finding coils

    public int GetMaxCarry()
    {
        if (TutorialCarryOverride > 0) return TutorialCarryOverride;
        if (brushController is null) return 2;
        var slot = brushController.GetActiveToolSlot();
        return slot is not null ? Math.Max(1, slot.maxCarryCoils) : 2;
    }

    public SandCoil? FindCoilUnderCrosshair()
    {
        if (playerCamera is null || !playerCamera.IsAlive) return null;
        var ray = playerCamera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (Physics.Raycast(ray, out var hit, pickRayDistance, pickRayLayers, QueryTriggerInteraction.Collide)
            && CoilOf(hit) is { } coil)
            return coil;
        if (Physics.SphereCast(ray, 0.35f * pickColliderRadius, out hit, pickRayDistance, pickRayLayers, QueryTriggerInteraction.Collide)
            && CoilOf(hit) is { } swept)
            return swept;
        return null;
    }

    private static SandCoil? CoilOf(in RaycastHit hit)
    {
        var coil = hit.Node?.GetComponentInParent<SandCoil>(includeInactive: true);
        return coil is not null && coil.CanPick ? coil : null;
    }

    public SandCoil? FindNearestWorldCoil(Vector3 playerPos)
    {
        SandCoil? found = null;
        float best = pickRange;
        for (int i = _worldCoils.Count - 1; i >= 0; i--)
        {
            var c = _worldCoils[i];
            if (!EngineObject.Exists(c))
            {
                _worldCoils.RemoveAt(i);
                continue;
            }
            if (!c.CanPick) continue;
            float d = Vector3.Distance(c.Node.Position, playerPos);
            if (d <= MathF.Max(c.pickRadius, pickRange) && d < best)
            {
                best = d;
                found = c;
            }
        }
        return found;
    }

    private bool IsNearDropPoint(Vector3 playerPos) =>
        coilDropPoint is not null && coilDropPoint.IsAlive && _heldCount > 0
        && Vector3.Distance(playerPos, coilDropPoint.Position) <= dropRange;

    public void CollectPickableWorldCoils(List<SandCoil>? into)
    {
        if (into is null) return;
        into.Clear();
        for (int i = _worldCoils.Count - 1; i >= 0; i--)
        {
            var c = _worldCoils[i];
            if (!EngineObject.Exists(c))
            {
                _worldCoils.RemoveAt(i);
                continue;
            }
            if (c.CanPick) into.Add(c);
        }
    }

    // ---------------------------------------------------------------- prompt and press

    private void UpdatePickDropPrompt()
    {
        _focusCoil = null;
        if (!TutorialPickCarryUnlocked)
        {
            SetPickDropVisible(false, null);
            return;
        }
        var p = ResolvePlayerPos();
        if (_mode == ActivityMode.Carry && IsNearDropPoint(p))
        {
            SetPickDropVisible(true, "DROP");
            return;
        }
        var coil = FindCoilUnderCrosshair() ?? FindNearestWorldCoil(p);
        if (coil is not null)
        {
            _focusCoil = coil;
            SetPickDropVisible(true, "PICK");
        }
        else
        {
            SetPickDropVisible(false, null);
        }
    }

    private void SetPickDropVisible(bool visible, string? label)
    {
        if (pickDropButton is not null && pickDropButton.IsAlive && pickDropButton.Node.ActiveSelf != visible)
            pickDropButton.Node.SetActive(visible);
        if (label is not null && pickDropLabel is not null && !ReferenceEquals(pickDropLabel.Text, label)) pickDropLabel.Text = label;
    }

    public void OnPickDropPressed()
    {
        if (!TutorialPickCarryUnlocked) return;
        var p = ResolvePlayerPos();
        if (_mode == ActivityMode.Carry)
        {
            if (IsNearDropPoint(p))
            {
                DropAllHeld();
                return;
            }
            var coil = PressTarget(p);
            if (coil is null) return;
            TryPick(coil);
            return;
        }
        var target = PressTarget(p);
        if (target is null)
        {
            ShowBarMessage(SwitchToCarryMessage, notificationSeconds);
            return;
        }
        SetMode(ActivityMode.Carry);
        TryPick(target);
    }

    private SandCoil? PressTarget(Vector3 p) =>
        (EngineObject.Exists(_focusCoil) ? _focusCoil : null) ?? FindCoilUnderCrosshair() ?? FindNearestWorldCoil(p);

    // ---------------------------------------------------------------- picking

    public void TryPick(SandCoil? coil)
    {
        if (!EngineObject.Exists(coil) || !coil!.CanPick) return;
        if (_heldCount >= GetMaxCarry())
        {
            ShowBarMessage(needDropMessage, notificationSeconds);
            return;
        }
        ResolveHandPosCoil();
        var hand = ResolveHandPose();
        _worldCoils.Remove(coil);
        _heldCount++;
        bool absorb = EngineObject.Exists(_handVisual);
        PlayCoilSfx(pickClip, pickVolume);
        OnCoilPicked?.Invoke(coil);
        coil.BeginPickMove(hand, pickMoveSeconds, absorb, absorb ? null : _onPickDone);
        if (!absorb) _handVisual = coil;
        if (_mode != ActivityMode.Carry) ApplyMode(ActivityMode.Carry, force: false);
        RefreshHud();
        UpdatePickDropPrompt();
        UpdateModeSwitchUi();
    }

    private void OnPickFlightDone(SandCoil c)
    {
        if (EngineObject.Exists(c)) _handVisual = c;
    }

    public void ResolveHandPosCoil()
    {
        if (handPosCoil is not null && handPosCoil.IsAlive) return;
        Node? found = null;
        var anchor = brushController?.HandAnchor;
        if (anchor is not null)
        {
            for (int i = 0; i < CoilNodeNames.HandPoseNames.Count && found is null; i++) found = anchor.FindDeep(CoilNodeNames.HandPoseNames[i]);
        }
        var scene = Node.Scene;
        if (found is null && scene is not null)
        {
            for (int i = 0; i < CoilNodeNames.HandPoseNames.Count && found is null; i++) found = scene.FindByName(CoilNodeNames.HandPoseNames[i]);
        }
        handPosCoil = found;
    }

    public Node? ResolveHandPose()
    {
        if (handPosCoil is not null && handPosCoil.IsAlive) return handPosCoil;
        if (coilHandSlots is { Length: > 0 } && coilHandSlots[0] is { } slot && slot.IsAlive) return slot;
        return brushController?.HandAnchor;
    }

    private (Vector3 Position, Quaternion Rotation) GetHandHoldPose(Node? hand) =>
        hand is not null && hand.IsAlive ? (hand.Position, hand.Rotation) : (ResolvePlayerPos() + Vector3.UnitY, Quaternion.Identity);

    private void SetCoilRenderers(SandCoil coil, bool enabled)
    {
        _rendererScratch.Clear();
        coil.Node.GetComponentsInChildren(_rendererScratch, includeInactive: true);
        for (int i = 0; i < _rendererScratch.Count; i++) _rendererScratch[i].Enabled = enabled;
    }

    // ---------------------------------------------------------------- dropping

    public void DropAllHeld()
    {
        if (coilDropPoint is null || !coilDropPoint.IsAlive || _heldCount <= 0) return;
        ResolveHandPosCoil();
        var hand = ResolveHandPose();
        int n = _heldCount;
        var v = EngineObject.Exists(_handVisual) ? _handVisual : null;
        _handVisual = null;
        _heldCount = 0;
        bool hasTemplate = sandCoilPrefab is not null && sandCoilPrefab.IsAlive;
        if (!hasTemplate && v is null)
        {
            RefreshAfterCarryChange();
            return;
        }
        if (v is not null) SetCoilRenderers(v, false);

        var batch = new DropBatch();
        var (holdPos, holdRot) = GetHandHoldPose(hand);
        for (int i = 0; i < n; i++)
        {
            var d = coilDropPoint.Position;
            var r = coilDropPoint.Right;
            var f = coilDropPoint.Forward;
            SandCoil coil;
            if (i == 0 && v is not null)
            {
                coil = v;
            }
            else if (!hasTemplate)
            {
                continue;
            }
            else
            {
                var node = Node.Instantiate(sandCoilPrefab!, holdPos, holdRot);
                node.Name = DropCloneName;
                coil = node.GetComponent<SandCoil>() ?? node.AddComponent<SandCoil>();
                coil.ApplyCoilLayer();
                coil.CaptureWorldScale();
                // Waiting in the hand, it must not be offered for picking.
                coil.HoldHidden();
                if (hand is not null && hand.IsAlive)
                {
                    node.SetParent(hand, keepWorldPose: false);
                    node.LocalPosition = Vector3.Zero;
                    node.LocalRotation = Quaternion.Identity;
                    node.LocalScale = Vector3.One;
                }
                SetCoilRenderers(coil, false);
            }
            int k = i % 3 - 1;
            var land = new Vector3(d.X + r.X * k * DropColumnSpacing + f.X * i * DropRowSpacing, d.Y,
                d.Z + r.Z * k * DropColumnSpacing + f.Z * i * DropRowSpacing);
            batch.Entries.Add((coil, land));
        }
        _dropBatches.Add(batch);
        StartRoutine(DropRoutine(batch));
        RefreshAfterCarryChange();
    }

    private void RefreshAfterCarryChange()
    {
        RefreshHud();
        UpdatePickDropPrompt();
        UpdateModeSwitchUi();
    }

    private IEnumerator DropRoutine(DropBatch batch)
    {
        float gap = MathF.Max(dropStaggerSeconds, MinDropGap);
        var entries = batch.Entries;
        while (batch.Next < entries.Count)
        {
            var (coil, land) = entries[batch.Next++];
            if (!EngineObject.Exists(coil)) continue;
            ReleaseFromHand(coil, land);
            if (batch.Next < entries.Count) yield return Wait.Seconds(gap);
        }
        _dropBatches.Remove(batch);
    }

    private void ReleaseFromHand(SandCoil coil, Vector3 land)
    {
        ResolveHandPosCoil();
        var (pos, rot) = GetHandHoldPose(ResolveHandPose());
        var node = coil.Node;
        node.SetActive(true);
        node.SetParent(null, keepWorldPose: true);
        node.SetPositionAndRotation(pos, rot);
        coil.ApplyCoilLayer();
        coil.CaptureWorldScale();
        SetCoilRenderers(coil, true);
        PlayCoilSfx(dropClip, dropVolume);
        coil.BeginDropMove(pos, rot, land, dropMoveSeconds, _onDeposit);
    }

    /// <summary>
    /// Switched off mid-drop, the coils still waiting would stay hidden at the hand with the carried count
    /// already cleared; lay them straight down at their land points instead so nothing is lost.
    /// </summary>
    private void ReleaseDropQueueNow()
    {
        for (int b = 0; b < _dropBatches.Count; b++)
        {
            var batch = _dropBatches[b];
            while (batch.Next < batch.Entries.Count)
            {
                var (coil, land) = batch.Entries[batch.Next++];
                if (!EngineObject.Exists(coil)) continue;
                coil.Node.SetParent(null, keepWorldPose: true);
                coil.Node.Position = land;
                SetCoilRenderers(coil, true);
                OnCoilDropLanded(coil);
            }
        }
        _dropBatches.Clear();
    }

    private void OnCoilDropLanded(SandCoil c)
    {
        if (!EngineObject.Exists(c)) return;
        c.MarkDeposited();
        _worldCoils.Remove(c);
        if (!_depositedCoils.Contains(c)) _depositedCoils.Add(c);
        c.Node.SetActive(false);
        OnCoilDeposited?.Invoke(c);
    }

    public void ConsumeDepositedCoils()
    {
        for (int i = _depositedCoils.Count - 1; i >= 0; i--)
        {
            var c = _depositedCoils[i];
            if (EngineObject.Exists(c)) c.Node.Destroy();
        }
        _depositedCoils.Clear();
    }

    public void SetDepositedCoilsActive(bool active)
    {
        for (int i = _depositedCoils.Count - 1; i >= 0; i--)
        {
            var c = _depositedCoils[i];
            if (!EngineObject.Exists(c))
            {
                _depositedCoils.RemoveAt(i);
                continue;
            }
            c.Node.SetActive(active);
        }
    }
}
