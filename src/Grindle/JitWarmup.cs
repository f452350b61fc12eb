using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grindle.App;

/// <summary>
/// Compiles the game's own methods on background threads while the game starts, so the first frame that
/// reaches a rarely used path (the first coil, the first sale, the first ad impression) does not stop to
/// compile it: those first-use compiles made single frames of 3–8 ms in the middle of play. Methods the
/// runtime cannot prepare ahead (open generics, abstract ones) are left to be compiled on first use as before.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int _started;
    private static readonly ManualResetEventSlim Done = new(false);

    /// <summary>
    /// Waits until the background pass has finished, at most <paramref name="max"/>; true at once when no pass
    /// was started. For scene loads, which are pauses already.
    /// </summary>
    public static bool WaitUntilDone(TimeSpan max) => Volatile.Read(ref _started) == 0 || Done.Wait(max);

    /// <summary>
    /// Starts the background pass over the assemblies of the given types, once per process; returns at once;
    /// with <paramref name="nativeCalls"/> it also binds their native calls (see <see cref="PrelinkNativeCalls"/>).
    /// Types in namespaces starting with one of <paramref name="first"/> go first, in that order: a headless
    /// run reaches the menu's ad and profile code well within the pass, so that code must not wait behind
    /// the rest of the game.
    /// </summary>
    public static void Start(IReadOnlyList<string> first, bool nativeCalls, params Type[] fromAssembliesOf)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var assemblies = fromAssembliesOf.Select(t => t.Assembly).Distinct().ToArray();
        var thread = new Thread(() => PrepareQuietly(assemblies, first, nativeCalls))
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Spare cores share the pass (with every method compiled once, optimised, it is a second or two of work alone).</summary>
    private static int Workers => Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 4);

    // Only a head start: whatever goes wrong here must never reach the game (an exception escaping a
    // background thread would end the process), and every method still compiles on first use.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types",
        Justification = "A failed head start changes nothing; the methods compile on first use.")]
    private static void PrepareQuietly(Assembly[] assemblies, IReadOnlyList<string> first, bool nativeCalls)
    {
        try
        {
            CastCacheWarmup.Fill(assemblies);
            Prepare(assemblies, first);
            // Only with a window: a headless run never loads the window and GL libraries at all.
            if (nativeCalls) PrelinkNativeCalls(assemblies);
        }
        catch (Exception) { }
        finally { Done.Set(); }
    }

    /// <summary>
    /// Compiles every method it can in the assemblies (on <see cref="Workers"/> threads), types of the
    /// <paramref name="first"/> namespaces first; returns how many were prepared.
    /// </summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, IReadOnlyList<string>? first = null)
    {
        // Workers take whole types in order and look their methods up themselves: listing every method of
        // the game before compiling the first took as long as the splash, so the menu's code was not ready.
        var types = InOrder(assemblies, first ?? Array.Empty<string>());
        int next = -1, prepared = 0;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < types.Count; i = Interlocked.Increment(ref next))
            {
                foreach (var method in types[i].GetMethods(All))
                    if (!method.IsAbstract && !method.ContainsGenericParameters && TryPrepare(method.MethodHandle))
                        Interlocked.Increment(ref prepared);
                foreach (var ctor in types[i].GetConstructors(All))
                    if (!ctor.IsStatic && TryPrepare(ctor.MethodHandle)) Interlocked.Increment(ref prepared);
                Interlocked.Add(ref prepared, PrepareInterfaceMethods(types[i]));
            }
        }
        var helpers = new Thread[Workers - 1];
        for (int t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(WorkQuietly) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
            helpers[t].Start();
        }
        Work();
        foreach (var t in helpers) t.Join();
        return prepared;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types",
            Justification = "A failed head start changes nothing; the methods compile on first use.")]
        void WorkQuietly()
        {
            try { Work(); }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// The type's own implementations of its interfaces, prepared through the interface map: the same methods
    /// listed with the type's own are left uncompiled by the runtime (an ad service's calls, a routine's
    /// MoveNext, the prefs store's Save), and each then compiled inside the frame that first called it.
    /// </summary>
    private static int PrepareInterfaceMethods(Type type)
    {
        if (type.IsInterface) return 0;
        int prepared = 0;
        foreach (var iface in type.GetInterfaces())
        {
            InterfaceMapping map;
            try { map = type.GetInterfaceMap(iface); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { continue; }
            foreach (var method in map.TargetMethods)
                if (method.DeclaringType == type && !method.IsAbstract && !method.ContainsGenericParameters && TryPrepare(method.MethodHandle))
                    prepared++;
        }
        return prepared;
    }

    /// <summary>
    /// Binds every native call of the assemblies and of the window library ahead of use: a native call's first
    /// use bound it then, and some left a small object behind (the first outline's stencil call, the first
    /// plain rectangle drawn) in the middle of play.
    /// </summary>
    public static int PrelinkNativeCalls(IEnumerable<Assembly> assemblies)
    {
        int bound = 0;
        var all = new List<Assembly>(assemblies) { typeof(Raylib_cs.Raylib).Assembly };
        foreach (var type in InOrder(all.Distinct(), Array.Empty<string>()))
            foreach (var method in type.GetMethods(All))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or ArgumentException)
                {
                    // A library or entry point this machine lacks is reported at its first real call, as before.
                }
            }
        return bound;
    }

    /// <summary>The assemblies' closed types, those of the listed namespaces first (stable otherwise).</summary>
    public static List<Type> InOrder(IEnumerable<Assembly> assemblies, IReadOnlyList<string> first)
    {
        // Plain lists, no sorting helpers: this runs before anything is compiled, so every generic helper
        // used here would itself first have to be compiled.
        var buckets = new List<Type>[first.Count + 1];
        for (int b = 0; b < buckets.Length; b++) buckets[b] = new List<Type>(b == first.Count ? 4096 : 256);
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
                if (type is not null && !type.ContainsGenericParameters) buckets[Rank(type.Namespace ?? "", first)].Add(type);
        }
        var all = buckets[0];
        for (int b = 1; b < buckets.Length; b++) all.AddRange(buckets[b]);
        return all;
    }

    private static int Rank(string ns, IReadOnlyList<string> first)
    {
        for (int i = 0; i < first.Count; i++)
            if (ns == first[i] || (ns.Length > first[i].Length && ns[first[i].Length] == '.' && ns.StartsWith(first[i], StringComparison.Ordinal)))
                return i;
        return first.Count;
    }

    private static bool TryPrepare(RuntimeMethodHandle h)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(h);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException
                                       or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // A method the runtime will not compile ahead (an interop stub, say) is compiled on first use.
            return false;
        }
    }
}
