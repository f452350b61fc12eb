using System.Diagnostics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.App;

/// <summary>
/// Start-up figures for the report: <c>engine.startupMs</c>, from the process start to the end of the first
/// frame (the first scene drawn); <c>engine.gameplayLoadMs</c>, from the start of the switch into the gameplay
/// scene to the end of its first frame (the first frame the player can act in).
/// </summary>
internal sealed class StartupTimings : IReportContributor
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _processAgeAtStartMs;
    private double _switchStartedMs = -1;
    private bool _gameplayPending;

    public StartupTimings(EngineContext context)
    {
        using var process = Process.GetCurrentProcess();
        _processAgeAtStartMs = (WallClock.LocalNow - process.StartTime).TotalMilliseconds;
        context.Scenes.SceneUnloading += _ => _switchStartedMs = _clock.Elapsed.TotalMilliseconds;
        context.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == Grindle.FrontEnd.SceneNames.Gameplay && GameplayLoadMs is null)
            {
                _gameplayPending = true;
                if (_switchStartedMs < 0) _switchStartedMs = 0; // started there: count from the run's start
            }
        };
    }

    public double? StartupMs { get; private set; }
    public double? GameplayLoadMs { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        StartupMs ??= _processAgeAtStartMs + now;
        if (_gameplayPending)
        {
            _gameplayPending = false;
            GameplayLoadMs = now - _switchStartedMs;
        }
    }

    public void Contribute(RunReport report)
    {
        if (StartupMs is { } s) report.Set("engine", "startupMs", Math.Round(s, 1));
        if (GameplayLoadMs is { } g) report.Set("engine", "gameplayLoadMs", Math.Round(g, 1));
    }
}
