namespace Grindle.Engine.Core;

/// <summary>
/// The context's clocks. Scaled ("game") time follows <see cref="TimeScale"/>; unscaled ("real") time does
/// not. Inside fixed steps <see cref="DeltaTime"/> reads the fixed step, as physics code expects.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Upper bound of one frame's real delta, so a stall does not explode the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Fixed physics step on scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    private float _timeScale = 1f;

    /// <summary>One engine-wide scale of game time; the last writer wins. 0 freezes game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Frame rate the desktop host aims for (−1: as fast as it can / display rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// A cap the person at the machine chose (0: none at all); while set it wins over <see cref="TargetFrameRate"/>,
    /// which code may set for its own reasons (the ad layer holds 60) and would otherwise undo the choice.
    /// </summary>
    public int? UserFrameRateCap { get; set; }

    /// <summary>What the host paces to: the user's cap if there is one, else the target (≤ 0: unpaced).</summary>
    public int EffectiveFrameRate => UserFrameRateCap ?? TargetFrameRate;

    private float _frameDelta;
    internal bool InFixedStep;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }

    internal double TimeSinceStartPrecise { get; private set; }
    internal double UnscaledTimePrecise { get; private set; }
    internal double FixedTimePrecise { get; private set; }

    /// <summary>Game time since the engine started.</summary>
    public float TimeSinceStart => (float)TimeSinceStartPrecise;

    /// <summary>Real time since the engine started.</summary>
    public float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary>Game time at the current (or last) fixed step.</summary>
    public float FixedTime => (float)FixedTimePrecise;

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        _frameDelta = clamped * _timeScale;
        SmoothDeltaTime = FrameCount == 1 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * 0.2f;
        UnscaledTimePrecise += clamped;
        TimeSinceStartPrecise += _frameDelta;
        FixedAccumulator += _frameDelta;
    }

    internal void AdvanceFixed() => FixedTimePrecise += FixedDeltaTime;
}
