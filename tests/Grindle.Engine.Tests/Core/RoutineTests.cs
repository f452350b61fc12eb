/*
 * Pins down when routines, delayed calls and delayed destruction advance, stop and get reused. The
 * tests start work on a Host component and then step frames by hand through EngineFixture, so
 * times follow from frame count times frame time. A routine takes its first step inside
 * StartRoutine and later ones during frames, which is why many expected counts are one higher than
 * the frames run. The last two tests pass a slot by reference so that a finished handle can be run
 * again, with FrameTicks as a body that can be rewound.
 */
using System.Collections;
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Logs once before and once after a single wait, so the log shows both when a routine began
    /// and when its wait ended.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, Wait wait)
    {
        log.Add($"{name}:start");
        yield return wait;
        log.Add($"{name}:done");
    }

    [Fact]
    public void At_time_scale_zero_game_waits_stand_still_and_real_waits_finish()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var owner = new Node("Owner").AddComponent<Host>();
        var log = new List<string>();
        f.Context.Time.TimeScale = 0f;
        owner.StartRoutine(Mark(log, "game", Wait.Seconds(0.25f)));
        owner.StartRoutine(Mark(log, "real", Wait.RealSeconds(0.25f)));
        bool delayedRan = false;
        owner.Invoke(() => delayedRan = true, 0.25f);
        Assert.Equal(new[] { "game:start", "real:start" }, log); // the first step runs at once

        // Ten frames of 0.1 s make 1 s of unscaled time, well past the 0.25 s of the real wait,
        // while game time has not moved at all.
        f.Frames(10);
        Assert.Equal(new[] { "game:start", "real:start", "real:done" }, log);
        Assert.False(delayedRan);

        f.Context.Time.TimeScale = 1f;
        // Game time now reaches 0.2 s, still short of 0.25 s. The third frame brings it to 0.3 s,
        // and both the wait and the delayed call come due.
        f.Frames(2);
        Assert.False(delayedRan);
        f.Frames(1);
        Assert.Equal("game:done", log[^1]);
        Assert.True(delayedRan);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_and_nested_routines_run_to_their_end_first()
    {
        using var f = new EngineFixture();
        var owner = new Node("Owner").AddComponent<Host>();
        var frames = new List<long>();
        IEnumerator Inner()
        {
            // Inner writes its frame numbers as negatives so that they can be told from Outer's in
            // the shared list.
            frames.Add(-Time.FrameCount);
            yield return null;
            frames.Add(-Time.FrameCount);
        }
        IEnumerator Outer()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            yield return Inner();
            frames.Add(Time.FrameCount);
            yield return Wait.Until(() => Time.FrameCount >= 6);
            frames.Add(Time.FrameCount);
        }
        f.Frames(1); // frame 1
        var r = owner.StartRoutine(Outer()); // started between frames: frame count 1
        f.Frames(6);
        // Outer starts at 1 and resumes at 2, where Inner begins in the same frame (-2). Inner
        // ends in frame 3 (-3) and Outer goes on in that frame without losing one (3). The
        // condition then holds it until frame 6.
        Assert.Equal(new long[] { 1, 2, -2, -3, 3, 6 }, frames);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routines_nested_three_deep_unwind_in_order_and_one_wait_serves_routines_started_apart()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var owner = new Node("Owner").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            log.Add($"in {depth}");
            // Depths 1 and 2 wait for the level below, and depth 3 waits for one frame. When that
            // frame comes, all three levels finish in it, the deepest first.
            if (depth < 3) yield return Level(depth + 1);
            else yield return null;
            log.Add($"out {depth}");
        }
        var nested = owner.StartRoutine(Level(1));
        f.Frames(1);
        Assert.Equal(new[] { "in 1", "in 2", "in 3", "out 3", "out 2", "out 1" }, log);
        Assert.False(nested.IsRunning);

        // The same length of wait, yielded 0.3 s apart: each routine waits its own 0.45 s.
        log.Clear();
        var wait = Wait.Seconds(0.45f);
        // Equal lengths give back the same Wait object, so two routines can share one. The elapsed
        // time must therefore be tracked per routine and not in the Wait.
        Assert.Same(wait, Wait.Seconds(0.45f));
        owner.StartRoutine(Mark(log, "first", wait));
        f.Frames(3);
        owner.StartRoutine(Mark(log, "second", Wait.Seconds(0.45f)));
        // Five frames have now passed since "first" began, 0.5 s against 0.45 s, but only two
        // since "second", 0.2 s.
        f.Frames(2);
        Assert.Equal(new[] { "first:start", "second:start", "first:done" }, log);
        // Brings "second" to five frames of its own, 0.5 s, so its wait is over as well.
        f.Frames(3);
        Assert.Equal("second:done", log[^1]);
    }

    [Fact]
    public void Routines_stop_when_their_node_is_deactivated_or_destroyed_and_delayed_calls_die_with_the_owner()
    {
        using var f = new EngineFixture();
        var a = new Node("A").AddComponent<Host>();
        var b = new Node("B").AddComponent<Host>();
        int ticksA = 0, ticksB = 0, delayedA = 0, delayedB = 0;
        // Never ends by itself, so a count that stands still proves the routine was stopped from
        // outside.
        IEnumerator Tick(Action inc) { while (true) { inc(); yield return null; } }
        var ra = a.StartRoutine(Tick(() => ticksA++));
        var rb = b.StartRoutine(Tick(() => ticksB++));
        a.Invoke(() => delayedA++, 0.1f);
        b.Invoke(() => delayedB++, 0.1f);
        f.Frames(2);
        // One step at the start and one in each of the two frames.
        Assert.Equal(3, ticksA);

        a.Node.SetActive(false);
        b.Node.Destroy();
        // Ten frames of 0.02 s add 0.2 s, enough for the 0.1 s calls to come due if they are still
        // pending.
        f.Frames(10);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.Equal(3, ticksA);
        // Destroy was called between frames and the node goes at the end of the next one, yet the
        // routine gets no further step in that frame.
        Assert.Equal(3, ticksB);
        // A deactivated owner keeps its delayed call; a destroyed one loses it.
        Assert.Equal(1, delayedA);
        Assert.Equal(0, delayedB);

        // Reactivating does not resume a stopped routine; a new one can start.
        a.Node.SetActive(true);
        f.Frames(1);
        Assert.Equal(3, ticksA);
        var again = a.StartRoutine(Tick(() => ticksA++));
        Assert.Equal(4, ticksA);
        a.StopRoutine(again);
        f.Frames(2);
        Assert.Equal(4, ticksA);
    }

    [Fact]
    public void Stop_all_and_cancel_invoke_are_per_component()
    {
        using var f = new EngineFixture();
        var node = new Node("N");
        var a = node.AddComponent<Host>();
        var b = node.AddComponent<Host>();
        int ta = 0, tb = 0, calls = 0;
        IEnumerator Tick(Action inc) { while (true) { inc(); yield return null; } }
        a.StartRoutine(Tick(() => ta++));
        b.StartRoutine(Tick(() => tb++));
        // Delay and interval both equal the frame time of 0.02 s, so one call falls due per frame.
        a.InvokeRepeating(() => calls++, 0.02f, 0.02f);
        f.Frames(3);
        Assert.Equal(3, calls);
        a.StopAllRoutines();
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        f.Frames(3);
        // A stepped once at the start and in three frames, 1 + 3. B, on the same node, was left
        // alone and ran for six, 1 + 6.
        Assert.Equal(4, ta);
        Assert.Equal(7, tb);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        using var f = new EngineFixture();
        var n = new Node("N");
        var h = n.AddComponent<Host>();
        n.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // A refused start does not throw. It returns a handle that is not running, leaves the body
        // untouched and logs a warning, which the capture turned on by the fixture picks up.
        var r = h.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);
        Assert.Contains(f.Context.Logger.Captured, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var n = new Node("Doomed");
        n.Destroy(0.35f);
        // Three frames come to 0.3 s, under the 0.35 s delay; the fourth reaches 0.4 s and the
        // node is gone when that frame ends.
        f.Frames(3);
        Assert.True(n.IsAlive);
        f.Frames(1);
        Assert.False(n.IsAlive);
    }
    /// <summary>A body that waits a frame <c>frames</c> times, rewound for each run, as pooled routine bodies are.</summary>
    private sealed class FrameTicks(int frames) : IEnumerator
    {
        private readonly int _frames = frames;
        private int _left = frames;
        public int Steps { get; private set; }
        public object? Current => null;
        public bool MoveNext()
        {
            Steps++;
            // True means wait another frame, so a body made with 2 takes three steps: true, true,
            // false. After the last one the counter stands at -1, and Reset is needed before it
            // can run again.
            return _left-- > 0;
        }
        public void Reset() => _left = _frames;
    }

    [Fact]
    public void A_slot_reuses_its_finished_handle_but_never_one_still_running()
    {
        using var f = new EngineFixture();
        var owner = new Node("Owner").AddComponent<Host>();
        Routine? slot = null;
        var first = owner.StartRoutine(ref slot, new FrameTicks(2));
        Assert.Same(first, slot);

        // Still running: a second start gets its own handle and the first keeps going.
        var second = owner.StartRoutine(ref slot, new FrameTicks(5));
        Assert.NotSame(first, second);
        Assert.Same(second, slot);
        // The first body needs its starting step and two frames, so it is over by now. The second
        // needs five frames and has had three.
        f.Frames(3);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);

        // Finished and out of the list: the same handle runs the new body, and stops like any routine.
        f.Frames(4);
        Assert.False(second.IsRunning);
        var body = new FrameTicks(3);
        var third = owner.StartRoutine(ref slot, body);
        Assert.Same(second, third);
        Assert.True(third.IsRunning);
        f.Frames(1);
        // One step from the restart and one from the frame. The count must stay at 2 after
        // StopRoutine.
        Assert.Equal(2, body.Steps);
        owner.StopRoutine(slot);
        f.Frames(2);
        Assert.Equal(2, body.Steps);

        // A handle of another component is never taken over.
        var other = new Node("Other").AddComponent<Host>();
        // The slot still holds a handle that belongs to owner, so the other component has to get a
        // new one.
        Assert.NotSame(third, other.StartRoutine(ref slot, new FrameTicks(1)));
    }

    [Fact]
    public void Restarting_a_finished_slot_allocates_nothing()
    {
        using var f = new EngineFixture();
        var owner = new Node("Owner").AddComponent<Host>();
        Routine? slot = null;
        var body = new FrameTicks(1);
        long bytes = 0;
        // Up to three rounds are tried and the first that allocates nothing passes, so one-time
        // costs don't fail the test but a steady cost per restart does.
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread's allocations alone, so other threads in the process don't
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                // Without the rewind the counter would still be below zero and the body would end
                // at its first step.
                body.Reset();
                owner.StartRoutine(ref slot, body);
                // The body ends in the first of the two frames, so it is finished well before the
                // next start reuses the slot.
                f.Frames(2);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break; // the first round may still compile or grow lists
        }
        Assert.Equal(0, bytes);
    }
}
