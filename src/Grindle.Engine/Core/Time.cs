/*
 * Forwards time reads and settings to the current engine context's clock and stores nothing
 * itself, so callers need no context reference.
 */
namespace Grindle.Engine.Core;

/// <summary>Static front of the current context's <see cref="EngineTime"/>.</summary>
public static class Time
{
    /// <summary>
    /// Resolved anew on every access, so once another context becomes current the same property
    /// reads that context's clock.
    /// </summary>
    private static EngineTime Clock => EngineContext.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;
    public static float TimeSinceStart => Clock.TimeSinceStart;
    public static float UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real time since start in full precision (what real-time waits compare against).</summary>
    public static double UnscaledTimeAsDouble => Clock.UnscaledTimePrecise;
    public static float FixedTime => Clock.FixedTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static long FrameCount => Clock.FrameCount;

    /// <summary>
    /// The setter changes the context's own clock, so the new scale reaches all code sharing that
    /// clock, not just the caller.
    /// </summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
