using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;

namespace Grindle.Coils;

/// <summary>
/// One sand coil bottle. Coils never take part in the physics simulation: every move — out of the tool to
/// the ground, into the hand, from the hand to the drop point — is an eased straight-line flight driven
/// here, and on the ground the coil stands upright a hair above the surface. The pick sphere on the coil's
/// own node is what the crosshair and the nearest-coil search find; it is on only while the coil lies in
/// the world and may still be picked.
/// </summary>
public sealed class SandCoil : Component
{
    public const string LayerName = "SandCoil";

    public float pickRadius = 2.4f;
    public float groundPadding = 0.03f;

    private CoilState _state = CoilState.World;
    private readonly CoilColliders _colliders;
    private Node? _followSlot;
    private readonly CoilFlight _flight = new();
    private Action<SandCoil>? _onAnimDone;
    private Vector3 _worldScale;
    private bool _absorbAfterPick;
    private bool _pickable = true;
    // Sized for the bottle and its shadow up front: a coil's first landing then fills it without growing it.
    private readonly List<Renderer> _renderers = new(4);

    public CoilState State => _state;
    public float PickRadius => pickRadius;
    public Vector3 WorldScale => _worldScale;

    /// <summary>Where the running flight ends (a spawning coil's landing point).</summary>
    public Vector3 FlightTarget => _flight.To;
    public bool CanPick => _pickable && _state == CoilState.World;

    /// <summary>The trigger sphere that makes the coil pickable (null before the coil has woken).</summary>
    public SphereCollider? PickCollider => _colliders.Pick;

    public SandCoil() => _colliders = new CoilColliders(this);

    /// <summary>Where an absorbed or sold coil goes instead of being destroyed (its system's pool); null destroys it.</summary>
    internal Action<SandCoil>? Release { get; set; }

    /// <summary>Into the pool: switched off, out of any hand, never pickable until handed out again.</summary>
    internal void Park()
    {
        _state = CoilState.Held;
        _pickable = false;
        _followSlot = null;
        _onAnimDone = null;
        _flight.StopFollowing();
        _colliders.DisablePick();
        Node.SetParent(null, keepWorldPose: true);
        Node.SetActive(false);
    }

    /// <summary>Handed out again: pickable, at its own scale and layer, resting until a flight begins.</summary>
    internal void Reuse()
    {
        _pickable = true;
        _state = CoilState.World;
        _flight.Rewind();
        ApplyWorldScale();
        ApplyCoilLayer();
    }

    protected override void Awake()
    {
        _colliders.Wake();
        CaptureWorldScale();
        ApplyCoilLayer();
        _colliders.SoftDisableSolid();
        _colliders.StillAsIs();
        EnsurePickCollider(0.9f);
    }

    // ---------------------------------------------------------------- set-up

    public void ApplyCoilLayer()
    {
        int layer = Layers.NameToLayer(LayerName);
        if (layer < 0) return;
        CoilPose.SetLayerRecursive(Node, layer);
    }

    public void CaptureWorldScale()
    {
        var s = Node.LossyScale;
        _worldScale = s.LengthSquared() < 0.0001f ? Vector3.One : s;
    }

    public void EnsurePickCollider(float worldRadius)
    {
        pickRadius = MathF.Max(pickRadius, worldRadius);
        ApplyCoilLayer();
        _colliders.EnsurePick(worldRadius);
        _colliders.RefreshPick(_pickable, _state);
        _colliders.SoftDisableSolid();
    }

    // ---------------------------------------------------------------- flights

    public void BeginSpawnMove(Func<Vector3>? liveFrom, Func<Vector3>? liveTo, Func<Quaternion>? liveFromRot,
        Func<Vector3>? livePlayerForward, float duration, Action<SandCoil>? onLanded)
    {
        _state = CoilState.Spawning;
        ApplyCoilLayer();
        _colliders.SoftDisableSolid();
        _colliders.KeepAnimated(_pickable, _state);
        _colliders.StillBody(gravity: false);

        _flight.Follow(liveFrom, liveTo, liveFromRot, livePlayerForward);
        _followSlot = null;

        var f = _flight;
        f.AimSpawn(Node.Position, _worldScale, duration);
        _absorbAfterPick = false;
        _onAnimDone = onLanded;

        Node.SetParent(null, keepWorldPose: true);
        Node.Position = f.From;
        Node.Rotation = f.FromRot;
        Node.LocalScale = f.FromScale;
        _colliders.DisablePick();
        Node.SetActive(true);
    }

    public void BeginPickMove(Node? handPosCoil, float duration, bool absorbOnly, Action<SandCoil>? onDone)
    {
        _state = CoilState.Picking;
        _colliders.KeepAnimated(_pickable, _state);
        _colliders.SoftDisableSolid();
        _flight.StopFollowingTarget();
        _followSlot = handPosCoil;
        _absorbAfterPick = absorbOnly;
        _onAnimDone = onDone;

        _flight.AimPick(Node, handPosCoil, _worldScale, duration);

        Node.SetParent(null, keepWorldPose: true);
        _colliders.DisablePick();
    }

    public void BeginDropMove(Vector3 from, Quaternion fromRot, Vector3 landPoint, float duration, Action<SandCoil>? onDone)
    {
        _state = CoilState.Dropping;
        _followSlot = null;
        _flight.StopFollowingTarget();
        _absorbAfterPick = false;
        _onAnimDone = onDone;

        Node.SetParent(null, keepWorldPose: true);
        ApplyCoilLayer();
        _colliders.SoftDisableSolid();
        ApplyWorldScale();
        _colliders.KeepAnimated(_pickable, _state);
        _colliders.StillBody(gravity: false);

        _flight.AimDrop(from, fromRot, Node.LossyScale, landPoint, _worldScale, duration);

        Node.Position = from;
        Node.Rotation = fromRot;
        Node.LocalScale = _flight.FromScale;
        _colliders.DisablePick();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case CoilState.Spawning:
                _flight.TrackLiveTargets();
                Advance();
                break;
            case CoilState.Picking:
                if (_followSlot is not null && _followSlot.IsAlive) _flight.To = _followSlot.Position;
                Advance();
                break;
            case CoilState.Dropping:
                Advance();
                break;
            case CoilState.Held:
                if (_followSlot is not null && _followSlot.IsAlive && Node.Parent != _followSlot) CoilPose.ParentToHand(Node, _followSlot);
                break;
        }
    }

    /// <summary>Quadratic ease in-out.</summary>
    public static float Ease(float t) => t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;

    private void Advance()
    {
        var target = _state == CoilState.Picking
            ? (_followSlot is not null && _followSlot.IsAlive ? _followSlot.Rotation : _flight.Upright)
            : _flight.Upright;
        bool parented = Node.Parent is not null;
        bool landed = _flight.Step(Node, Time.DeltaTime, target, scale: !parented);
        if (parented) ApplyWorldScale();
        if (landed) EndFlight();
    }

    private void EndFlight()
    {
        var done = _onAnimDone;
        _onAnimDone = null;
        switch (_state)
        {
            case CoilState.Dropping:
                Node.Position = _flight.To;
                Node.Rotation = _flight.Upright;
                if (done is not null) done(this);
                else MarkWorld();
                break;
            case CoilState.Picking when _absorbAfterPick:
                done?.Invoke(this);
                if (Release is { } release) release(this);
                else Node.Destroy();
                break;
            case CoilState.Picking:
                AttachToHandPose(_followSlot);
                done?.Invoke(this);
                break;
            case CoilState.Spawning:
                Node.Position = _flight.To;
                Node.Rotation = _flight.Upright;
                MarkWorld();
                done?.Invoke(this);
                break;
        }
    }

    /// <summary>Waiting hidden in the hand for its turn to be dropped: carried, so never pickable.</summary>
    internal void HoldHidden()
    {
        _state = CoilState.Held;
        _followSlot = null;
        _colliders.KeepAnimated(_pickable, _state);
        _colliders.DisablePick();
    }

    // ---------------------------------------------------------------- resting

    public void MarkWorld() => RestInWorld(settle: true);

    public void MarkDeposited()
    {
        _pickable = false;
        RestInWorld(settle: false);
    }

    private void RestInWorld(bool settle)
    {
        _state = CoilState.World;
        _followSlot = null;
        _flight.StopFollowing();
        Node.SetParent(null, keepWorldPose: true);
        ApplyWorldScale();
        if (settle) SettleUprightOnGround();
        _colliders.KeepAnimated(_pickable, _state);
        _colliders.StillBody(gravity: false);
        _colliders.SoftDisableSolid();
        _colliders.RefreshPick(_pickable, _state);
    }

    public void SettleUprightOnGround()
    {
        Node.Rotation = UprightFacing(Vector3.Transform(Vector3.UnitZ, Node.Rotation), fallbackToForward: true);
        ApplyWorldScale();
        var p = Node.Position;
        float groundY = CoilGround.HeightBelow(p, _flight.To);
        Node.Position = new Vector3(p.X, groundY + MeasurePivotToBottom() + groundPadding, p.Z);
    }

    /// <summary>How far the coil's pivot sits above its lowest rendered point.</summary>
    public float MeasurePivotToBottom() => CoilGround.PivotToBottom(Node, _worldScale, _renderers);

    /// <summary>Every layer the coils treat as ground: all but the player, tools, coils, UI and "Ignore Raycast".</summary>
    public static int GroundMask() => CoilGround.Mask();

    // ---------------------------------------------------------------- holding

    public void AttachToHandPose(Node? handPosCoil)
    {
        _state = CoilState.Held;
        _followSlot = handPosCoil;
        _flight.StopFollowingTarget();
        _colliders.KeepAnimated(_pickable, _state);
        if (handPosCoil is null || !handPosCoil.IsAlive) return;
        CoilPose.HidePlaceholders(Node, handPosCoil, _renderers);
        CoilPose.ParentToHand(Node, handPosCoil);
    }

    private void ApplyWorldScale() => CoilPose.ApplyWorldScale(Node, _worldScale);

    /// <summary>The turn about world up only that faces the horizontal part of <paramref name="direction"/>.</summary>
    public static Quaternion UprightFacing(Vector3 direction, bool fallbackToForward) => CoilGround.UprightFacing(direction, fallbackToForward);
}
