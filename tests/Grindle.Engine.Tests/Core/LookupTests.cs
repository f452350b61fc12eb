/*
 * Checks how nodes, components and layer names are looked up. Build lays out a small tree with one
 * inactive branch, one active branch, a second root and a template, and the search tests compare
 * which Thing label comes back. Those tests go through EngineFixture, which keeps a context
 * current so that the static calls on Node and Component have a scene to search. The layer tests
 * need no scene: they make bare contexts, fill a LayerTable through NameGameLayers and read it
 * back through Layers or the table itself.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Thing : Component { public string label = ""; }

    // Root
    // ├── A (inactive)
    // │   └── Target  [Thing "deep-inactive"]
    // └── B
    //     ├── Target  [Thing "active"]
    //     └── C
    // Target (second root) [Thing "second-root"]
    private static void Build(Scene scene)
    {
        // Creation order matters here. A comes before B and Root before the second root, so a
        // depth-first search that counts inactive nodes meets "deep-inactive" first, and one that
        // skips them meets "active" first.
        var root = scene.CreateNode("Root");
        var a = scene.CreateNode("A", root);
        scene.CreateNode("Target", a).AddComponent<Thing>().label = "deep-inactive";
        a.SetActive(false);
        var b = scene.CreateNode("B", root);
        scene.CreateNode("Target", b).AddComponent<Thing>().label = "active";
        scene.CreateNode("C", b);
        scene.CreateNode("Target").AddComponent<Thing>().label = "second-root";
        scene.CreateTemplate("Template").AddComponent<Thing>().label = "template";
    }

    [Fact]
    public void Name_searches_include_inactive_nodes_and_go_depth_first()
    {
        using var f = new EngineFixture(Build);
        Assert.Equal("deep-inactive", Node.Find("Target")!.GetComponent<Thing>()!.label);
        Assert.Null(Node.Find("Template")); // templates are not part of the running scene
        var root = Node.Find("Root")!;
        Assert.Same(root, root.FindDeep("Root")); // the node itself first
        // Three nodes share the name Target, so the parent's name tells which one was found: the
        // one under A, although A is inactive.
        Assert.Equal("A", root.FindDeep("Target")!.Parent!.Name);
        Assert.Null(root.FindChild("Target")); // direct children only
        Assert.Equal("B", root.FindChild("B")!.Name);
        Assert.Equal("C", root.FindPath("B/C")!.Name);
    }

    [Fact]
    public void Type_searches_skip_inactive_nodes_unless_asked()
    {
        using var f = new EngineFixture(Build);
        Assert.Equal("active", Component.FindFirst<Thing>()!.label);
        Assert.Equal("deep-inactive", Component.FindFirst<Thing>(includeInactive: true)!.label);
        var root = Node.Find("Root")!;
        Assert.Equal("active", root.GetComponentInChildren<Thing>()!.label);
        Assert.Equal("deep-inactive", root.GetComponentInChildren<Thing>(includeInactive: true)!.label);
        // Two, not three: "deep-inactive" and "active" lie below Root, while "second-root" hangs
        // from a root of its own.
        Assert.Equal(2, root.GetComponentsInChildren<Thing>(includeInactive: true).Length);

        var c = Node.Find("C")!;
        // Added after the downward searches above, so that those ran with no Thing on Root. From
        // here on Root serves as the ancestor for the upward searches.
        var onRoot = root.AddComponent<Thing>();
        onRoot.label = "on-root";
        Assert.Same(onRoot, c.GetComponentInParent<Thing>());
        // This Target was never switched off itself; it counts as inactive because its parent A
        // is. The upward search therefore passes over the Thing on the starting node and ends at
        // Root.
        var inactiveTarget = root.FindDeep("Target")!;
        Assert.Same(onRoot, inactiveTarget.GetComponentInParent<Thing>()); // inactive levels are skipped
        Assert.Equal("deep-inactive", inactiveTarget.GetComponentInParent<Thing>(includeInactive: true)!.label);
    }

    [Fact]
    public void Destroyed_nodes_are_not_found()
    {
        using var f = new EngineFixture(Build);
        Node.Find("B")!.Destroy();
        Assert.NotNull(Component.FindFirst<Thing>()); // still there until the frame ends
        f.Frames(1);
        // B took its own Target with it and the one under A is still inactive, which leaves
        // "second-root" as the first active match.
        Assert.Equal("second-root", Component.FindFirst<Thing>()!.label);
    }

    /// <summary>
    /// The rows mix built-in names, which hold without any Define, with names added by
    /// NameGameLayers. The last row shows that case matters: "Player" is known, "player" gives -1.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Player", TestLayers.Player)]
    [InlineData("Tool", TestLayers.Tool)]
    [InlineData("SandCoil", TestLayers.SandCoil)]
    [InlineData("Ground", 10)]
    [InlineData("No Such Layer", -1)]
    [InlineData("", -1)]
    [InlineData("player", -1)]
    public void Layer_names_map_to_indices(string name, int expected)
    {
        var context = new EngineContext();
        // Layers is static and reads the table of the current context, so this one must stay
        // current until the test returns.
        using var _ = context.MakeCurrent();
        NameGameLayers(context);
        Assert.Equal(expected, Layers.NameToLayer(name));
        // Unknown names yield -1, which is no layer index, so the way back is checked for known
        // names alone.
        if (expected >= 0) Assert.Equal(name, Layers.LayerToName(expected));
    }

    [Fact]
    public void Layer_names_belong_to_the_engine_that_defined_them()
    {
        var named = new EngineContext();
        NameGameLayers(named);
        var other = new EngineContext();
        using (other.MakeCurrent())
        {
            Assert.Equal(-1, Layers.NameToLayer("Player"));
            Assert.Equal("", Layers.LayerToName(TestLayers.Player));
            // A name the engine doesn't know adds no bit: with "Player" undefined here the mask is
            // just bit 5, which is 32.
            Assert.Equal(1 << Layers.UI, Layers.GetMask("UI", "Player"));
        }
        using (named.MakeCurrent())
            Assert.Equal((1 << Layers.UI) | (1 << TestLayers.Player), Layers.GetMask("UI", "Player"));
        Assert.Equal(-1, Layers.NameToLayer("Player")); // no engine current: built-ins only
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
    }

    /// <summary>
    /// The first value is a description that names the case in the test results; the other two are
    /// the arguments for Define.
    /// </summary>
    public static TheoryData<string, int, string> BadLayerNames => new()
    {
        { "a built-in layer", Layers.UI, "Menus" },
        { "a second name for a layer", TestLayers.Player, "Hero" },
        { "a name already on another layer", 20, "Tool" },
        { "past the last layer", 32, "Far" },
        { "an empty name", 21, "" },
    };

    [Theory]
    [MemberData(nameof(BadLayerNames))]
    public void Naming_a_layer_wrongly_is_refused(string label, int layer, string name)
    {
        _ = label;
        var context = new EngineContext();
        NameGameLayers(context);
        var table = LayerTable.For(context);
        // ThrowsAny also accepts types derived from ArgumentException, so the cases may differ in
        // the exact exception they raise.
        Assert.ThrowsAny<ArgumentException>(() => table.Define(layer, name));
        table.Define(TestLayers.Player, "Player"); // the same name again is harmless
        // Shows that the refused call left the earlier entry for Player in place.
        Assert.Equal(TestLayers.Player, table.NameToLayer("Player"));
    }

    /// <summary>
    /// Writes to the table of the given context directly, so that context need not be current when
    /// this is called.
    /// </summary>
    private static void NameGameLayers(EngineContext context)
    {
        var table = LayerTable.For(context);
        table.Define(TestLayers.Player, "Player");
        table.Define(TestLayers.Tool, "Tool");
        table.Define(TestLayers.SandCoil, "SandCoil");
        table.Define(TestLayers.Ground, "Ground");
    }
}
