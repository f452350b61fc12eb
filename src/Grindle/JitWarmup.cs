using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grindle.App;

/// <summary>
/// Compiles the game's own methods on a background thread while the game starts, so the first frame that
/// reaches a rarely used path (the first coil, the first sale, the first ad impression) does not stop to
/// compile it: those first-use compiles made single frames of 3–8 ms in the middle of play. Methods the
/// runtime cannot prepare ahead (open generics, abstract ones) are left to be compiled on first use as before.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int _started;

    /// <summary>Starts the background pass over the assemblies of the given types, once per process; returns at once.</summary>
    public static void Start(params Type[] fromAssembliesOf)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var assemblies = fromAssembliesOf.Select(t => t.Assembly).Distinct().ToArray();
        var thread = new Thread(() => PrepareQuietly(assemblies))
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    // Only a head start: whatever goes wrong here must never reach the game (an exception escaping a
    // background thread would end the process), and every method still compiles on first use.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types",
        Justification = "A failed head start changes nothing; the methods compile on first use.")]
    private static void PrepareQuietly(Assembly[] assemblies)
    {
        try { Prepare(assemblies); }
        catch (Exception) { }
    }

    /// <summary>Compiles every method it can in the assemblies; returns how many were prepared.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All))
                    if (TryPrepare(method.IsAbstract || method.ContainsGenericParameters ? null : method.MethodHandle)) prepared++;
                foreach (var ctor in type.GetConstructors(All))
                    if (!ctor.IsStatic && TryPrepare(ctor.MethodHandle)) prepared++;
            }
        }
        return prepared;
    }

    private static bool TryPrepare(RuntimeMethodHandle? handle)
    {
        if (handle is not { } h) return false;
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
