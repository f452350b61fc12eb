using Grindle.Engine.Core;

namespace Grindle.Engine.Hosting;

/// <summary>The host of tests, bots and benchmarks: no window, no sound, a fixed frame time.</summary>
public static class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public static GameHost Create(EngineContext context, float frameTime = DefaultFrameTime) =>
        new(context, new NullBackend(), frameTime);
}
