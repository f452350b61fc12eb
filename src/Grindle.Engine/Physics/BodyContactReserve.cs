using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// Gives the physics library's contact bookkeeping room up front. A body's contacts, connections and island
/// members, and the world's per-step contact lists, live in collections that start empty and grow on the
/// first touch or the first step with more contacts than ever, so coils landing allocated in the middle of
/// play. The library offers no way to size them, so they are reached by name through accessors bound when
/// the game is compiled (nothing is looked up at run time, so a trimmed build reaches them too); if a later
/// version renames them, nothing is reserved and play is unchanged (<see cref="Available"/> tells).
/// </summary>
internal static class BodyContactReserve
{
    private const int Contacts = 8;
    private const int Connections = 4;
    private const int IslandBodies = 8;
    private const int WorldEntries = 256;
    private const int PooledArbiters = 512;

    private static bool? _available;

    /// <summary>True when this version of the library has every collection reserved here.</summary>
    public static bool Available => _available ??= Probe();

    public static void Reserve(JBody body)
    {
        if (!Available) return;
        BodyContacts(body).EnsureCapacity(Contacts);
        var connections = BodyConnections(body);
        if (connections.Capacity < Connections) connections.Capacity = Connections;
        if (body.Island is { } island) IslandMembers(island).EnsureCapacity(IslandBodies);
    }

    public static void Reserve(World world)
    {
        if (!Available) return;
        Grow(SortedContacts.GetValue(world));
        Grow(IslandRanges.GetValue(world));
        HandleToIsland(world).EnsureCapacity(WorldEntries);
        DispatchArbiters(world).EnsureCapacity(WorldEntries);
        FillArbiterPool(ArbiterPool(world));
        RetiredArbiters(world).EnsureCapacity(WorldEntries);
        IslandPool(world).EnsureCapacity(WorldEntries);
        IslandsToSleep(world).EnsureCapacity(WorldEntries);
        TreeScratch(world.DynamicTree).EnsureCapacity(WorldEntries);
        TreeFreeNodes(world.DynamicTree).EnsureCapacity(WorldEntries);
        TreeQueue(world.DynamicTree).EnsureCapacity(WorldEntries);
        // Called on the thread that steps the world, so these are that thread's queues.
        DeferredContacts(world).Value?.EnsureCapacity(WorldEntries);
        DeferredConstraints(world).Value?.EnsureCapacity(WorldEntries);
        DeferredSmallConstraints(world).Value?.EnsureCapacity(WorldEntries);
    }

    /// <summary>
    /// Contacts that begin take their arbiter from the world's pool, or make one. The library locks an arbiter
    /// while it updates its contact, and a body's set of contacts has hashed it by then: an object locked after it
    /// was hashed needs an entry of the runtime's lock table, which the native build makes as an object (64 B, a
    /// coil landing in play) where the development build keeps it outside the heap. The pool's arbiters are made
    /// here, hashed and locked once, so each has its entry before play; the library gives them their bodies and
    /// contact when it takes them, and puts them back when the contact ends.
    /// </summary>
    private static void FillArbiterPool(Stack<Arbiter> pool)
    {
        pool.EnsureCapacity(PooledArbiters);
        while (pool.Count < PooledArbiters)
        {
            var arbiter = new Arbiter();
            _ = RuntimeHelpers.GetHashCode(arbiter);
            Monitor.Enter(arbiter);
            Monitor.Exit(arbiter);
            pool.Push(arbiter);
        }
    }

    // The world's two lists of its own private entry types, sized through the list type's own method.
    private static readonly FieldInfo SortedContacts = typeof(World).GetField("sortedContacts", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo IslandRanges = typeof(World).GetField("islandRanges", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly MethodInfo EnsureListCapacity = typeof(List<>).GetMethod(nameof(List<int>.EnsureCapacity))!;

    private static void Grow(object? value)
    {
        if (value is null || !value.GetType().IsGenericType) return;
        var ensure = MethodBase.GetMethodFromHandle(EnsureListCapacity.MethodHandle, value.GetType().TypeHandle);
        ensure?.Invoke(value, new object[] { WorldEntries });
    }

    // Touches every accessor once on an empty world: a renamed or retyped member fails here, not mid-play.
    private static bool Probe()
    {
        try
        {
            var world = new World();
            var body = world.CreateRigidBody();
            _ = BodyContacts(body).Count + BodyConnections(body).Count;
            if (body.Island is { } island) _ = IslandMembers(island).Count;
            if (SortedContacts is null || IslandRanges is null) return false;
            _ = IslandsToSleep(world).Count + TreeScratch(world.DynamicTree).Count + TreeFreeNodes(world.DynamicTree).Count + TreeQueue(world.DynamicTree).Count;
            _ = ArbiterPool(world).Count;
            _ = HandleToIsland(world).Count + DispatchArbiters(world).Count + RetiredArbiters(world).Count + IslandPool(world).Count;
            _ = DeferredContacts(world).IsValueCreated | DeferredConstraints(world).IsValueCreated | DeferredSmallConstraints(world).IsValueCreated;
            world.Dispose();
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> BodyConnections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandMembers(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsToSleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "tempList")]
    private static extern ref List<IDynamicTreeProxy> TreeScratch(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> TreeFreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "priorityQueue")]
    private static extern ref PriorityQueue<int, double> TreeQueue(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);
}
