using System.Diagnostics.CodeAnalysis;

namespace Grindle.Engine.Core;

/// <summary>
/// Base of everything the engine owns (nodes, components). Destruction is deferred to the end of the
/// frame, so game code asks <see cref="IsAlive"/> rather than comparing with null. Public methods are kept in
/// a trimmed build: scene-authored calls find them by name.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class EngineObject
{
    internal bool Destroyed;
    internal bool DestroyQueued;

    /// <summary>False once the object has been destroyed (after the end-of-frame flush).</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>True when the object has been asked to go (it is gone at the end of the frame).</summary>
    public bool IsDestroying => DestroyQueued || Destroyed;

    /// <summary>Null-safe liveness check: false for null and for destroyed objects.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.Destroyed;
}
