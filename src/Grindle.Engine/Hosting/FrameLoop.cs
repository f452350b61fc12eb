using Grindle.Engine.Core;

namespace Grindle.Engine.Hosting;

/// <summary>
/// The one place where a frame's order is decided. Every host (headless, desktop window, benchmark)
/// calls <see cref="RunFrame"/> once per frame with the real time that passed:
/// <list type="number">
/// <item>Clocks advance (real delta clamped to <see cref="EngineTime.MaximumDeltaTime"/>, game delta = real × time scale);
/// subsystems' <c>BeginFrame</c> (input state for this frame); work posted from other threads runs.</item>
/// <item><c>Start</c> for components waiting for it; then fixed steps while the accumulator of scaled time holds a
/// step (0.02 s by default; none at time scale 0; at most <see cref="MaxFixedStepsPerFrame"/>): components'
/// <c>FixedUpdate</c>, then subsystems' <c>FixedStep</c> (physics step, trigger enter/exit).</item>
/// <item><c>Start</c> for components that appeared since, then <c>Update</c>.</item>
/// <item>Routines and delayed calls resume (game-time waits on scaled time, real-time waits on unscaled time).</item>
/// <item>Subsystems' <c>AfterRoutines</c> (tweens advance, then audio mixes).</item>
/// <item><c>LateUpdate</c>, then subsystems' <c>EndFrame</c>.</item>
/// <item>Destruction queue flushed (<c>OnDisable</c>/<c>OnDestroy</c>); a pending or finished background scene load
/// replaces the active scene (the new scene wakes now and starts next frame).</item>
/// <item>The host renders; no game logic depends on it having happened.</item>
/// </list>
/// Within a step, components run in the order they woke; subsystems in <see cref="EngineOrder"/> (ties in the
/// order they were added).
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Fixed steps beyond this in one frame are dropped, so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly EngineContext _context;

    public FrameLoop(EngineContext context) => _context = context;

    public EngineContext Context => _context;

    public void RunFrame(float realDeltaSeconds)
    {
        using var scope = _context.MakeCurrent();
        var time = _context.Time;
        var components = _context.Components;
        var subsystems = _context.Subsystems;

        // 1. clocks, input, posted work
        time.BeginFrame(realDeltaSeconds);
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].BeginFrame();
        _context.Dispatcher.Drain();

        // 2. starts, fixed steps
        components.RunPendingStarts();
        float step = time.FixedDeltaTime;
        int steps = 0;
        while (time.FixedAccumulator + 1e-7 >= step && steps < MaxFixedStepsPerFrame)
        {
            time.InFixedStep = true;
            try
            {
                components.RunFixedUpdate();
                for (int i = 0; i < subsystems.Count; i++) subsystems[i].FixedStep(step);
            }
            finally
            {
                time.InFixedStep = false;
            }
            time.AdvanceFixed();
            time.FixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && time.FixedAccumulator > step) time.FixedAccumulator = step * 0.999;
        if (time.FixedAccumulator < 0) time.FixedAccumulator = 0;

        // 3. starts, update
        components.RunPendingStarts();
        components.RunUpdate();

        // 4. routines and delayed calls
        _context.Routines.Tick();

        // 5. tweens
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].AfterRoutines(time.DeltaTime, time.UnscaledDeltaTime);

        // 6. late update
        components.RunLateUpdate();
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].EndFrame();

        // 7. destruction, scene switch
        FlushDestroyQueue();
        _context.Scenes.EndOfFrame();
        FlushDestroyQueue();
        components.Compact();
    }

    private void FlushDestroyQueue()
    {
        var queue = _context.DestroyQueue;
        for (int i = 0; i < queue.Count; i++) Lifecycle.DestroyNow(queue[i]);
        queue.Clear();
    }
}
