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
    private Vector3 _animFrom, _animTo;
    private Quaternion _animFromRot = Quaternion.Identity;
    private Vector3 _animFromScale, _animToScale;
    private float _animT;
    private float _animDuration;
    private Action<SandCoil>? _onAnimDone;
    private Func<Vector3>? _liveLandTarget, _liveFromTarget;
    private Func<Quaternion>? _liveFromRot;
    private Func<Vector3>? _liveForward;
    private Vector3 _worldScale;
    private bool _absorbAfterPick;
    private Quaternion _spawnUprightRot = Quaternion.Identity;
    private bool _pickable = true;
    private readonly List<Renderer> _renderers = new();

    public CoilState State => _state;
    public float PickRadius => pickRadius;
    public Vector3 WorldScale => _worldScale;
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
        _liveLandTarget = _liveFromTarget = null;
        _liveFromRot = null;
        _liveForward = null;
        _colliders.DisablePick();
        Node.SetParent(null, keepWorldPose: true);
        Node.SetActive(false);
    }

    /// <summary>Handed out again: pickable, at its own scale and layer, resting until a flight begins.</summary>
    internal void Reuse()
    {
        _pickable = true;
        _state = CoilState.World;
        _animT = 0f;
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
        SetLayerRecursive(Node, layer);
    }

    private static void SetLayerRecursive(Node node, int layer)
    {
        node.Layer = layer;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursive(children[i], layer);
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
        RefreshPickCollider();
        SoftDisableSolidColliders();
    }

    private void RefreshPickCollider() => _colliders.RefreshPick(_pickable, _state);

    private void DisablePickCollider() => _colliders.DisablePick();

    private void SoftDisableSolidColliders() => _colliders.SoftDisableSolid();

    private void SetPhysics() => _colliders.KeepAnimated(_pickable, _state);

    private void StillBody(bool gravity) => _colliders.StillBody(gravity);

    // ---------------------------------------------------------------- flights

    public void BeginSpawnMove(Func<Vector3>? liveFrom, Func<Vector3>? liveTo, Func<Quaternion>? liveFromRot,
        Func<Vector3>? livePlayerForward, float duration, Action<SandCoil>? onLanded)
    {
        _state = CoilState.Spawning;
        ApplyCoilLayer();
        SoftDisableSolidColliders();
        SetPhysics();
        StillBody(gravity: false);

        _liveFromTarget = liveFrom;
        _liveLandTarget = liveTo;
        _liveFromRot = liveFromRot;
        _liveForward = livePlayerForward;
        _followSlot = null;

        _animFrom = liveFrom?.Invoke() ?? Node.Position;
        _animTo = liveTo?.Invoke() ?? _animFrom + new Vector3(0f, 0f, 1.5f);
        var dir = livePlayerForward?.Invoke() ?? _animTo - _animFrom;
        _spawnUprightRot = UprightFacing(dir, fallbackToForward: true);
        _animFromRot = liveFromRot?.Invoke() ?? _spawnUprightRot;

        _animToScale = _worldScale;
        _animFromScale = 0.75f * _worldScale;
        _animT = 0f;
        _animDuration = Math.Clamp(duration, 0.22f, 0.55f);
        _absorbAfterPick = false;
        _onAnimDone = onLanded;

        Node.SetParent(null, keepWorldPose: true);
        Node.Position = _animFrom;
        Node.Rotation = _animFromRot;
        Node.LocalScale = _animFromScale;
        DisablePickCollider();
        Node.SetActive(true);
    }

    public void BeginPickMove(Node? handPosCoil, float duration, bool absorbOnly, Action<SandCoil>? onDone)
    {
        _state = CoilState.Picking;
        SetPhysics();
        SoftDisableSolidColliders();
        _liveLandTarget = null;
        _followSlot = handPosCoil;
        _absorbAfterPick = absorbOnly;
        _onAnimDone = onDone;

        _animFrom = Node.Position;
        _animFromRot = Node.Rotation;
        _animFromScale = Node.LossyScale;
        bool hand = handPosCoil is not null && handPosCoil.IsAlive;
        _animTo = hand ? handPosCoil!.Position : _animFrom;
        _animToScale = hand ? handPosCoil!.LossyScale : 0.65f * _worldScale;
        _animT = 0f;
        _animDuration = Math.Clamp(duration, 0.12f, 0.45f);

        Node.SetParent(null, keepWorldPose: true);
        DisablePickCollider();
    }

    public void BeginDropMove(Vector3 from, Quaternion fromRot, Vector3 landPoint, float duration, Action<SandCoil>? onDone)
    {
        _state = CoilState.Dropping;
        _followSlot = null;
        _liveLandTarget = null;
        _absorbAfterPick = false;
        _onAnimDone = onDone;

        Node.SetParent(null, keepWorldPose: true);
        ApplyCoilLayer();
        SoftDisableSolidColliders();
        ApplyWorldScale();
        SetPhysics();
        StillBody(gravity: false);

        _animFrom = from;
        _animFromRot = fromRot;
        var current = Node.LossyScale;
        _animFromScale = current.LengthSquared() > 0.0001f ? current : _worldScale;
        if (_animFromScale.LengthSquared() < 0.0001f) _animFromScale = _worldScale;

        _animTo = landPoint;
        _animToScale = _worldScale;
        _spawnUprightRot = UprightFacing(Vector3.Transform(Vector3.UnitZ, fromRot), fallbackToForward: true);
        _animT = 0f;
        _animDuration = Math.Clamp(duration, 0.18f, 0.55f);

        Node.Position = from;
        Node.Rotation = fromRot;
        Node.LocalScale = _animFromScale;
        DisablePickCollider();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case CoilState.Spawning:
                if (_liveFromTarget is not null) _animFrom = _liveFromTarget();
                if (_liveLandTarget is not null) _animTo = _liveLandTarget();
                if (_liveFromRot is not null) _animFromRot = _liveFromRot();
                var dir = _liveForward is not null ? _liveForward() : _animTo - _animFrom;
                if (dir.X * dir.X + dir.Z * dir.Z > 0.001f) _spawnUprightRot = UprightFacing(dir, fallbackToForward: true);
                Advance();
                break;
            case CoilState.Picking:
                if (_followSlot is not null && _followSlot.IsAlive) _animTo = _followSlot.Position;
                Advance();
                break;
            case CoilState.Dropping:
                Advance();
                break;
            case CoilState.Held:
                if (_followSlot is not null && _followSlot.IsAlive && Node.Parent != _followSlot) ParentToHand(_followSlot);
                break;
        }
    }

    /// <summary>Quadratic ease in-out.</summary>
    public static float Ease(float t) => t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;

    private void Advance()
    {
        _animT += Time.DeltaTime / _animDuration;
        float t = Math.Clamp(_animT, 0f, 1f);
        float e = Ease(t);
        Node.Position = _animFrom + (_animTo - _animFrom) * e;
        var target = _state == CoilState.Picking
            ? (_followSlot is not null && _followSlot.IsAlive ? _followSlot.Rotation : _spawnUprightRot)
            : _spawnUprightRot;
        Node.Rotation = Quaternion.Slerp(_animFromRot, target, e);
        if (Node.Parent is null) Node.LocalScale = _animFromScale + (_animToScale - _animFromScale) * e;
        else ApplyWorldScale();
        if (t >= 1f) EndFlight();
    }

    private void EndFlight()
    {
        var done = _onAnimDone;
        _onAnimDone = null;
        switch (_state)
        {
            case CoilState.Dropping:
                Node.Position = _animTo;
                Node.Rotation = _spawnUprightRot;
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
                Node.Position = _animTo;
                Node.Rotation = _spawnUprightRot;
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
        SetPhysics();
        DisablePickCollider();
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
        _liveLandTarget = null;
        _liveFromTarget = null;
        _liveFromRot = null;
        _liveForward = null;
        Node.SetParent(null, keepWorldPose: true);
        ApplyWorldScale();
        if (settle) SettleUprightOnGround();
        SetPhysics();
        StillBody(gravity: false);
        SoftDisableSolidColliders();
        RefreshPickCollider();
    }

    public void SettleUprightOnGround()
    {
        Node.Rotation = UprightFacing(Vector3.Transform(Vector3.UnitZ, Node.Rotation), fallbackToForward: true);
        ApplyWorldScale();
        var p = Node.Position;
        float groundY = p.Y;
        if (Physics.Raycast(p + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 25f, GroundMask(), QueryTriggerInteraction.Ignore))
            groundY = hit.Point.Y;
        else if (_animTo.LengthSquared() > 0.01f)
            groundY = _animTo.Y;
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
        _liveLandTarget = null;
        SetPhysics();
        if (handPosCoil is null || !handPosCoil.IsAlive) return;
        // Placeholder meshes standing at the hand pose give way to the real coil.
        _renderers.Clear();
        handPosCoil.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var rn = _renderers[i].Node;
            if (rn == Node || IsBelow(rn, Node)) continue;
            _renderers[i].Enabled = false;
        }
        ParentToHand(handPosCoil);
    }

    private void ParentToHand(Node hand)
    {
        Node.SetParent(hand, keepWorldPose: false);
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
        Node.LocalScale = Vector3.One;
    }

    private static bool IsBelow(Node node, Node ancestor)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void ApplyWorldScale()
    {
        var parent = Node.Parent;
        if (parent is null)
        {
            Node.LocalScale = _worldScale;
            return;
        }
        var ps = parent.LossyScale;
        Node.LocalScale = new Vector3(
            _worldScale.X / (MathF.Abs(ps.X) < 0.0001f ? 1f : ps.X),
            _worldScale.Y / (MathF.Abs(ps.Y) < 0.0001f ? 1f : ps.Y),
            _worldScale.Z / (MathF.Abs(ps.Z) < 0.0001f ? 1f : ps.Z));
    }

    /// <summary>The turn about world up only that faces the horizontal part of <paramref name="direction"/>.</summary>
    public static Quaternion UprightFacing(Vector3 direction, bool fallbackToForward) => CoilGround.UprightFacing(direction, fallbackToForward);
}
