/*
 * Checks what Node.Instantiate carries from a template tree into its copy. The first test fills a
 * Holder on the root and an Other on a child, clones the tree at a world pose, then compares the
 * two field by field: references into the tree must point at the copy's own nodes and components,
 * references out of it stay as they were. It ends by changing the copy to show the template holds
 * separate data. The second test covers the overload that takes a parent.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Implementing ISettingsRecord sets this apart from Shared: the clone gets its own Slot, with
    /// marker remapped like a component's field.
    /// </summary>
    public sealed class Slot : ISettingsRecord
    {
        public string name = "";
        public float radius;
        public Node? marker;
    }

    /// <summary>
    /// A plain class without ISettingsRecord, so template and copy end up holding the same
    /// instance.
    /// </summary>
    public sealed class Shared
    {
        public int value;
    }

    private sealed class Holder : Component
    {
        public Node? inside;
        public Node? outside;
        public List<Node> list = new();
        public Slot[] slots = Array.Empty<Slot>();
        public Shared? shared;
        public float speed { get; set; }
        /// <summary>
        /// The attribute gets this private field copied; _runtime lacks it and is back at 0 in the
        /// clone.
        /// </summary>
        [SerializeField] private int _hidden;
        private int _runtime;
        public event Action? Fired;

        public int Hidden { get => _hidden; set => _hidden = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }
        public bool HasListeners => Fired is not null;
    }

    private sealed class Other : Component
    {
        public Holder? back;
    }

    [Fact]
    public void Clone_copies_the_tree_and_remaps_references_inside_it()
    {
        using var f = new EngineFixture();
        var outsideNode = new Node("Outside");
        var shared = new Shared { value = 5 };

        var t = f.Scene.CreateTemplate("Bottle");
        t.Tag = "Coil";
        t.Layer = TestLayers.SandCoil;
        var cap = new Node("Cap", t) { LocalPosition = new Vector3(0, 1, 0) };
        var pick = new Node("Pick", t);
        pick.SetActive(false);
        var h = t.AddComponent<Holder>();
        var other = cap.AddComponent<Other>();
        // Points from child up to root, so remapping has to work for components and against the
        // tree's direction too.
        other.back = h;
        h.inside = cap;
        h.outside = outsideNode;
        h.list.Add(cap);
        // One inner and one outer node in the same list: entries are remapped one by one.
        h.list.Add(outsideNode);
        h.slots = new[] { new Slot { name = "a", radius = 0.5f, marker = pick } };
        h.shared = shared;
        h.speed = 3f;
        h.Hidden = 9;
        h.Runtime = 4;
        // Without a listener here, the HasListeners check on the copy would pass trivially.
        h.Fired += () => { };

        var copy = Node.Instantiate(t, new Vector3(10, 0, 0), Rotations.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>()!;
        var copyCap = copy.FindChild("Cap")!;

        Assert.Equal("Bottle", copy.Name);
        Assert.Equal("Coil", copy.Tag);
        Assert.Equal(TestLayers.SandCoil, copy.Layer);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.FindChild("Pick")!.ActiveSelf);
        Assert.NotSame(cap, copyCap);
        Assert.Same(copyCap, ch.inside);
        Assert.Same(ch, copyCap.GetComponent<Other>()!.back);
        Assert.Same(outsideNode, ch.outside);
        Assert.NotSame(h.list, ch.list);
        Assert.Same(copyCap, ch.list[0]);
        Assert.Same(outsideNode, ch.list[1]);
        Assert.NotSame(h.slots[0], ch.slots[0]);
        Assert.Equal(("a", 0.5f), (ch.slots[0].name, ch.slots[0].radius));
        Assert.Same(copy.FindChild("Pick"), ch.slots[0].marker);
        Assert.Same(shared, ch.shared);
        Assert.Equal(3f, ch.speed);
        Assert.Equal(9, ch.Hidden);
        Assert.Equal(0, ch.Runtime); // run-time state starts fresh
        Assert.False(ch.HasListeners); // subscriptions are not copied

        // Pose: the root takes the given world pose; children keep their local pose under it.
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), copyCap.Position) < 1e-4f);
        // A 90 degree yaw turns forward from +Z to +X; Cap's offset lies on the yaw axis, so it
        // only shifts to (10, 1, 0).
        Assert.True(Vector3.Distance(Vector3.UnitX, copy.Forward) < 1e-4f);

        // Changing the copy leaves the template alone.
        ch.slots[0].radius = 2f;
        ch.list.Clear();
        Assert.Equal(0.5f, h.slots[0].radius);
        Assert.Equal(2, h.list.Count);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_the_template_local_pose()
    {
        using var f = new EngineFixture();
        var parent = new Node("Parent") { Position = new Vector3(0, 5, 0) };
        var t = f.Scene.CreateTemplate("T");
        t.LocalPosition = new Vector3(1, 0, 0);
        var copy = Node.Instantiate(t, parent);
        Assert.Same(parent, copy.Parent);
        // Parent (0, 5, 0) plus the kept local (1, 0, 0).
        Assert.Equal(new Vector3(1, 5, 0), copy.Position);
    }
}
