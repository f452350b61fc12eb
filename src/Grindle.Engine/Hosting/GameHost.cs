using System.Diagnostics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Hosting;

/// <summary>
/// Runs the frame loop around a backend. Headless runs use a fixed frame time (deterministic);
/// windowed runs measure real time between frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Stopwatch _clock = new();
    private long _lastTicks;

    public GameHost(EngineContext context, IHostBackend? backend = null, float? fixedFrameTime = 1f / 60f)
    {
        Context = context;
        Backend = backend ?? new NullBackend();
        FixedFrameTime = fixedFrameTime;
        Loop = new FrameLoop(context);
        // A scene load is not steady play: its frames stay out of the summaries like the start's.
        context.Scenes.SceneLoaded += _ => Stats.RestartWarmUp();
    }

    public EngineContext Context { get; }
    public IHostBackend Backend { get; }
    public FrameLoop Loop { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>Frame time fed to the loop each frame; null means measured real time.</summary>
    public float? FixedFrameTime { get; }

    /// <summary>Runs one frame: backend input, the loop, backend drawing.</summary>
    public void Step()
    {
        float dt;
        if (FixedFrameTime is { } fixedDt)
        {
            dt = fixedDt;
        }
        else
        {
            if (!_clock.IsRunning) { _clock.Start(); _lastTicks = 0; }
            long now = _clock.ElapsedTicks;
            dt = Context.Time.FrameCount == 0 ? 1f / 60f : (float)((now - _lastTicks) / (double)Stopwatch.Frequency);
            _lastTicks = now;
        }

        Backend.BeginFrame(Context);
        long ticks = Stopwatch.GetTimestamp();
        long bytes = Stats.BeginSample();
        Loop.RunFrame(dt);
        Stats.EndSample(ticks, bytes);
        long renderBytes = Stats.BeginSample();
        using (Context.MakeCurrent()) Backend.Render(Context);
        Stats.EndRenderSample(renderBytes);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Backend.WantsToClose; i++) Step();
    }

    /// <summary>Runs until the condition holds (checked after each frame) or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            using (Context.MakeCurrent())
                if (condition()) return true;
        }
        return false;
    }

    public void RunSeconds(float seconds)
    {
        float dt = FixedFrameTime ?? 1f / 60f;
        RunFrames((int)MathF.Ceiling(seconds / dt));
    }

    public void Dispose()
    {
        Context.Shutdown();
        Backend.Dispose();
    }
}
