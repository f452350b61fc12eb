using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.World;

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

    private Action<SandCoil>? _onDeposit;
    private Action<SandCoil>? _onPickDone;
    private Action<SandCoil, Vector3>? _layDown;

    public IReadOnlyList<SandCoil> DepositedCoils => _coils.Deposited;
    public Node? CoilDropPoint => coilDropPoint;
    public Button? PickDropButton => pickDropButton;

    /// <summary>The coil the PICK prompt points at this frame, if any.</summary>
    public SandCoil? FocusCoil => _prompt.Focus;

    /// <summary>The one carried coil shown in the hand.</summary>
    public SandCoil? HandVisual => EngineObject.Exists(_handVisual) ? _handVisual : null;

    /// <summary>Coils still waiting in the drop queue to leave the hand.</summary>
    public int PendingDropCount => _drops.PendingCount;

    /// <summary>A coil is on its way (spawning, into the hand, or down to the drop point): not a moment to interrupt.</summary>
    public bool AnyCoilFlying => PendingDropCount > 0 || Time.TimeSinceStart < _flightsUntil;

    private float _flightsUntil;

    /// <summary>Notes a flight of <paramref name="seconds"/> of game time starting now.</summary>
    internal void NoteFlight(float seconds) => _flightsUntil = MathF.Max(_flightsUntil, Time.TimeSinceStart + MathF.Max(seconds, 0f));

    // ---------------------------------------------------------------- finding coils

    public int GetMaxCarry()
    {
        if (TutorialCarryOverride > 0) return TutorialCarryOverride;
        if (brushController is null) return 2;
        var slot = brushController.GetActiveToolSlot();
        return slot is not null ? Math.Max(1, slot.maxCarryCoils) : 2;
    }

    private int MostCarriedByAnyTool()
    {
        int most = Math.Max(GetMaxCarry(), 2);
        if (brushController?.tools is { } tools)
            foreach (var tool in tools)
                if (tool is not null) most = Math.Max(most, tool.maxCarryCoils);
        return most;
    }

    public SandCoil? FindCoilUnderCrosshair() =>
        CoilCrosshair.Find(playerCamera, pickRayDistance, pickRayLayers, pickColliderRadius);

    public SandCoil? FindNearestWorldCoil(Vector3 playerPos) => _coils.NearestPickable(playerPos, pickRange);

    public void CollectPickableWorldCoils(List<SandCoil>? into) => _coils.CollectPickable(into);

    // ---------------------------------------------------------------- prompt and press

    public void OnPickDropPressed()
    {
        if (!TutorialPickCarryUnlocked) return;
        var p = ResolvePlayerPos();
        if (_mode == ActivityMode.Carry)
        {
            if (_prompt.IsNearDropPoint(p))
            {
                DropAllHeld();
                return;
            }
            var coil = _prompt.PressTarget(p);
            if (coil is null) return;
            TryPick(coil);
            return;
        }
        var target = _prompt.PressTarget(p);
        if (target is null)
        {
            ShowBarMessage(SwitchToCarryMessage, notificationSeconds);
            return;
        }
        SetMode(ActivityMode.Carry);
        TryPick(target);
    }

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
        _coils.RemoveWorld(coil);
        _heldCount++;
        bool absorb = EngineObject.Exists(_handVisual);
        ComponentAudio.Play(Node, ref coilAudio, pickClip, pickVolume);
        OnCoilPicked?.Invoke(coil);
        coil.BeginPickMove(hand, pickMoveSeconds, absorb, absorb ? null : _onPickDone);
        NoteFlight(pickMoveSeconds);
        if (!absorb) _handVisual = coil;
        if (_mode != ActivityMode.Carry) ApplyMode(ActivityMode.Carry, force: false);
        RefreshAfterCarryChange();
    }

    private void OnPickFlightDone(SandCoil c)
    {
        if (EngineObject.Exists(c)) _handVisual = c;
    }

    public void ResolveHandPosCoil() => _hand.ResolvePosCoil();

    public Node? ResolveHandPose() => _hand.Pose();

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
        if (v is not null) _hand.SetRenderers(v, false);

        var (holdPos, holdRot) = _hand.HoldPose(hand);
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
                coil = _hand.HiddenClone(_pool, sandCoilPrefab!, hand, holdPos, holdRot);
            }
            _drops.Add(coil, CoilDropQueue.LandPoint(i, d, r, f));
            _toMachine++;
        }
        _drops.Launch();
        RefreshAfterCarryChange();
    }

    private void RefreshAfterCarryChange()
    {
        RefreshHud();
        _prompt.Update();
        _modeSwitch.Refresh();
    }

    internal void ReleaseFromHand(SandCoil coil, Vector3 land) => _hand.LetGo(coil, land, _onDeposit);

    /// <summary>
    /// Switched off mid-drop, the coils still waiting would stay hidden at the hand with the carried count
    /// already cleared; lay them straight down at their land points instead so nothing is lost.
    /// </summary>
    private void ReleaseDropQueueNow() => _drops.ReleaseAllNow(_layDown ??= LayDown);

    private void LayDown(SandCoil coil, Vector3 land)
    {
        coil.Node.SetParent(null, keepWorldPose: true);
        coil.Node.Position = land;
        _hand.SetRenderers(coil, true);
        OnCoilDropLanded(coil);
    }

    private void OnCoilDropLanded(SandCoil c)
    {
        if (_toMachine > 0) _toMachine--;
        if (!EngineObject.Exists(c)) return;
        c.MarkDeposited();
        _coils.MarkDeposited(c);
        c.Node.SetActive(false);
        OnCoilDeposited?.Invoke(c);
    }

    public void ConsumeDepositedCoils() => _coils.ReleaseDeposited(_pool.Release);

    public void SetDepositedCoilsActive(bool active) => _coils.SetDepositedActive(active);
}
