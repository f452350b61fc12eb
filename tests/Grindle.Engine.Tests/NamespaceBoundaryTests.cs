namespace Grindle.Engine.Tests;

/// <summary>
/// The folders' dependency rules, read from the source: no namespace of the engine or of the game takes
/// part in a cycle (e.g. rendering and physics both need the terrain, so it sits apart from both), and the
/// game's feature folders never reach up into the layers that assemble them (scenes, scripted players,
/// desktop input glue).
/// </summary>
public class NamespaceBoundaryTests
{
    private static readonly string Root = SourceDependencies.RepositoryRoot();

    /// <summary>
    /// The folders, each with its kernel: the engine's Core is used by every part and itself names a few of
    /// theirs (components hear triggers, the context holds the settings store), so its own uses do not count.
    /// </summary>
    public static TheoryData<string, string> SourceFolders => new()
    {
        { "src/Grindle.Engine", "Grindle.Engine.Core" },
        { "src/Grindle.Game", "" },
        { "src/Grindle.Engine.Raylib", "" },
    };

    [Theory]
    [MemberData(nameof(SourceFolders))]
    public void Namespaces_form_no_cycle(string folder, string kernel)
    {
        var deps = SourceDependencies.Scan(Path.Combine(Root, folder));
        if (kernel.Length > 0) deps.Edges[kernel].Clear();
        Assert.NotEmpty(deps.Namespaces);
        var cycles = deps.Cycles();
        Assert.True(cycles.Count == 0, $"namespace cycles in {folder}:\n{deps.Describe(cycles)}");
    }

    /// <summary>The game's assembling layers: everything may use the features, no feature may use these.</summary>
    private static readonly string[] AssemblingLayers = { "Grindle.Scenes", "Grindle.Autoplay", "Grindle.Desktop", "Grindle.Gallery" };

    [Fact]
    public void Game_features_never_use_the_layers_that_assemble_them()
    {
        var deps = SourceDependencies.Scan(Path.Combine(Root, "src/Grindle.Game"));
        var wrong = new List<string>();
        foreach (var (ns, uses) in deps.Edges)
        {
            if (IsAssembling(ns)) continue;
            foreach (var (used, file) in uses)
                if (IsAssembling(used)) wrong.Add($"{ns} -> {used}: {file}");
        }
        Assert.True(wrong.Count == 0, "features using an assembling layer:\n" + string.Join("\n", wrong));
    }

    private static bool IsAssembling(string ns) =>
        AssemblingLayers.Any(l => ns == l || ns.StartsWith(l + ".", StringComparison.Ordinal));
}
