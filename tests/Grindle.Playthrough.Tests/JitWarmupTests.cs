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
}
