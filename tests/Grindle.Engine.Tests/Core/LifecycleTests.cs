/*
 * Checks the order in which the engine calls lifecycle methods, and how frame time turns into
 * fixed steps. Spies write notes such as "A.Awake" to a shared Journal; tests compare the whole
 * list and often clear it, so that the next step shows only its own calls. Nodes made in the
 * EngineFixture callback wake together once the scene is built, later ones at once. Start and
 * deferred destruction wait until Frames runs a frame.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Whole_lifecycle_of_a_small_tree_runs_in_order()
    {
        var journal = new Journal();
        Node? template = null;
        using var f = new EngineFixture(scene =>
        {
            var a = scene.CreateNode("A");
            a.AddComponent<Spy>().journal = journal;
            var b = scene.CreateNode("B", a);
            b.AddComponent<Spy>().journal = journal;
            var c = scene.CreateNode("C", b);
            // Switched off while the scene is still being built, so C writes nothing until
            // SetActive(true) wakes it.
            c.SetActive(false);
            c.AddComponent<Spy>().journal = journal;
            template = scene.CreateTemplate("T");
            template.AddComponent<Spy>().journal = journal;
        });

        // The scene wakes as a whole once built; the inactive node and the template stay asleep.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, journal);
        journal.Clear();

        // One frame of 0.02 s: starts, one fixed step, update, late update.
        f.Frames(1);
        // Each phase runs over both nodes, parent first, before the next begins, whereas waking
        // finishes Awake and OnEnable on one node before going to its child.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
        journal.Clear();

        // Activation: the sleeping child wakes; deactivating a parent disables the subtree.
        var a = f.Scene.FindByName("A")!;
        var c = f.Scene.FindByName("C")!;
        c.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, journal);
        journal.Clear();
        a.SetActive(false);
        // C gets OnDisable though it has not started yet. Its own flag stays true, so it comes
        // back with A.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "C.OnDisable" }, journal);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        journal.Clear();
        a.SetActive(true);
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable", "C.OnEnable" }, journal);
        journal.Clear();

        // A node destroyed during an update: no more updates for it, OnDisable/OnDestroy at the end of the frame.
        var b = f.Scene.FindByName("B")!;
        a.GetComponent<Spy>()!.onUpdate = _ => b.Destroy();
        // Leaves out the per-frame notes; Start, OnDisable and OnDestroy are still written.
        foreach (var s in new[] { a, b, c }) s.GetComponent<Spy>()!.recordFrames = false;
        f.Frames(1);
        // C woke after the first frame, so its Start was still due, and it runs before A's update
        // destroys B. The teardown then takes B and its child C, a disable and destroy pair for
        // each.
        Assert.Equal(new[] { "C.Start", "B.OnDisable", "B.OnDestroy", "C.OnDisable", "C.OnDestroy" }, journal);
        Assert.False(b.IsAlive);
        Assert.False(c.IsAlive);
        Assert.Null(f.Scene.FindByName("B"));
        journal.Clear();

        // A clone of the template wakes at once and starts before its first update.
        a.GetComponent<Spy>()!.onUpdate = null;
        var copy = Node.Instantiate(template!, System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, journal);
        // The clone woke under the template's name; the spy reads the name when it writes, so
        // Start is noted as T2.
        copy.Name = "T2";
        journal.Clear();
        copy.GetComponent<Spy>()!.recordFrames = false;
        f.Frames(1);
        Assert.Equal(new[] { "T2.Start" }, journal);
    }

    [Fact]
    public void Disabled_component_still_wakes_but_starts_only_when_enabled()
    {
        var journal = new Journal();
        Spy? spy = null;
        using var f = new EngineFixture(scene =>
        {
            var n = scene.CreateNode("N");
            spy = n.AddComponent<Spy>();
            spy.journal = journal;
            spy.recordFrames = false;
            // Disabled before the scene wakes, so Awake comes without OnEnable, and Start stays
            // due however many frames pass.
            spy.Enabled = false;
        });
        f.Frames(2);
        Assert.Equal(new[] { "N.Awake" }, journal);
        spy!.Enabled = true;
        f.Frames(1);
        Assert.Equal(new[] { "N.Awake", "N.OnEnable", "N.Start" }, journal);
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_next_frame()
    {
        var journal = new Journal();
        using var f = new EngineFixture();
        var n = new Node("Late");
        // AddComponent wakes the spy before returning, so the journal must be set beforehand or
        // both notes would be missed.
        var spy = (Spy)n.AddComponent(new Spy { journal = journal, recordFrames = false });
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, journal);
        spy.Destroy();
        // Destroy only queues: the spy lives until the frame ends and, queued before its first
        // frame, never gets Start.
        Assert.True(spy.IsAlive);
        f.Frames(1);
        Assert.False(spy.IsAlive);
        Assert.Null(n.GetComponent<Spy>());
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.OnDisable", "Late.OnDestroy" }, journal);
    }

    [Fact]
    public void Immediate_removal_runs_disable_and_destroy_before_returning()
    {
        var journal = new Journal();
        using var f = new EngineFixture();
        var n = new Node("Now");
        var first = (Spy)n.AddComponent(new Spy { journal = journal, recordFrames = false });
        var queued = (Spy)n.AddComponent(new Spy { journal = journal, recordFrames = false });
        journal.Clear();

        // A deferred destroy followed by an immediate one: the work happens once, now.
        queued.Destroy();
        queued.DestroyImmediate();
        first.DestroyImmediate();
        // Two pairs for two spies; a second teardown of the queued one would make three.
        Assert.Equal(new[] { "Now.OnDisable", "Now.OnDestroy", "Now.OnDisable", "Now.OnDestroy" }, journal);
        Assert.False(first.IsAlive);
        Assert.DoesNotContain(first, n.Components);
        Assert.DoesNotContain(queued, n.Components);

        // A fresh one of the same type fits in the same frame, and the end-of-frame flush leaves it alone.
        var fresh = (Spy)n.AddComponent(new Spy { journal = journal, recordFrames = false });
        Assert.Same(fresh, n.GetComponent<Spy>());
        journal.Clear();
        f.Frames(1);
        Assert.Equal(new[] { "Now.Start" }, journal);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void Application_pause_and_focus_reach_running_components_only()
    {
        var journal = new Journal();
        using var f = new EngineFixture(scene =>
        {
            scene.CreateNode("On").AddComponent<Spy>().journal = journal;
            var off = scene.CreateNode("Off");
            off.AddComponent<Spy>().journal = journal;
            // Inactive before the scene wakes, so neither notification may reach this spy.
            off.SetActive(false);
        });
        journal.Clear();
        f.Context.NotifyApplicationPause(true);
        f.Context.NotifyApplicationFocus(false);
        Assert.Equal(new[] { "On.Pause(True)", "On.Focus(False)" }, journal);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        int fixedSteps = 0;
        using var f = new EngineFixture(frameTime: 0.05f);
        var counter = new Node("Counter").AddComponent<FixedCounter>();
        counter.onFixed = () => fixedSteps++;
        // Each frame holds two and a half steps, so the remainder must carry over: 2, 3, 2, 3
        // makes 10, while dropping it would give 8.
        f.Frames(4); // 0.2 s of game time → 10 steps of 0.02 s
        Assert.Equal(10, fixedSteps);
        f.Context.Time.TimeScale = 0f;
        f.Frames(4);
        Assert.Equal(10, fixedSteps);
        f.Context.Time.TimeScale = 0.5f;
        f.Frames(4); // 0.1 s → 5 steps
        Assert.Equal(15, fixedSteps);
    }

    [Fact]
    public void Frame_time_is_clamped_after_a_stall()
    {
        using var f = new EngineFixture();
        f.Host.Loop.RunFrame(5f);
        // The 5 s stall counts as 0.1 s in both the frame's delta and the running total; the other
        // 4.9 s are dropped.
        Assert.Equal(0.1f, f.Context.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1f, f.Context.Time.TimeSinceStart, 5);
    }

    private sealed class FixedCounter : Component
    {
        /// <summary>
        /// Null until the test assigns it, after AddComponent has returned, hence the null check in
        /// the call.
        /// </summary>
        public Action? onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }
}
