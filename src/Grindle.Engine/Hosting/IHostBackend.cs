using Grindle.Engine.Core;

namespace Grindle.Engine.Hosting;

/// <summary>What a host drives around the frame loop: a window (desktop) or nothing (headless).</summary>
public interface IHostBackend : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool WantsToClose { get; }

    /// <summary>Before the frame: pump window events and feed this frame's input.</summary>
    void BeginFrame(EngineContext context);

    /// <summary>After the frame: draw it.</summary>
    void Render(EngineContext context);
}
