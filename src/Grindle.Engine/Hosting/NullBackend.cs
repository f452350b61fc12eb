using Grindle.Engine.Core;

namespace Grindle.Engine.Hosting;

/// <summary>No window, no sound: what tests, bots and benchmarks run on.</summary>
public sealed class NullBackend : IHostBackend
{
    public bool WantsToClose => false;
    public void BeginFrame(EngineContext context) { }
    public void Render(EngineContext context) { }
    public void Dispose() { }
}
