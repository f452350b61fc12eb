using System.Numerics;
using Grindle.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// The engine's physics: one Jitter2 world per engine context, created on first use. Colliders and bodies
/// register themselves when enabled. Each fixed step it brings static colliders and bodies up to date with
/// their nodes, applies forces and gravity, steps the world, writes dynamic poses back to nodes and
/// raises trigger enter/exit. Queries (see <see cref="Physics"/>) bring static colliders up to date once
/// per frame before the first query (call <see cref="Physics.SyncTransforms"/> after moving one mid-frame).
/// </summary>
public sealed partial class PhysicsWorld : EngineSubsystem, IDisposable
{
    private readonly EngineContext _context;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<Collider> _scratchColliders = new(32);
    private readonly List<Arbiter> _scratchArbiters = new(32);
    private readonly uint[] _collides = new uint[32];
    private readonly PhysicsFilters _filters;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _stale = true;
    private long _syncedFrame = -1;

    private PhysicsWorld(EngineContext context)
    {
        _context = context;
        Array.Fill(_collides, uint.MaxValue);
        // Deterministic solving: the same inputs give the same run in every process (regular mode differs
        // from process to process); it costs about a third more solver time, small at our body counts.
        _world = new World { SubstepCount = 1, Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic };
        _filters = new PhysicsFilters(this);
        _world.BroadPhaseFilter = _filters;
        _world.NarrowPhaseFilter = _filters;
        _world.DynamicTree.Filter = _filters.TreeFilter;
        InitQueries();
        ReserveContacts();
        QueryWarmUp.Run();
    }

    /// <summary>Contact records made and recycled at once so that play never grows the world's contact store.</summary>
    internal const int ReservedContacts = 256;

    /// <summary>
    /// The physics library files contacts in many small tables that each grow on their first entry, and a
    /// new pair (a coil landing on a cell of ground it never touched) lands in a table at random: about a
    /// dozen 160-byte allocations in a few minutes of play. Filling every table once and emptying it again
    /// leaves them sized, and the recycled records wait in the library's own pool.
    /// </summary>
    private void ReserveContacts()
    {
        var spare = new Arbiter[ReservedContacts];
        var nobody = _world.NullBody;
        for (int i = 0; i < spare.Length; i++)
        {
            // Identifiers from the top of the range: real shapes count up from the bottom and never get there.
            ulong id = ulong.MaxValue - 2UL * (ulong)i;
            _world.GetOrCreateArbiter(id - 1, id, nobody, nobody, out spare[i]);
        }
        for (int i = 0; i < spare.Length; i++) _world.Remove(spare[i]);
        BodyContactReserve.Reserve(_world);
    }

    /// <summary>The physics of <paramref name="context"/>, created and registered on first use.</summary>
    public static PhysicsWorld For(EngineContext context)
    {
        var w = context.GetSubsystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld(context);
            context.AddSubsystem(w);
        }
        return w;
    }

    internal static PhysicsWorld Current => For(EngineContext.Current);

    /// <summary>Physics steps after other subsystems' fixed work.</summary>
    public override int Order => EngineOrder.Physics;

    /// <summary>The world's gravity (m/s²) for every body with gravity on.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Deterministic solving (the default) gives identical results across runs and machines; regular mode is a little faster.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    internal World Jitter => _world;

    /// <summary>Registered colliders (for tests and diagnostics).</summary>
    public int ColliderCount => _colliders.Count;

    // ---------------------------------------------------------------- layer matrix

    public bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "A layer is 0..31.");
        if (ignore == !LayersCollide(a, b)) return;
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        // Contacts made under the old rule stay unless removed; drop those of every body on either layer.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int l = c.Node.Layer;
            if (l == a || l == b) DropContacts(c);
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        _colliders.Add(c);
        if (c is TerrainCollider t) _terrains.Add(t);
        Home(c);
        _stale = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        EndPairsOf(c);
        Detach(c, park: c is not TerrainCollider && !c.IsDestroyingOrGone);
        _colliders.Remove(c);
        if (c is TerrainCollider t) _terrains.Remove(t);
        c.World = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        var body = _world.CreateRigidBody();
        BodyContactReserve.Reserve(body);
        rb.Body = body;
        body.Tag = rb;
        body.AffectedByGravity = false; // gravity is applied with the forces, so it acts on the very next step
        body.Friction = rb.Friction;
        body.Position = rb.Node.Position.ToJ();
        body.Orientation = rb.Node.Rotation.ToJ();
        body.Velocity = rb.StoredVelocity.ToJ();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        rb.SeenPose = rb.Node.PoseVersion;
        _bodies.Add(rb);
        UpdateMotion(rb);

        // Colliders already in the world that now belong to this body move over to it.
        _scratchColliders.Clear();
        rb.Node.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.World == this && FindHost(c) == rb && c.Host != rb)
            {
                Detach(c);
                Home(c);
            }
        _scratchColliders.Clear();
        UpdateMass(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) Detach(c);
        _world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        // Its colliders become static (or join an enclosing body) until it comes back.
        foreach (var c in _scratchColliders)
            if (c.World == this) Home(c);
        _scratchColliders.Clear();
    }

    private static Rigidbody? FindHost(Collider c)
    {
        if (c.AlwaysStatic) return null;
        for (var n = c.Node; n is not null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>Puts a registered collider's shapes into the world: on its body, or on a static body of its own.</summary>
    private void Home(Collider c)
    {
        var node = c.Node;
        if (TryUnpark(c)) return;
        c.ShapeDirty = false;
        c.SeenScale = node.LossyScale;
        c.SeenPose = node.PoseVersion;
        c.Shapes.Clear();
        var host = FindHost(c);
        if (host is not null)
        {
            var bodyNode = host.Node;
            var inv = Quaternion.Inverse(bodyNode.Rotation);
            var relPos = Vector3.Transform(node.TransformPoint(c.LocalCenter) - bodyNode.Position, inv);
            var relRot = Quaternion.Normalize(inv * node.Rotation);
            c.HostOffset = relPos;
            c.HostRotation = relRot;
            c.CreateShapes(c.Shapes, c.SeenScale);
            bool offset = relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f;
            if (offset)
            {
                var m = JMatrix.CreateFromQuaternion(relRot.ToJ());
                var t = relPos.ToJ();
                for (int i = 0; i < c.Shapes.Count; i++) c.Shapes[i] = new TransformedShape(c.Shapes[i], t, m);
            }
            c.Host = host;
            host.Colliders.Add(c);
            if (c.Shapes.Count > 0) host.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            UpdateMass(host);
            return;
        }

        var body = _world.CreateRigidBody();
        BodyContactReserve.Reserve(body);
        body.MotionType = MotionType.Static; // before shapes, or statics pair with each other
        body.Tag = c;
        // Contacts take the larger friction of the two: statics have none, so each moving body's own rules.
        body.Friction = 0f;
        PlaceStatic(c, body);
        c.OwnBody = body;
        if (c is TerrainCollider terrain && (terrain.Stream = terrain.CreateStream(body)) is not null)
        {
            CoverTerrainAroundBodies();
            return;
        }
        c.CreateShapes(c.Shapes, c.SeenScale);
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    private static void PlaceStatic(Collider c, JBody body)
    {
        var node = c.Node;
        body.Position = node.TransformPoint(c.LocalCenter).ToJ();
        body.Orientation = (c.FollowsRotation ? node.Rotation : Quaternion.Identity).ToJ();
        c.SeenPose = node.PoseVersion;
    }

    /// <summary>A parked static body comes back with its shapes when nothing about the shape changed.</summary>
    private bool TryUnpark(Collider c)
    {
        var body = c.ParkedBody;
        if (body is null) return false;
        var node = c.Node;
        c.ParkedBody = null;
        c.ParkedIn = null;
        if (c.ShapeDirty || node.LossyScale != c.SeenScale || FindHost(c) is not null)
        {
            _world.Remove(body);
            return false;
        }
        PlaceStatic(c, body);
        for (int i = 0; i < c.Shapes.Count; i++) body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.OwnBody = body;
        return true;
    }

    /// <summary>A destroyed collider's parked body leaves the world for good.</summary>
    internal void DropParked(Collider c)
    {
        if (c.ParkedBody is { } body) _world.Remove(body);
        c.ParkedBody = null;
        c.ParkedIn = null;
        c.Shapes.Clear();
    }

    private void Detach(Collider c, bool park = false)
    {
        // Switched off (not destroyed, not re-homed): the body stays, out of the tree, for the next switch on.
        if (park && c.OwnBody is { } own)
        {
            for (int i = 0; i < c.Shapes.Count; i++) own.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            // Asleep at once: left awake, hundreds parked together (the coil pool) went to sleep a second
            // later in one step that allocated tens of kilobytes.
            own.SetActivationState(false);
            c.ParkedBody = own;
            c.ParkedIn = this;
            c.OwnBody = null;
            return;
        }
        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
            if (c is TerrainCollider terrain) terrain.Stream = null;
        }
        else if (c.Host is not null)
        {
            var host = c.Host;
            if (host.Body is not null && c.Shapes.Count > 0) host.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            host.Colliders.Remove(c);
            c.Host = null;
            UpdateMass(host);
        }
        c.Shapes.Clear();
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else
        {
            var inertia = new JSymmetricMatrix(rb.Mass, 0f, 0f, rb.Mass, 0f, rb.Mass);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
        body.AllowedMotion = rb.Axes;
    }

    internal void UpdateMotion(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.Axes;
        body.Damping = rb.DampingPerStep(_context.Time.FixedDeltaTime);
        body.SetActivationState(true);
    }

    /// <summary>A collider's layer or trigger flag, or a body's collision switch, changed: existing contacts must go.</summary>
    internal void OnFilterChanged(Collider c) => DropContacts(c);

    internal void OnFilterChanged(Rigidbody rb)
    {
        if (rb.Body is not null) DropContacts(rb.Body);
    }

    private void DropContacts(Collider c)
    {
        var body = c.OwnBody ?? c.Host?.Body;
        if (body is not null) DropContacts(body);
    }

    private void DropContacts(JBody body)
    {
        _scratchArbiters.Clear();
        foreach (var arb in body.Contacts) _scratchArbiters.Add(arb);
        foreach (var arb in _scratchArbiters)
        {
            arb.Body1.SetActivationState(true);
            arb.Body2.SetActivationState(true);
            _world.Remove(arb);
        }
        _scratchArbiters.Clear();
        body.SetActivationState(true);
    }

    internal void MarkStale() => _stale = true;

    /// <summary>A static shape's geometry changed in place: refit its box in the broad phase.</summary>
    internal void RefitShape(RigidBodyShape shape) => _world.DynamicTree.Update(shape);

    /// <summary>Collider of a Jitter shape, or null for shapes that are not ours.</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape)
    {
        var tag = shape.RigidBody?.Tag;
        if (tag is Collider c) return c;
        if (tag is Rigidbody rb) return rb.ColliderOf(shape);
        return null;
    }

    // ---------------------------------------------------------------- keeping up with nodes

    /// <summary>Before a query: static colliders follow their nodes once per frame, or at once after a change.</summary>
    internal void SyncIfStale()
    {
        long frame = _context.Time.FrameCount;
        if (!_stale && _syncedFrame == frame) return;
        SyncColliders();
        CoverTerrainAroundBodies();
        _syncedFrame = frame;
        _stale = false;
    }

    /// <summary>The terrain triangles under and around every body that can touch them are in the world.</summary>
    private void CoverTerrainAroundBodies()
    {
        if (_terrains.Count == 0) return;
        float dt = _context.Time.FixedDeltaTime;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var body = rb.Body;
            if (body is null || rb.IsKinematic || !rb.DetectCollisions || body.Shapes.Count == 0) continue;
            var min = new JVector(float.MaxValue);
            var max = new JVector(float.MinValue);
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var box = shapes[s].WorldBoundingBox;
                min = JVector.Min(min, box.Min);
                max = JVector.Max(max, box.Max);
            }
            // Two steps of travel ahead, so a fast body never reaches ground that is not there yet.
            var travel = body.Velocity * (2f * dt);
            min = JVector.Min(min, min + travel);
            max = JVector.Max(max, max + travel);
            for (int i = 0; i < _terrains.Count; i++) _terrains[i].Stream?.Cover(min, max, TerrainStream.CastMargin);
        }
    }

    /// <summary>Length of each piece of a sweep that gets its own box of terrain cells.</summary>
    private const float CoverPieceMeters = 4f;

    /// <summary>
    /// The terrain triangles a sphere swept from <paramref name="origin"/> may touch are in the world, over the
    /// first 64 m of the sweep (the game's casts are a few metres; farther ground is there only near bodies).
    /// The sweep is covered piece by piece: one box around a long slanting cast took in a square of cells
    /// (over a thousand, some 2,500 triangles added in one frame and the broad phase's arrays doubled), while
    /// boxes along it take in a band a few cells wide that still holds the whole swept sphere.
    /// </summary>
    internal void CoverTerrainAlong(Vector3 origin, Vector3 direction, float reach, float radius)
    {
        if (_terrains.Count == 0) return;
        float length = MathF.Min(reach, 64f);
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / CoverPieceMeters));
        float step = length / pieces;
        var r = new Vector3(radius);
        for (int p = 0; p < pieces; p++)
        {
            var a = origin + direction * (step * p);
            var b = origin + direction * (step * (p + 1));
            var min = (Vector3.Min(a, b) - r).ToJ();
            var max = (Vector3.Max(a, b) + r).ToJ();
            for (int i = 0; i < _terrains.Count; i++) _terrains[i].Stream?.Cover(min, max, TerrainStream.CastMargin);
        }
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var node = c.Node;
            if (!c.ShapeDirty && node.PoseVersion == c.SeenPose) continue;
            if (c.ShapeDirty || node.LossyScale != c.SeenScale)
            {
                Detach(c);
                Home(c);
                continue;
            }
            if (c.OwnBody is not null)
            {
                PlaceStatic(c, c.OwnBody);
            }
            else if (c.Host is not null && node != c.Host.Node)
            {
                // A child collider that moved relative to its body is re-attached at its new offset.
                var bodyNode = c.Host.Node;
                var inv = Quaternion.Inverse(bodyNode.Rotation);
                var relPos = Vector3.Transform(node.TransformPoint(c.LocalCenter) - bodyNode.Position, inv);
                var relRot = Quaternion.Normalize(inv * node.Rotation);
                if (Vector3.DistanceSquared(relPos, c.HostOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.HostRotation)) < 0.99999f)
                {
                    Detach(c);
                    Home(c);
                }
                else c.SeenPose = node.PoseVersion;
            }
            else c.SeenPose = node.PoseVersion;
        }
    }

    public override void FixedStep(float fixedDeltaTime)
    {
        SyncColliders();
        PreStepBodies(fixedDeltaTime);
        CoverTerrainAroundBodies();
        _world.Step(fixedDeltaTime, multiThread: false);
        for (int i = 0; i < _terrains.Count; i++) _terrains[i].Stream?.EndStep();
        PostStepBodies();
        _syncedFrame = _context.Time.FrameCount;
        _stale = false;
        UpdateTriggers();
    }

    private void PreStepBodies(float dt)
    {
        var g = _gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var node = rb.Node;
            rb.Driven = false;
            if (node.PoseVersion != rb.SeenPose)
            {
                var target = node.Position;
                var targetRot = node.Rotation;
                if (rb.IsKinematic && rb.DetectCollisions)
                {
                    // Moved by its node: sweep there by velocity over the step so contacts respond.
                    rb.Driven = true;
                    rb.DriveRestoreVelocity = body.Velocity.ToV();
                    body.Velocity = ((target - body.Position.ToV()) / dt).ToJ();
                    body.Orientation = targetRot.ToJ();
                    body.SetActivationState(true);
                }
                else
                {
                    body.Position = target.ToJ();
                    body.Orientation = targetRot.ToJ();
                    body.SetActivationState(true);
                }
                rb.SeenPose = node.PoseVersion;
            }
            if (rb.IsKinematic)
            {
                rb.PendingAcceleration = Vector3.Zero;
                continue;
            }
            var a = rb.PendingAcceleration;
            rb.PendingAcceleration = Vector3.Zero;
            if (a != Vector3.Zero) body.SetActivationState(true);
            if (rb.UseGravity) a += g;
            // Straight into the body's data: the Velocity setter would reset its sleep timer every step.
            if (body.IsActive && a != Vector3.Zero) body.Data.Velocity += (a * dt).ToJ();
        }
    }

    private void PostStepBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var node = rb.Node;
            if (rb.Driven)
            {
                body.Position = node.Position.ToJ();
                body.Velocity = rb.DriveRestoreVelocity.ToJ();
                rb.Driven = false;
                continue;
            }
            if (!body.IsActive)
            {
                // Asleep: it is at rest, whatever the last step left in its velocity.
                body.Data.Velocity = JVector.Zero;
                body.Data.AngularVelocity = JVector.Zero;
                continue;
            }
            node.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SeenPose = node.PoseVersion;
        }
    }

    public override void Shutdown() => Dispose();

    /// <summary>Frees the solver's native buffers; safe to call more than once.</summary>
    public void Dispose() => _world.Dispose();
}
