using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Startup;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.World;

/// <summary>
/// The first-person player on the player's node: walks the node's capsule body from the movement input
/// (walk, sprint, jump), turns the body for yaw and <see cref="playerCamera"/> for pitch. The game switches
/// walking and looking with <see cref="playerCanMove"/> and <see cref="cameraCanMove"/>, scales the pace
/// with <see cref="externalSpeedMultiplier"/>, and relies on <see cref="lockCursor"/> to keep the pointer
/// locked while the view may turn (a frozen game — time scale 0 — frees it for the pause panel).
/// </summary>
public sealed class FirstPersonController : Component
{
    /// <summary>Lowest multiplier used: the brush controller may slow the player, never freeze it.</summary>
    public const float MinSpeedMultiplier = 0.05f;

    // ---------------------------------------------------------------- what the game uses
    public Camera? playerCamera;
    public bool playerCanMove = true;
    public bool cameraCanMove = true;
    public bool lockCursor = true;
    public float externalSpeedMultiplier = 1f;

    // ---------------------------------------------------------------- own settings
    /// <summary>Degrees of turn per pixel of look input.</summary>
    public float mouseSensitivity = 0.12f;
    public bool invertCamera;
    /// <summary>Time constant (s) the turn rate is smoothed over; 0 turns with every input step at once.</summary>
    public float lookSmoothing;
    public float maxLookAngle = 80f;
    public float walkSpeed = 4f;
    public bool enableSprint = true;
    public float sprintSpeed = 7f;
    /// <summary>Largest change of horizontal velocity per fixed step (m/s), so starts and stops are brisk but not instant.</summary>
    public float maxVelocityChange = 1.2f;
    public bool enableJump = true;
    /// <summary>Upward speed of a jump (m/s).</summary>
    public float jumpPower = 5f;
    public float capsuleRadius = 0.4f;
    public float capsuleHeight = 1.8f;
    /// <summary>Camera height above the capsule's centre.</summary>
    public float eyeOffset = 0.7f;
    /// <summary>Slack below the capsule within which the player counts as standing.</summary>
    public float groundCheckDistance = 0.12f;
    /// <summary>Steepest ground (degrees) that holds a standing player.</summary>
    public float maxSlopeAngle = 40f;

    private Rigidbody? _body;
    private float _yaw;
    private float _pitch;
    private bool _grounded;
    private Vector3 _groundNormal = Vector3.UnitY;
    private bool _jumpQueued;
    private float _jumpBaseSpeed;
    private bool _sprinting;
    private Vector2 _lookRate;

    public bool IsGrounded => _grounded;
    public bool IsSprinting => _sprinting;
    public Rigidbody? Body => _body;

    /// <summary>Current view angles in degrees (pitch positive looking down).</summary>
    public float Yaw => _yaw;
    public float Pitch => _pitch;

    protected override void Awake()
    {
        var node = Node;
        if (node.Layer == Layers.Default) node.Layer = GameLayers.Player;
        if (node.GetComponent<CapsuleCollider>() is null)
        {
            var capsule = node.AddComponent<CapsuleCollider>();
            capsule.Radius = capsuleRadius;
            capsule.Height = capsuleHeight;
        }
        _body = node.GetComponent<Rigidbody>() ?? node.AddComponent<Rigidbody>();
        _body.FreezeRotation = true;
        _body.Friction = 0f;
        playerCamera ??= node.GetComponentInChildren<Camera>(includeInactive: true);
        if (playerCamera is null) Log.Warning("FirstPersonController: assign playerCamera — the view will not pitch.");
        _yaw = node.EulerAngles.Y;
        if (playerCamera is not null) _pitch = Math.Clamp(NormalizeAngle(playerCamera.Node.LocalEulerAngles.X), -maxLookAngle, maxLookAngle);
    }

    protected override void Update()
    {
        KeepCursor();

        if (cameraCanMove)
        {
            var look = Smoothed(Input.Look) * mouseSensitivity;
            _yaw = NormalizeAngle(_yaw + look.X);
            _pitch = Math.Clamp(_pitch + (invertCamera ? -look.Y : look.Y), -maxLookAngle, maxLookAngle);
            if (look != Vector2.Zero) ApplyView();
        }

        if (playerCanMove && enableJump && Input.GetButtonDown(GameBindings.Jump) && _grounded && !_jumpQueued)
        {
            // The take-off speed is measured now, so a kick another component adds this frame stacks on the jump.
            _jumpQueued = true;
            _jumpBaseSpeed = _body is null ? 0f : MathF.Max(_body.Velocity.Y, 0f);
        }
        _sprinting = playerCanMove && enableSprint && Input.GetButton(GameBindings.Sprint) && Input.Move.Y > 0.1f;
    }

    protected override void FixedUpdate()
    {
        var body = _body;
        if (body is null || !EngineObject.Exists(body)) return;
        ProbeGround();

        var move = playerCanMove ? Input.Move : Vector2.Zero;
        float speed = (_sprinting ? sprintSpeed : walkSpeed) * MathF.Max(externalSpeedMultiplier, MinSpeedMultiplier);
        var forward = Mathx.SafeNormalize(Mathx.Flat(Node.Forward), Vector3.UnitZ);
        var right = Mathx.SafeNormalize(Mathx.Flat(Node.Right), Vector3.UnitX);
        var target = (right * move.X + forward * move.Y) * speed;

        var v = body.Velocity;
        var change = new Vector3(target.X - v.X, 0f, target.Z - v.Z);
        float limit = MathF.Max(maxVelocityChange, 0.01f);
        if (change.LengthSquared() > limit * limit) change = Vector3.Normalize(change) * limit;
        body.AddForce(change, ForceMode.VelocityChange);

        if (_grounded && move == Vector2.Zero && !_jumpQueued)
        {
            // Standing on a slope: cancel the part of gravity that would slide the body down it.
            var g = PhysicsApi.Gravity;
            var along = g - _groundNormal * Vector3.Dot(g, _groundNormal);
            body.AddForce(-along, ForceMode.Acceleration);
        }

        if (_jumpQueued)
        {
            _jumpQueued = false;
            if (_grounded)
            {
                body.AddForce(new Vector3(0f, jumpPower - _jumpBaseSpeed, 0f), ForceMode.VelocityChange);
                _grounded = false;
            }
        }
    }

    // The turn rate (input per second) follows the input through a first-order lag, so a still mouse stops
    // the view within a few time constants and the total turn is kept, only spread over the next frames.
    private Vector2 Smoothed(Vector2 input)
    {
        float dt = Time.UnscaledDeltaTime;
        if (lookSmoothing <= 0f || dt <= 0f)
        {
            _lookRate = Vector2.Zero;
            return input;
        }
        float k = 1f - MathF.Exp(-dt / lookSmoothing);
        _lookRate += (input / dt - _lookRate) * k;
        if (input == Vector2.Zero && _lookRate.LengthSquared() < 1e-4f) _lookRate = Vector2.Zero;
        return _lookRate * dt;
    }

    /// <summary>Turns to a view (degrees; pitch positive down), e.g. when a scene places the player.</summary>
    public void SetView(float yaw, float pitch)
    {
        _yaw = NormalizeAngle(yaw);
        _pitch = Math.Clamp(pitch, -maxLookAngle, maxLookAngle);
        ApplyView();
    }

    private void ApplyView()
    {
        Node.Rotation = Rotations.Euler(0f, _yaw, 0f);
        if (playerCamera is not null) playerCamera.Node.LocalRotation = Rotations.Euler(_pitch, 0f, 0f);
    }

    private void KeepCursor()
    {
        if (!lockCursor || !cameraCanMove) return; // locked players' pointers belong to whoever locked them
        // Not grabbed while the window is in the background: the pointer belongs to whatever has the focus.
        bool wantLocked = Time.TimeScale > 0f && EngineContext.Current.ApplicationFocused;
        if ((Input.CursorLockState == CursorLockMode.Locked) != wantLocked || Input.CursorVisible == wantLocked)
            Input.SetCursorLocked(wantLocked);
    }

    private void ProbeGround()
    {
        var capsule = Node.GetComponent<CapsuleCollider>();
        float radius = capsule?.Radius ?? capsuleRadius;
        float half = MathF.Max((capsule?.Height ?? capsuleHeight) * 0.5f, radius);
        float probeRadius = radius * 0.9f;
        var origin = Node.Position;
        float reach = half - probeRadius + groundCheckDistance;
        int mask = Layers.DefaultRaycastLayers & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Tool) & ~(1 << GameLayers.SandCoil);
        _grounded = false;
        _groundNormal = Vector3.UnitY;
        if (PhysicsApi.SphereCast(origin, probeRadius, -Vector3.UnitY, out var hit, reach, mask, QueryTriggerInteraction.Ignore))
        {
            float slope = MathF.Acos(Math.Clamp(hit.Normal.Y, -1f, 1f)) * Rotations.Rad2Deg;
            if (slope <= maxSlopeAngle)
            {
                _grounded = true;
                _groundNormal = hit.Normal;
            }
        }
    }

    private static float NormalizeAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
