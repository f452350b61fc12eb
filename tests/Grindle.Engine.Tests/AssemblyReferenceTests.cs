/*
 * Keeps the engine assembly independent by reading the references in its compiled manifest.
 */
namespace Grindle.Engine.Tests;

public class AssemblyReferenceTests
{
    [Fact]
    public void Engine_knows_nothing_of_the_game_the_platform_or_the_window_library()
    {
        var refs = typeof(Grindle.Engine.Core.Node).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(refs, r => r is "Grindle.Game" or "Grindle.Platform" or "Grindle.Engine.Raylib" or "Grindle" or "Raylib-cs");
        Assert.DoesNotContain(refs, r => r!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        // Proves the list was really read; an empty one would pass both checks above.
        Assert.Contains(refs, r => r == "System.Runtime");
    }
}
