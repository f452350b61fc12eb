using Grindle.Engine.Core;

namespace Grindle.Engine.Physics;

/// <summary>Base of every collision shape on a node. The node's layer is the collider's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes bodies.</summary>
    public bool IsTrigger { get; set; }
}
