using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

/// <summary>
/// The world's pair filters: statics never pair with statics; the layer matrix, triggers and bodies with
/// collisions off keep pairs from making contacts; triangle edges are smoothed so capsules do not snag.
/// Trigger overlaps are found separately (<see cref="PhysicsWorld"/>), since rejected pairs report nothing.
/// </summary>
internal sealed class PhysicsFilters : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _owner;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public PhysicsFilters(PhysicsWorld owner)
    {
        _owner = owner;
        TreeFilter = FilterTree;
    }

    public readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter;

    private static bool FilterTree(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb &&
            sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
            return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ca = PhysicsWorld.ColliderOf(sa);
        var cb = PhysicsWorld.ColliderOf(sb);
        if (ca is null || cb is null) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.Host is { DetectCollisions: false } || cb.Host is { DetectCollisions: false }) return false;
        return _owner.LayersCollide(ca.Node.Layer, cb.Node.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Pairs made before a layer, trigger or switch change are re-checked here, so a change bites at once.
        if (!Filter((IDynamicTreeProxy)shapeA, shapeB)) return false;
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
