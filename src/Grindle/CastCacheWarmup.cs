using System.Reflection;

namespace Grindle.App;

/// <summary>
/// Grows the runtime's cast cache to its full size at start-up. The cache is one table for the whole process
/// (the type pairs that casts have looked up); it doubles from 128 to 4,096 entries as new pairs come in, and
/// the thread whose look-up finds its bucket full pays for the bigger table, up to 98 KB at once. In play that
/// thread was the main one, the first time an ad or a panel came up, in about one run in three: where an entry
/// lands depends on where the types sit in memory. Looking up a few thousand distinct type pairs here, on the
/// background warm-up thread, leaves the table at its largest in about a millisecond; a full table only
/// replaces entries and never allocates again.
/// </summary>
internal static class CastCacheWarmup
{
    /// <summary>Types per side: 80 × 80 distinct pairs, three times the 2,048 that cannot fit before the last growth.</summary>
    public const int Side = 80;

    /// <summary>Looks up every pair among up to <see cref="Side"/> types of the assemblies; returns how many pairs.</summary>
    public static int Fill(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>(Side);
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.ContainsGenericParameters || type.IsPointer || type.IsByRef) continue;
                types.Add(type);
                if (types.Count == Side) break;
            }
            if (types.Count == Side) break;
        }
        int pairs = 0;
        foreach (var target in types)
            foreach (var source in types)
            {
                if (target == source) continue;
                // Asks the runtime whether one type converts to the other: the answer goes into the cache.
                _ = target.IsAssignableFrom(source);
                pairs++;
            }
        return pairs;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }
}
