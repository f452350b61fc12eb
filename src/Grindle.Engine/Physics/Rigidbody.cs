using System.Numerics;
using Grindle.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// Makes its node a moving physics body; the colliders on the node and below (down to another body) are
/// its shapes. A dynamic body is simulated and writes its pose back to the node after each fixed step; a
/// kinematic body follows its node (moved by velocity over the step, so it pushes what it meets) and is
/// never pushed. Moving a dynamic body's node by hand teleports the body.
/// Forces and gravity act on the very next fixed step (not one step late).
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _detectCollisions = true;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private float _friction = 0.5f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new(1);
    internal int SeenPose = int.MinValue;
    internal Vector3 PendingAcceleration;
    internal bool Driven;
    internal Vector3 DriveRestoreVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-5f);
            World?.UpdateMass(this);
        }
    }

    /// <summary>Kinematic bodies are moved only by their node (or their velocity), never by contacts or forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.UpdateMotion(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>When off, the body's colliders touch nothing and raise no triggers (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            World?.OnFilterChanged(this);
        }
    }

    /// <summary>Keeps the body upright: contacts and torques never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            World?.UpdateMotion(this);
        }
    }

    /// <summary>Friction against other surfaces: a contact uses the larger of its two bodies' frictions, and static colliders have none, so against them this is the friction.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body is not null) Body.Friction = _friction;
        }
    }

    /// <summary>Linear velocity lost per second, as a fraction (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            World?.UpdateMotion(this);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            World?.UpdateMotion(this);
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (the node's, between steps).</summary>
    public Vector3 Position => Body is null ? Node.Position : Body.Position.ToV();

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Force and acceleration act over the next fixed step; impulse and velocity change at once.
    /// Kinematic bodies ignore all of them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                Body?.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                Body?.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>The collider a shape of this body belongs to.</summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        for (int i = 0; i < Colliders.Count; i++)
            if (Colliders[i].Shapes.Contains(shape)) return Colliders[i];
        return null;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal (float Linear, float Angular) DampingPerStep(float dt) =>
        (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));

    internal MotionAxes Axes => _freezeRotation ? MotionAxes.Linear : MotionAxes.All;

    protected internal override void OnEnable() => PhysicsWorld.For(EngineContext.Current).Register(this);

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        World?.Unregister(this);
    }
}
