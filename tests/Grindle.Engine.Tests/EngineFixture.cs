/*
 * Sets up an engine context, registers the scenes, creates a headless host and loads Main, so a
 * test can act on a live scene at once and step time with Frames. Tests must dispose it to release
 * the thread's current context.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.Engine.Tests;

/// <summary>A headless engine with one scene built by the test; the context is current for the test's thread.</summary>
internal sealed class EngineFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public EngineFixture(Action<Scene>? build = null, float frameTime = 0.02f, int seed = 1, params (string Name, Action<Scene> Build)[] more)
    {
        Context = new EngineContext(seed);
        _scope = Context.MakeCurrent();
        // Starts before any scene is built, so messages logged during the load are captured too.
        Context.Logger.StartCapture();
        Context.Scenes.Register("Main", build ?? (_ => { }));
        foreach (var (name, b) in more) Context.Scenes.Register(name, b);
        Host = HeadlessHost.Create(Context, frameTime);
        Scene = Context.Scenes.LoadImmediately("Main");
    }

    public EngineContext Context { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        // The host is shut down while the context is still current; the scope that made it current
        // is released last.
        Host.Dispose();
        _scope.Dispose();
    }
}
