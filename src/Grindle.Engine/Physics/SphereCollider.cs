/*
 * Supplies one physics sphere from a centre and a radius; setting either to a new value marks the
 * shape dirty, and CreateShapes sizes the sphere while LocalCenter reports its offset separately.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Grindle.Engine.Physics;

/// <summary>A sphere in node space; its radius scales with the largest axis of the node's world scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkShapeDirty(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var a = JitterMath.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5, since signs are dropped first; the 1e-4 floor
        // keeps the radius positive when the scale or radius is zero.
        float r = MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        into.Add(new SphereShape(r));
    }
}
