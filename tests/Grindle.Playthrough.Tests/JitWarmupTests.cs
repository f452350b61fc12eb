using Grindle.App;
using Grindle.Engine.Core;
using Grindle.Scenes;

namespace Grindle.Playthrough.Tests;

public class JitWarmupTests
{
    // The warm-up runs at every launch on a background thread, where an exception would end the game: the
    // whole pass over the game's own assemblies must finish and compile their methods.
    [Fact]
    public void The_pass_over_the_games_assemblies_finishes_and_compiles_their_methods()
    {
        var assemblies = new[] { typeof(EngineContext).Assembly, typeof(GameScenes).Assembly, typeof(Grindle.Platform.JsonLinesFile).Assembly };
        int prepared = JitWarmup.Prepare(assemblies);
        int methods = assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                   System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
                                   System.Reflection.BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters));
        // Constructors count too, so the prepared number passes the methods' whenever nearly all of them compiled.
        Assert.True(prepared > methods * 0.9, $"{prepared} prepared of {methods} methods");
    }

    // The menu's code must come first in the pass, but nothing may be dropped or repeated on the way.
    [Fact]
    public void Listed_namespaces_go_first_in_their_order_and_every_type_stays_once()
    {
        var assemblies = new[] { typeof(EngineContext).Assembly, typeof(GameScenes).Assembly, typeof(Grindle.Platform.JsonLinesFile).Assembly };
        string[] first = { "Grindle.Monetisation", "Grindle.Platform" };
        var ordered = JitWarmup.InOrder(assemblies, first).ToList();

        var expected = assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters).ToHashSet();
        Assert.Equal(expected.Count, ordered.Count);
        Assert.True(expected.SetEquals(ordered));

        static int Rank(Type t) =>
            t.Namespace == "Grindle.Monetisation" ? 0 : t.Namespace?.StartsWith("Grindle.Platform", StringComparison.Ordinal) == true ? 1 : 2;
        var ranks = ordered.Select(Rank).ToList();
        Assert.Equal(ranks.OrderBy(r => r), ranks);
        Assert.Contains(0, ranks);
        Assert.Contains(1, ranks);
    }

    // The window binds its native calls on the warm-up thread: a missing library or entry point must not
    // escape it, and the window library's calls must be found (a first call in play left garbage behind).
    [Fact]
    public void The_window_librarys_native_calls_are_bound_ahead()
    {
        int bound = JitWarmup.PrelinkNativeCalls(new[] { typeof(Grindle.Engine.Raylib.RaylibBackend).Assembly });
        Assert.True(bound > 100, $"{bound} native calls bound");
    }

    // Interface implementations (an ad service's calls, a routine's MoveNext) are compiled by the pass too: the
    // runtime leaves them alone when they are prepared as the type's own methods, and they then compiled inside
    // the frame that first called them. After the pass, the first call through the interface compiles nothing.
    [Fact]
    public void The_pass_compiles_interface_implementations_so_their_first_call_compiles_nothing()
    {
        JitWarmup.Prepare(new[] { typeof(JitWarmupTests).Assembly });
        IWarmedProbe probe = new WarmedProbe();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int answer = probe.Answer(20);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(42, answer);
        Assert.Equal(0, compiled);
    }

    private interface IWarmedProbe
    {
        int Answer(int half);
    }

    private sealed class WarmedProbe : IWarmedProbe
    {
        public int Answer(int half) => half * 2 + 2;
    }
}
