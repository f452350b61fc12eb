/*
 * Checks that a scene switch waits for the end of the frame, whether asked for by name, by index
 * or in the background. Builder makes scenes with one Marker, which writes its Awake and OnDestroy
 * into a Journal shared by the scenes of a test, so the list shows the order in which old and new
 * scenes go and come. CallOnUpdate lets a test ask for a load from inside a running frame.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        public Journal? journal;
        protected internal override void OnDestroy() => journal?.Add($"{Node.Name}.OnDestroy");
        protected internal override void Awake() => journal?.Add($"{Node.Name}.Awake");
    }

    /// <summary>
    /// The journal is set after AddComponent returns, so an Awake entry in the tests shows that a
    /// loading scene wakes its components after the builder has run.
    /// </summary>
    private static Action<Scene> Builder(string nodeName, Journal journal) =>
        scene => scene.CreateNode(nodeName).AddComponent<Marker>().journal = journal;

    [Fact]
    public void Loads_by_name_and_by_index_switch_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        using var f = new EngineFixture(Builder("main-node", journal), more: new[]
        {
            ("Second", Builder("second-node", journal)),
            ("Third", Builder("third-node", journal)),
        });
        // Indices follow the order of registration: the fixture registers Main first, then the
        // extra scenes as listed.
        Assert.Equal(new[] { "Main", "Second", "Third" }, new[] { f.Context.Scenes.NameOf(0), f.Context.Scenes.NameOf(1), f.Context.Scenes.NameOf(2) });
        Assert.Equal(2, f.Context.Scenes.IndexOf("Third"));

        var kept = new Node("kept");
        kept.AddComponent<Marker>().journal = journal;
        f.Context.Scenes.DontDestroyOnLoad(kept);
        // Drops what was logged while Main was set up, so that the list below holds the switch
        // alone.
        journal.Clear();

        var loader = new Node("loader").AddComponent<CallOnUpdate>();
        loader.action = () => f.Context.Scenes.LoadScene("Second");
        f.Frames(1);
        // The old scene ran its whole frame and was replaced at its end.
        Assert.Equal("Second", f.Context.Scenes.ActiveScene!.Name);
        Assert.Equal(1, f.Context.Scenes.ActiveScene.BuildIndex);
        // The old scene is torn down before the new one wakes. The kept node has a Marker with the
        // same journal and leaves no entry, so it was neither destroyed nor woken again.
        Assert.Equal(new[] { "main-node.OnDestroy", "second-node.Awake" }, journal);
        Assert.NotNull(Node.Find("kept"));
        Assert.True(kept.IsAlive);
        Assert.Null(Node.Find("main-node"));

        journal.Clear();
        f.Context.Scenes.LoadScene(2);
        Assert.Equal("Second", f.Context.Scenes.ActiveScene.Name); // nothing happens before the frame ends
        f.Frames(1);
        Assert.Equal("Third", f.Context.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "second-node.OnDestroy", "third-node.Awake" }, journal);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error_and_nothing_changes()
    {
        using var f = new EngineFixture();
        // Neither call throws; each logs one error and returns, which gives the count of two
        // below. No switch is left pending, so Main is still active after a full frame.
        f.Context.Scenes.LoadScene("Nope");
        f.Context.Scenes.LoadScene(7);
        f.Frames(1);
        Assert.Equal("Main", f.Context.Scenes.ActiveScene!.Name);
        Assert.Equal(2, f.Context.Logger.Captured.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Background_load_completes_a_few_frames_later_and_can_wait_for_activation()
    {
        var journal = new Journal();
        using var f = new EngineFixture(Builder("main-node", journal), more: new[] { ("Next", Builder("next-node", journal)) });
        var op = f.Context.Scenes.LoadSceneAsync(1)!;
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        f.Frames(5);
        Assert.Equal("Main", f.Context.Scenes.ActiveScene!.Name);
        // With activation held back, progress stops at 0.9 however many frames pass, and the
        // operation isn't done.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed, since the load had already got as far as
        // it could.
        f.Frames(1);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", f.Context.Scenes.ActiveScene.Name);
    }

    private sealed class CallOnUpdate : Component
    {
        public Action? action;
        protected internal override void Update()
        {
            // Runs the action once: the field is cleared after the call, so later updates do
            // nothing until a new action is set.
            action?.Invoke();
            action = null;
        }
    }
}
