using System.Collections;

namespace Grindle.Engine.Core;

/// <summary>
/// Runs the context's routines and delayed calls once per frame, after <c>Update</c>. Game-time waits
/// and delayed calls follow scaled time (they stand still at time scale 0); real-time waits follow
/// unscaled time. A routine's first step runs inside <c>StartRoutine</c>; a <c>null</c> yield resumes in the
/// next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineTime _time;
    private readonly List<Routine> _routines = new(64);
    private readonly List<DelayedCall> _delayed = new(32);
    private readonly Stack<DelayedCall> _delayedPool = new(SpareDelayedCalls);

    // Delayed calls come from a pool filled here: the first call a component delayed in play made one (and
    // grew the pool's stack), 56 B in the middle of a sale.
    private const int SpareDelayedCalls = 32;

    internal RoutineScheduler(EngineTime time)
    {
        _time = time;
        for (int i = 0; i < SpareDelayedCalls; i++) _delayedPool.Push(new DelayedCall());
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    private sealed class DelayedCall
    {
        public Component? Owner;
        public Action? Action;
        public Node? DestroyTarget;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    internal Routine Start(Component owner, IEnumerator body) => Run(new Routine(owner, body));

    /// <summary>
    /// Starts <paramref name="body"/> in the handle held by <paramref name="slot"/> when that routine has
    /// finished and left the list, so a component that restarts the same kind of routine again and again
    /// makes no garbage; otherwise a new handle goes into the slot.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, ref Routine? slot)
    {
        var routine = slot;
        if (routine is null || routine.IsRunning || routine.Listed || routine.Owner != owner)
            routine = new Routine(owner, body);
        else
            routine.Restart(body);
        slot = routine;
        return Run(routine);
    }

    private Routine Run(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.CanRunRoutines)
        {
            // Starting a routine on an inactive node does nothing, as the owner cannot run it.
            Log.Warning($"{owner.GetType().Name}: a routine cannot start while its node is inactive.");
            routine.Stop();
            return routine;
        }
        routine.Listed = true;
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.IsRunning) r.Stop();
    }

    internal void Delay(Component? owner, Action action, float seconds, float interval)
    {
        var call = _delayedPool.Count > 0 ? _delayedPool.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Action = action;
        call.DestroyTarget = null;
        call.Due = _time.TimeSinceStartPrecise + MathF.Max(0f, seconds);
        call.Interval = interval;
        call.Cancelled = false;
        _delayed.Add(call);
    }

    internal void ScheduleDestroy(Node node, float seconds)
    {
        var call = _delayedPool.Count > 0 ? _delayedPool.Pop() : new DelayedCall();
        call.Owner = null;
        call.Action = null;
        call.DestroyTarget = node;
        call.Due = _time.TimeSinceStartPrecise + seconds;
        call.Interval = -1f;
        call.Cancelled = false;
        _delayed.Add(call);
    }

    internal void CancelDelayed(Component owner, Action? action)
    {
        foreach (var d in _delayed)
            if (d.Owner == owner && (action is null || d.Action == action)) d.Cancelled = true;
    }

    internal bool HasDelayed(Component owner, Action? action)
    {
        foreach (var d in _delayed)
            if (!d.Cancelled && d.Owner == owner && (action is null || d.Action == action)) return true;
        return false;
    }

    /// <summary>The frame's routine step: resume what is due, run delayed calls that are due.</summary>
    internal void Tick()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.CanRunRoutines) { r.Stop(); continue; }
            if (IsDue(r)) Step(r);
        }
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[kept++] = r;
            else r.Listed = false;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);

        n = _delayed.Count;
        for (int i = 0; i < n; i++)
        {
            var d = _delayed[i];
            if (d.Cancelled) continue;
            if (d.Owner is not null && (d.Owner.Destroyed || d.Owner.DestroyQueued)) { d.Cancelled = true; continue; }
            if (_time.TimeSinceStartPrecise + 1e-9 < d.Due) continue;
            if (d.Interval > 0f) d.Due += d.Interval;
            else d.Cancelled = true;
            if (d.DestroyTarget is { } target)
            {
                if (target.IsAlive) target.Destroy();
            }
            else
            {
                d.Action!.Invoke();
            }
        }
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var d = _delayed[i];
            if (!d.Cancelled) continue;
            _delayed.RemoveAt(i);
            d.Owner = null;
            d.Action = null;
            d.DestroyTarget = null;
            _delayedPool.Push(d);
        }
    }

    private bool IsDue(Routine r) => r.Waiting switch
    {
        Routine.WaitKind.NextFrame => _time.FrameCount >= r.ResumeFrame,
        Routine.WaitKind.GameTime => _time.FrameCount >= r.ResumeFrame && _time.TimeSinceStartPrecise + 1e-9 >= r.ResumeTime,
        Routine.WaitKind.RealTime => _time.FrameCount >= r.ResumeFrame && _time.UnscaledTimePrecise + 1e-9 >= r.ResumeTime,
        Routine.WaitKind.Condition => _time.FrameCount >= r.ResumeFrame && r.Condition!.Predicate() == r.Condition.Expected,
        Routine.WaitKind.Routine => !r.WaitFor!.IsRunning,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Top;
            if (top is null) { r.Stop(); return; }
            bool more = top.MoveNext();
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                r.Pop();
                if (!r.HasBody) { r.Stop(); return; }
                continue; // the parent resumes at once
            }

            long next = _time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    r.ResumeFrame = next;
                    return;
                case Wait.GameSeconds g:
                    r.Waiting = Routine.WaitKind.GameTime;
                    r.ResumeFrame = next;
                    r.ResumeTime = _time.TimeSinceStartPrecise + g.Duration;
                    return;
                case Wait.RealTimeSeconds rs:
                    r.Waiting = Routine.WaitKind.RealTime;
                    r.ResumeFrame = next;
                    r.ResumeTime = _time.UnscaledTimePrecise + rs.Duration;
                    return;
                case Wait.Condition c:
                    r.Waiting = Routine.WaitKind.Condition;
                    r.ResumeFrame = next;
                    r.Condition = c;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = Routine.WaitKind.Routine;
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    // Any other value just waits a frame.
                    r.Waiting = Routine.WaitKind.NextFrame;
                    r.ResumeFrame = next;
                    return;
            }
        }
    }
}
