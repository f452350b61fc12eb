using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of contact (for sphere casts: the touched point on the collider).</summary>
    public Vector3 Point;
    /// <summary>Outward surface normal at the point, unit length.</summary>
    public Vector3 Normal;
    /// <summary>Distance along the cast direction from its origin (for sphere casts: the centre's travel).</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Node? Node => Collider?.NodeOrNull;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() => $"Hit({Collider}, {Distance:0.###} m at {Point})";
}
