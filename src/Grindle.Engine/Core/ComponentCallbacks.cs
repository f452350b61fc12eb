/*
 * Works out by reflection which of the three frame methods a component type overrides, and caches
 * the answer per type as bit flags, the form ComponentRegistry.Run tests before each call.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Grindle.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, so the loop skips empty calls.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,

    All = Update | LateUpdate | FixedUpdate,
}

internal static class ComponentCallbacksExtensions
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both compute it; the result depends only on the type, so
    /// keeping either one is equivalent.
    /// </summary>
    public static ComponentCallbacks For([DynamicallyAccessedMembers(Methods)] Type type) =>
        Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, Compute(type));

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static ComponentCallbacks Compute([DynamicallyAccessedMembers(Methods)] Type type)
    {
        // Overriding Update and FixedUpdate gives 1 | 4 = 5.
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) result |= ComponentCallbacks.FixedUpdate;
        return result;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        // Matching on no parameters keeps an overload such as Update(int) from being picked or
        // making the lookup ambiguous.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, which rules out a method hiding it with
        // "new"; the last test rules out one inherited unchanged. An override in an intermediate
        // base class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
