/*
 * Serves as an ordered key for one trigger overlap, with equality and hash both resting on object
 * identity.
 */
using System.Runtime.CompilerServices;

namespace Grindle.Engine.Physics;

/// <summary>A trigger and a collider overlapping it (compared by identity).</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
    }

    public readonly Collider Trigger;
    public readonly Collider Other;

    public bool Involves(Collider c) => ReferenceEquals(Trigger, c) || ReferenceEquals(Other, c);

    /// <summary>
    /// Order counts: (A, B) and (B, A) are different pairs.
    /// </summary>
    public bool Equals(ColliderPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    /// <summary>
    /// Ignores any GetHashCode override so it agrees with Equals; multiplying one side makes
    /// swapped pairs usually hash differently.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(Trigger) * 397 ^ RuntimeHelpers.GetHashCode(Other);
}
