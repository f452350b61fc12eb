using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Physics;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.World;

/// <summary>
/// The moon's low gravity on the player's body: airborne it cancels part of the world's gravity, softens
/// the top of each jump into a short hang and caps the fall speed; on the ground the jump key adds an extra
/// upward kick. It acts only on the body of its own node (the controller's jump and slope handling stay
/// the controller's); the engine's own gravity on the body stays on and this only adds to it.
/// </summary>
public sealed class MoonFloatFeel : Component
{
    public float gravityScale = 0.48f;
    public float extraJumpBoost = 1.35f;
    public Key jumpKey = Key.Space;
    public float apexHang = 0.4f;
    public float apexVelocityThreshold = 1.8f;
    public float maxFallSpeed = 6.5f;
    public float groundCheckDistance = 0.75f;

    private Rigidbody? _rb;
    private bool _grounded;

    /// <summary>Whether the last frame's ground probe found ground.</summary>
    public bool IsGrounded => _grounded;

    protected override void Awake() => _rb = Node.GetComponent<Rigidbody>();

    protected override void Update()
    {
        _grounded = CheckGrounded();
        if (_grounded && extraJumpBoost > 0f && Input.GetKeyDown(jumpKey) && EngineObject.Exists(_rb))
            _rb!.AddForce(new Vector3(0f, extraJumpBoost, 0f), ForceMode.Impulse);
    }

    protected override void FixedUpdate()
    {
        if (_grounded || !EngineObject.Exists(_rb)) return;
        var body = _rb!;
        var g = PhysicsApi.Gravity;

        float k = Math.Clamp(gravityScale, 0.25f, 1f) - 1f;
        if (k != 0f) body.AddForce(g * k, ForceMode.Acceleration);

        var v = body.Velocity;
        if (apexHang > 0f)
        {
            float speed = MathF.Abs(v.Y);
            if (speed < apexVelocityThreshold)
            {
                float t = 1f - speed / MathF.Max(apexVelocityThreshold, 0.01f);
                body.AddForce(-g * (t * apexHang), ForceMode.Acceleration);
            }
        }

        if (maxFallSpeed > 0f && v.Y < -maxFallSpeed)
            body.Velocity = new Vector3(v.X, -maxFallSpeed, v.Z);
    }

    /// <summary>A ray straight down from just below the node's centre (its own vertical scale) over <see cref="groundCheckDistance"/>.</summary>
    private bool CheckGrounded()
    {
        var p = Node.Position;
        var origin = new Vector3(p.X, p.Y - 0.5f * Node.LocalScale.Y, p.Z);
        return PhysicsApi.Raycast(origin, -Vector3.UnitY, groundCheckDistance);
    }
}
