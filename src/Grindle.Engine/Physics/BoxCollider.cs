/*
 * Supplies a box to the physics world: the setters store a value and mark the shape dirty, and
 * CreateShapes builds one Jitter box from size and scale, leaving the centre to LocalCenter.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Grindle.Engine.Physics;

/// <summary>A box in node space: centre and full size, scaled by the node's world scale.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // Mirrored scales lose their sign and flat sides keep a minimum thickness: size (2, 0, 1)
        // at scale (-1, 1, 3) gives (2, 1e-4, 3).
        var s = Vector3.Max(JitterMath.Abs(_size * scale), new Vector3(1e-4f));
        into.Add(new BoxShape(s.X, s.Y, s.Z));
    }
}
