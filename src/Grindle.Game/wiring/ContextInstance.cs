using Grindle.Engine.Core;

namespace Grindle.Wiring;

/// <summary>
/// The one way the game's single-instance components are reached (<c>AudioManager.Instance</c>,
/// <c>CashRewardHud.Instance</c>, …): a slot per component kind in the engine context, so two engines in one
/// process, as in the tests, never see each other's. A destroyed or going instance reads as none.
/// </summary>
internal static class ContextInstance
{
    public static T? Get<T>() where T : Component
    {
        var c = EngineContext.CurrentOrNull?.GetService<Holder<T>>()?.Value;
        return c is { IsDestroying: false, IsAlive: true } ? c : null;
    }

    /// <summary>The held instance, or else the first one in the loaded scenes (then held) — for kinds found on demand.</summary>
    public static T? GetOrFind<T>(bool includeInactive = false) where T : Component
    {
        if (EngineContext.CurrentOrNull is null) return null;
        var held = Get<T>();
        if (held is not null) return held;
        var found = Component.FindFirst<T>(includeInactive);
        if (found is not null) Set(found);
        return found;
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
