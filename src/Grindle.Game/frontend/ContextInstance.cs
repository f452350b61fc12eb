using Grindle.Engine.Core;

namespace Grindle.FrontEnd;

/// <summary>
/// The single live instance of a component kind, kept per engine context (so two engines in one process, as in
/// the tests, never see each other's). A destroyed or going instance reads as none.
/// </summary>
internal static class ContextInstance
{
    public static T? Get<T>() where T : Component
    {
        var c = EngineContext.CurrentOrNull?.GetService<Holder<T>>()?.Value;
        return c is { IsDestroying: false } ? c : null;
    }

    public static void Set<T>(T? value) where T : Component
    {
        var context = EngineContext.CurrentOrNull;
        if (context is null) return;
        var holder = context.GetService<Holder<T>>();
        if (holder is null) context.SetService(holder = new Holder<T>());
        holder.Value = value;
    }

    /// <summary>Clears the slot if <paramref name="value"/> holds it.</summary>
    public static void Release<T>(T value) where T : Component
    {
        var holder = EngineContext.CurrentOrNull?.GetService<Holder<T>>();
        if (holder is not null && holder.Value == value) holder.Value = null;
    }

    private sealed class Holder<T> where T : Component
    {
        public T? Value;
    }
}
