using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// Gives the physics library's contact bookkeeping room up front. A body's contacts, connections and island
/// members, and the world's per-step contact lists, live in collections that start empty and grow on the
/// first touch or the first step with more contacts than ever, so coils landing allocated in the middle of
/// play. The library offers no way to size them, so they are reached by name; if a later version renames
/// them, nothing is reserved and play is unchanged (<see cref="Available"/> tells).
/// </summary>
internal static class BodyContactReserve
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const int Contacts = 8;
    private const int Connections = 4;
    private const int IslandBodies = 8;
    private const int WorldEntries = 256;

    private static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Fields);

    // The world's lists and maps rebuilt each step from the live contacts.
    private static readonly FieldInfo?[] WorldFields =
        Array.ConvertAll(new[] { "sortedContacts", "islandRanges", "handleToIsland", "dispatchArbiters", "retiredArbiters", "islandPool" },
            name => typeof(World).GetField(name, Fields));

    // Per-thread queues of contacts to finish after the solve; the main thread steps the world.
    private static readonly FieldInfo?[] ThreadQueueFields =
        Array.ConvertAll(new[] { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" },
            name => typeof(World).GetField(name, Fields));

    /// <summary>True when this version of the library exposes every collection reserved here.</summary>
    public static bool Available =>
        ContactsField is not null && ConnectionsField is not null && IslandBodiesField is not null &&
        Array.TrueForAll(WorldFields, f => f is not null && Reservable(f.FieldType)) &&
        Array.TrueForAll(ThreadQueueFields, f => f?.FieldType == typeof(ThreadLocal<Queue<int>>));

    public static void Reserve(JBody body)
    {
        if (ContactsField?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(Contacts);
        if (ConnectionsField?.GetValue(body) is List<JBody> connections && connections.Capacity < Connections) connections.Capacity = Connections;
        if (body.Island is { } island && IslandBodiesField?.GetValue(island) is HashSet<JBody> members) members.EnsureCapacity(IslandBodies);
    }

    public static void Reserve(World world)
    {
        foreach (var field in WorldFields)
        {
            if (field?.GetValue(world) is not { } collection) continue;
            var type = collection.GetType();
            if (type.GetMethod("EnsureCapacity", new[] { typeof(int) }) is { } ensure) ensure.Invoke(collection, new object[] { WorldEntries });
            else if (type.GetProperty("Capacity") is { CanWrite: true } capacity && (int)capacity.GetValue(collection)! < WorldEntries)
                capacity.SetValue(collection, WorldEntries);
        }
        // Called on the thread that steps the world, so these are that thread's queues.
        foreach (var field in ThreadQueueFields)
            if (field?.GetValue(world) is ThreadLocal<Queue<int>> { Value: { } queue }) queue.EnsureCapacity(WorldEntries);
    }

    private static bool Reservable(Type type) =>
        type.GetMethod("EnsureCapacity", new[] { typeof(int) }) is not null || type.GetProperty("Capacity") is { CanWrite: true };
}
