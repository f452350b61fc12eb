using System.Numerics;
using Grindle.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Grindle.Engine.Physics;

/// <summary>
/// An upright capsule along the node's Y axis: <see cref="Height"/> is the full height including both
/// caps (never less than the diameter), <see cref="Radius"/> scales with the larger of X and Z scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var a = JitterMath.Abs(scale);
        float r = MathF.Max(_radius * MathF.Max(a.X, a.Z), 1e-4f);
        float h = MathF.Max(_height * a.Y, 2f * r);
        into.Add(new CapsuleShape(r, MathF.Max(h - 2f * r, 1e-4f)));
    }
}
