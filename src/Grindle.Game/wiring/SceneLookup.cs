using Grindle.Engine.Core;

using Grindle.Wiring;

namespace Grindle.Wiring;

/// <summary>
/// The look-ups a component falls back on when its scene builder left a reference empty (the first component
/// of a kind in the loaded scenes, a node by name). Builders hand every feature its collaborators; a scene that
/// does not (a test rig, a hand-made scene) still works, and the log says once per engine which reference of
/// which component was looked up.
/// </summary>
public static class SceneLookup
{
    /// <summary>The first <typeparamref name="T"/> in the loaded scenes for <paramref name="owner"/>'s empty <paramref name="field"/>.</summary>
    public static T? First<T>(object owner, string field, bool includeInactive = true) where T : class
    {
        var found = Component.FindFirst<T>(includeInactive);
        if (found is not null) Note(owner, field);
        return found;
    }

    /// <summary>A node found by name, scene-wide and inactive ones included, for <paramref name="owner"/>'s empty <paramref name="field"/>.</summary>
    public static Node? Named(Component owner, string field, string name)
    {
        var found = Node.Find(name);
        if (found is not null) Note(owner, field);
        return found;
    }

    /// <summary>A reference found some other way (below a node the component already has), noted like the rest.</summary>
    public static T? Noted<T>(Component owner, string field, T? found) where T : class
    {
        if (found is not null) Note(owner, field);
        return found;
    }

    private static void Note(object owner, string field)
    {
        var context = EngineContext.CurrentOrNull;
        if (context is null) return;
        var seen = context.GetService<Seen>();
        if (seen is null) context.SetService(seen = new Seen());
        if (!seen.Keys.Add((owner.GetType(), field))) return;
        Log.Info($"{owner.GetType().Name}: {field} was not wired by the scene — looked it up.");
    }

    private sealed class Seen
    {
        public readonly HashSet<(Type, string)> Keys = new();
    }
}
