using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Splines;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.World;

/// <summary>
/// Moves a decorative asteroid at a steady speed along a route (a spline, waypoints smoothed into a
/// Catmull-Rom curve, or a circle round its start) while hovering over the ground: a slow height bob with a
/// lingering top, a small sideways wander, and a smooth turn to face the way it travels, nosing up while it
/// rises. Everything is evaluated from a few phases each frame; a body on the asteroid is made kinematic.
/// Each instance starts at a random point of its route and phase so that several never move in step.
/// </summary>
public sealed partial class AsteroidPatrol : Component
{
    public enum PathMode
    {
        Auto = 0,
        Spline = 1,
        Waypoints = 2,
        FreeOrbit = 3,
    }

    public PathMode pathMode = PathMode.Auto;
    public SplineContainer? spline;
    public int splineIndex;
    public List<Node?> waypoints = new();
    public Node? pathRoot;
    public bool loop = true;
    public float moveSpeed = 1.65f;
    public float pathSmoothing = 0.85f;
    public float floatPeak = 3.6f;
    public float floatValley = 0.35f;
    public float waveSpeed = 0.28f;
    public float topHang = 0.65f;
    public float wanderRadius = 0.45f;
    public float wanderSpeed = 0.22f;
    public float followSmooth = 2.4f;
    public float turnSmooth = 4.5f;
    public Vector3 forwardAxis = Vector3.UnitZ;
    public float pitchFollow = 0.2f;
    public int groundMask = ~0;
    public float groundRayUp = 8f;
    public float groundRayDown = 40f;
    public float orbitRadius = 6f;
    public float orbitHeight = 3.2f;

    private float _pathT;
    private float _wavePhase;
    private float _wanderPhase;
    private float _pathLength = 1f;
    private float _height;
    private float _heightVel;
    private readonly List<Collider> _selfCols = new();
    private Vector3 _spawnPos;
    private Vector3 _pos;
    private Vector3 _faceDir = Vector3.UnitZ;
    private readonly List<Node> _wp = new(8);
    private readonly RaycastHit[] _hits = new RaycastHit[12];

    /// <summary>Route position, 0..1.</summary>
    public float PathT => _pathT;

    /// <summary>Current hover height above the ground.</summary>
    public float Height => _height;

    /// <summary>Measured route length in metres.</summary>
    public float PathLength => _pathLength;

    /// <summary>The direction the asteroid currently faces (before the model's axis correction).</summary>
    public Vector3 FaceDirection => _faceDir;

    /// <summary>The mode actually followed after resolving <see cref="PathMode.Auto"/>.</summary>
    public PathMode ResolvedMode => ResolveMode();

    protected override void Awake()
    {
        var body = Node.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        _spawnPos = _pos = Node.Position;
        var forward = Node.Forward;
        _faceDir = forward.LengthSquared() < 0.0001f ? Vector3.UnitZ : forward;
        _wavePhase = GameRandom.Range(0f, MathF.Tau);
        _wanderPhase = GameRandom.Range(0f, MathF.Tau);
        _pathT = GameRandom.Value;
        if (_pathT >= 1f) _pathT = 0f;
        _selfCols.Clear();
        Node.GetComponentsInChildren(_selfCols, includeInactive: true);
        RefreshPathCache();
        _height = EvaluateSpringHeight(_wavePhase);
        Snap();
    }

    /// <summary>Rebuilds the waypoint list and measures the route again (after the route was changed).</summary>
    public void RefreshPathCache()
    {
        _wp.Clear();
        foreach (var w in waypoints)
            if (EngineObject.Exists(w)) _wp.Add(w!);
        if (_wp.Count == 0 && EngineObject.Exists(pathRoot))
            for (int i = 0; i < pathRoot!.ChildCount; i++) _wp.Add(pathRoot.GetChild(i));
        _pathLength = MathF.Max(0.01f, MeasurePath());
    }

    /// <summary>Sets the route position and phases (scene set-up and tests); the asteroid snaps there.</summary>
    public void SetPhases(float pathT, float wavePhase, float wanderPhase)
    {
        _pathT = pathT;
        _wavePhase = wavePhase;
        _wanderPhase = wanderPhase;
        _height = EvaluateSpringHeight(_wavePhase);
        _heightVel = 0f;
        Snap();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        _pathT += moveSpeed / _pathLength * dt;
        _wavePhase += waveSpeed * dt;
        _wanderPhase += wanderSpeed * dt;
        _pathT = loop ? _pathT - MathF.Floor(_pathT) : Math.Clamp(_pathT, 0f, 1f);

        float old = _height;
        _height += (EvaluateSpringHeight(_wavePhase) - _height) * Math.Clamp(1f - MathF.Exp(-1.4f * followSmooth * dt), 0f, 1f);
        _heightVel = dt > 0.0001f ? (_height - old) / dt : 0f;

        SamplePath(out var p, out var f);
        var target = SampleGround(p) + Vector3.UnitY * _height + WanderOffset(f);
        _pos += (target - _pos) * Math.Clamp(1f - MathF.Exp(-followSmooth * dt), 0f, 1f);
        Node.Position = _pos;

        SamplePath(out _, out f);
        var flat = Flatten(f);
        float pitch = Math.Clamp(_heightVel * 0.08f, -0.35f, 0.35f);
        var c = Vector3.Normalize(flat + Vector3.UnitY * pitch);
        var desired = flat + (c - flat) * Math.Clamp(pitchFollow, 0f, 1f);
        desired = desired.LengthSquared() < 0.0001f ? _faceDir : Vector3.Normalize(desired);
        float turn = 1f - MathF.Exp(-turnSmooth * dt);
        _faceDir = Slerp(_faceDir, desired, turn);
        if (_faceDir.LengthSquared() < 0.0001f) return;
        var look = Rotations.LookRotation(_faceDir, Vector3.UnitY);
        if (Vector3.DistanceSquared(forwardAxis, Vector3.UnitZ) >= 1e-10f && forwardAxis.LengthSquared() > 0f)
            look *= Rotations.FromToRotation(Vector3.Normalize(forwardAxis), Vector3.UnitZ);
        Node.Rotation = Quaternion.Slerp(Node.Rotation, look, turn);
    }

    /// <summary>Keeps the hover band open and the model axis usable after a value was edited.</summary>
    public void OnValidate()
    {
        floatPeak = MathF.Max(floatPeak, floatValley + 0.05f);
        floatValley = MathF.Max(floatValley, 0.02f);
        if (forwardAxis.LengthSquared() < 0.0001f) forwardAxis = Vector3.UnitZ;
    }

    private void Snap()
    {
        SamplePath(out var p, out var f);
        var g = SampleGround(p);
        _pos = g + Vector3.UnitY * _height + WanderOffset(f);
        Node.Position = _pos;
        _faceDir = Flatten(f);
        Node.Rotation = Rotations.LookRotation(_faceDir, Vector3.UnitY);
    }

    private PathMode ResolveMode()
    {
        if (pathMode != PathMode.Auto) return pathMode;
        if (EngineObject.Exists(spline) && spline!.Count > 0) return PathMode.Spline;
        return _wp.Count >= 2 ? PathMode.Waypoints : PathMode.FreeOrbit;
    }

    private float MeasurePath()
    {
        var mode = ResolveMode();
        if (mode == PathMode.Waypoints && _wp.Count >= 2)
        {
            float sum = 0f;
            for (int i = 1; i < _wp.Count; i++) sum += Vector3.Distance(_wp[i - 1].Position, _wp[i].Position);
            if (loop) sum += Vector3.Distance(_wp[^1].Position, _wp[0].Position);
            return sum;
        }
        if (mode == PathMode.Spline && EngineObject.Exists(spline) && spline!.Count > 0)
            return spline.GetLength(Math.Clamp(splineIndex, 0, spline.Count - 1));
        return MathF.Tau * orbitRadius;
    }
}
