namespace Grindle.Engine.Core;

/// <summary>Maps objects of a cloned subtree to their copies; references outside the subtree map to themselves.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject source, EngineObject copy) => _map[source] = copy;

    public bool Contains(EngineObject source) => _map.ContainsKey(source);

    /// <summary>The copy of <paramref name="source"/> when it is inside the cloned subtree, else <paramref name="source"/> itself.</summary>
    public T? Remap<T>(T? source) where T : EngineObject =>
        source is not null && _map.TryGetValue(source, out var copy) ? (T)copy : source;

    internal object? RemapObject(EngineObject source) => _map.TryGetValue(source, out var copy) ? copy : source;
}
