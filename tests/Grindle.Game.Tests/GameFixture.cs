/*
 * Builds an engine with a chosen random seed, installs the game into it and loads one scene,
 * "Test", filled by the caller's delegate or left empty. Game time moves only when a test asks the
 * headless host for frames. Disposing ends the host first and then the scope that made the context
 * current.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Startup;

namespace Grindle.Game.Tests;

/// <summary>A headless engine whose one scene the test builds; the context is current for the test's thread.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public GameFixture(Action<Scene>? build = null, float frameTime = 1f / 60f, int seed = 1)
    {
        Context = new EngineContext(seed);
        _scope = Context.MakeCurrent();
        GameRegistration.Install(Context);
        // Capture has to start before the scene loads, or Messages would miss the lines logged
        // while it is built.
        Context.Logger.StartCapture();
        Context.Scenes.Register("Test", build ?? (_ => { }));
        Host = HeadlessHost.Create(Context, frameTime);
        Scene = Context.Scenes.LoadImmediately("Test");
    }

    public EngineContext Context { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }

    public IEnumerable<string> Messages(LogLevel level) =>
        Context.Logger.Captured.Where(e => e.Level == level).Select(e => e.Message);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        _scope.Dispose();
    }
}
