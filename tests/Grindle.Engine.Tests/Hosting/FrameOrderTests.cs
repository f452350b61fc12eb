/*
 * Records one full frame and checks that the engine's subsystems sort themselves by order value.
 * The first test puts HookSpy components and SubsystemSpy subsystems on one shared journal, runs a
 * frame to get past start-up, arranges events for the next frame, clears the journal and compares
 * the whole list. The second creates the real subsystems in several orders and checks that the
 * context lists them the same way each time.
 */
using System.Collections;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Markers;
using Grindle.Engine.Physics;
using Grindle.Engine.Tests.Core;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.Hosting;

/// <summary>
/// Writes down every hook of one frame and checks it against the order the frame loop documents:
/// subsystems' BeginFrame, posted work, starts, fixed steps (components then subsystems), updates,
/// routines, AfterRoutines, LateUpdate, EndFrame, destruction, scene switch.
/// </summary>
public class FrameOrderTests
{
    /// <summary>
    /// Adds a routine to the recorded hooks, on node A alone, so the journal has a single Routine
    /// entry per frame.
    /// </summary>
    private sealed class HookSpy : Spy
    {
        protected internal override void Start()
        {
            base.Start();
            if (Node.Name == "A") StartRoutine(Ticks());
        }

        private IEnumerator Ticks()
        {
            while (true)
            {
                // Logs before it yields, so the first entry comes straight from StartRoutine and
                // the next from the routine step of the following frame.
                journal?.Add($"{Node.Name}.Routine");
                yield return null;
            }
        }
    }

    private sealed class SubsystemSpy : EngineSubsystem
    {
        private readonly string _name;
        private readonly int _order;
        private readonly Journal _journal;

        public SubsystemSpy(string name, int order, Journal journal)
        {
            _name = name;
            _order = order;
            _journal = journal;
        }

        /// <summary>
        /// The context sorts by this value, so the order in which spies are added counts only
        /// between equal values.
        /// </summary>
        public override int Order => _order;
        public override void BeginFrame() => _journal.Add($"{_name}.BeginFrame");
        public override void FixedStep(float fixedDeltaTime) => _journal.Add($"{_name}.FixedStep");
        public override void AfterRoutines(float deltaTime, float unscaledDeltaTime) => _journal.Add($"{_name}.AfterRoutines");
        public override void EndFrame() => _journal.Add($"{_name}.EndFrame");
    }

    [Fact]
    public void One_frame_runs_every_hook_in_the_documented_order()
    {
        var journal = new Journal();
        void Spied(Scene scene, string name, bool active = true)
        {
            var n = scene.CreateNode(name);
            // Set before the component is added, so that the spy on C joins an inactive node and
            // does not wake until the test switches C on.
            n.SetActive(active);
            n.AddComponent<HookSpy>().journal = journal;
        }

        using var f = new EngineFixture(
            scene => { Spied(scene, "A"); Spied(scene, "B"); Spied(scene, "C", active: false); },
            frameTime: 0.02f, seed: 1,
            ("Next", scene => Spied(scene, "N")));

        // Added out of order, and two at one value: the table's order wins, ties keep the order they came in.
        f.Context.AddSubsystem(new SubsystemSpy("Late", EngineOrder.Markers, journal));
        f.Context.AddSubsystem(new SubsystemSpy("Tie1", EngineOrder.Default, journal));
        f.Context.AddSubsystem(new SubsystemSpy("Early", EngineOrder.ScriptedPlayers, journal));
        f.Context.AddSubsystem(new SubsystemSpy("Tie2", EngineOrder.Default, journal));

        f.Frames(1); // A and B start; A's routine begins
        var b = f.Scene.FindByName("B")!;
        f.Scene.FindByName("C")!.SetActive(true); // wakes now, starts in the next frame
        // Runs in A's Update, ahead of B's. Destroying B there costs B its Update and LateUpdate
        // in the same frame, while its FixedUpdate has already run. The scene load asked for here
        // waits until the frame ends.
        f.Scene.FindByName("A")!.GetComponent<HookSpy>()!.onUpdate = _ =>
        {
            b.Destroy();
            f.Context.Scenes.LoadScene("Next");
        };
        f.Context.Dispatcher.Post(() => journal.Add("Posted"));
        // Cleared last, so the wake-up of C just above is not in the list and the first entry
        // belongs to the measured frame.
        journal.Clear();

        f.Frames(1);

        // With a frame time of 0.02 s the fixed hooks run once. B is taken down first because it
        // was destroyed during the frame; A and C follow with the scene switch. N wakes and is
        // enabled, but its Start is left for the next frame.
        Assert.Equal(new[]
        {
            "Early.BeginFrame", "Tie1.BeginFrame", "Tie2.BeginFrame", "Late.BeginFrame",
            "Posted",
            "C.Start",
            "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate",
            "Early.FixedStep", "Tie1.FixedStep", "Tie2.FixedStep", "Late.FixedStep",
            "A.Update", "C.Update", // B was destroyed during A's update: no further updates
            "A.Routine",
            "Early.AfterRoutines", "Tie1.AfterRoutines", "Tie2.AfterRoutines", "Late.AfterRoutines",
            "A.LateUpdate", "C.LateUpdate",
            "Early.EndFrame", "Tie1.EndFrame", "Tie2.EndFrame", "Late.EndFrame",
            "B.OnDisable", "B.OnDestroy",
            "A.OnDisable", "A.OnDestroy", "C.OnDisable", "C.OnDestroy",
            "N.Awake", "N.OnEnable",
        }, journal);
    }

    /// <summary>
    /// The first row is the exact reverse of the expected order, the second already matches it and
    /// the third is mixed.
    /// </summary>
    public static TheoryData<string[]> CreationOrders => new()
    {
        new[] { "markers", "audio", "tweens", "physics", "events", "input" },
        new[] { "input", "events", "physics", "tweens", "audio", "markers" },
        new[] { "tweens", "events", "markers", "input", "audio", "physics" },
    };

    [Theory]
    [MemberData(nameof(CreationOrders))]
    public void Engine_subsystems_run_in_the_table_order_whichever_made_itself_first(string[] creation)
    {
        var context = new EngineContext(1);
        foreach (var which in creation)
        {
            // Calling For is what creates the subsystem on the context. The cast on the first arm
            // gives the arms a common type, since a discard offers none.
            _ = which switch
            {
                "input" => (EngineSubsystem)InputSystem.For(context),
                "events" => EventSystem.For(context),
                "physics" => PhysicsWorld.For(context),
                "tweens" => TweenSubsystem.For(context),
                "audio" => AudioSubsystem.For(context),
                "markers" => MarkerSubsystem.For(context),
                _ => throw new ArgumentOutOfRangeException(nameof(creation), which, null),
            };
        }

        // Subsystems lists them in the order they run, not the order they were created, so the
        // types can be compared directly.
        var types = context.Subsystems.Select(s => s.GetType()).ToArray();
        Assert.Equal(new[]
        {
            typeof(InputSystem), typeof(EventSystem), typeof(PhysicsWorld),
            typeof(TweenSubsystem), typeof(AudioSubsystem), typeof(MarkerSubsystem),
        }, types);
        // This test has no fixture to clean up after it, so it shuts the context down itself.
        context.Shutdown();
    }
}
