using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// Base of every collision shape on a node. The node's layer is the collider's layer and the node's pose
/// is its pose: a collider without a <see cref="Rigidbody"/> on its node or above is static and follows its
/// node when the node moves; with one, it is part of that body. Disabling the component (or deactivating
/// the node) takes the shape out of the world and ends its trigger overlaps.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;

    // Run-time links into the physics world; set while registered.
    internal PhysicsWorld? World;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal JBody? OwnBody;
    // A static collider switched off keeps its body and shapes here (out of the world's tree), so switching it
    // on again (a coil's pick sphere, many times a minute) re-adds them instead of making new ones.
    internal JBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;
    internal Rigidbody? Host;
    internal int SeenPose = int.MinValue;
    internal Vector3 SeenScale;
    internal Vector3 HostOffset;
    internal Quaternion HostRotation = Quaternion.Identity;
    internal bool ShapeDirty;

    /// <summary>A trigger reports overlaps and never pushes bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnFilterChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Host;

    /// <summary>The node's layer (0..31).</summary>
    public int Layer => Node.Layer;

    /// <summary>World-space bounding box of the shape (empty at the node's position while not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null || Shapes.Count == 0) return new Bounds(NodeOrNull?.Position ?? default, Vector3.Zero);
            World.SyncIfStale();
            var box = Shapes[0].WorldBoundingBox;
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>True for shapes that never join a moving body (triangle meshes, terrain).</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Shape centre in node space before scaling (the static body sits there).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Whether rotation applies to the shape (terrain stays axis-aligned).</summary>
    internal virtual bool FollowsRotation => true;

    /// <summary>Builds the Jitter shapes for the given world scale, centred on <see cref="LocalCenter"/>.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Shape settings changed: rebuild before the next step or query.</summary>
    protected void MarkShapeDirty()
    {
        // Also while out of the world: a parked body's shapes are then rebuilt when it comes back.
        ShapeDirty = true;
        World?.MarkStale();
    }

    // Made once: a fresh delegate per enable and per disable was garbage every time a pooled coil came and went.
    private Action<Node>? _onLayerChanged;

    protected internal override void OnEnable()
    {
        Node.LayerChanged += _onLayerChanged ??= OnNodeLayerChanged;
        PhysicsWorld.For(EngineContext.Current).Register(this);
    }

    protected internal override void OnDisable()
    {
        Node.LayerChanged -= _onLayerChanged;
        World?.Unregister(this);
    }

    protected internal override void OnDestroy() => ParkedIn?.DropParked(this);

    private void OnNodeLayerChanged(Node _) => World?.OnFilterChanged(this);
}
