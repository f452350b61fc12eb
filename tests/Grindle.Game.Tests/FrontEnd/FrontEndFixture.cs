/*
 * Sets up an engine context, makes it the current one and steps a headless host at 60 frames a
 * second, so tests can use the static engine services and decide how much time passes.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Startup;

namespace Grindle.Game.Tests.FrontEnd;

/// <summary>A headless engine with scenes named as the game's (built by the test), on an in-memory store.</summary>
internal sealed class FrontEndFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public FrontEndFixture(params (string Name, Action<Scene> Build)[] scenes)
    {
        Context = new EngineContext(1);
        _scope = Context.MakeCurrent();
        GameRegistration.Install(Context);
        // Starts before any scene can load, so messages written while loading are captured too.
        Context.Logger.StartCapture();
        foreach (var (name, build) in scenes) Context.Scenes.Register(name, build);
        Host = HeadlessHost.Create(Context, 1f / 60f);
    }

    public EngineContext Context { get; }
    public GameHost Host { get; }

    public string? Active => Context.Scenes.ActiveScene?.Name;

    /// <summary>
    /// The query is lazy and reads the captured log when it is enumerated.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) =>
        Context.Logger.Captured.Where(e => e.Level == level).Select(e => e.Message);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31.
    /// </summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60f));

    public void Dispose()
    {
        // The host goes first, while its context is still current.
        Host.Dispose();
        _scope.Dispose();
    }
}
