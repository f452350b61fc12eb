using Grindle.Engine.Hosting;
using Grindle.Engine.Raylib.Rendering;

namespace Grindle.App;

/// <summary>The report's "render" group: frame pace and the renderer's counts, from a run that drew a window.</summary>
internal static class RenderReport
{
    public static void AddRenderGroup(RunReport report, RenderStats stats, FrameStats frames)
    {
        if (stats.Frames == 0) return;
        // The first frames carry start-up uploads and shader warm-up: the same warm-up as the engine's figures.
        int warmUp = frames.WarmUpFrames;
        report.Set("render", "allocatedBytesPerFrame", Math.Round(frames.RenderAllocatedBytesPerFrame, 1));
        double p50 = stats.FrameMsPercentile(50, warmUp);
        report.Set("render", "frames", stats.Frames);
        report.Set("render", "frameMsP50", Math.Round(p50, 3));
        report.Set("render", "frameMsP99", Math.Round(stats.FrameMsPercentile(99, warmUp), 3));
        report.Set("render", "fpsP50", p50 > 0 ? Math.Round(1000.0 / p50, 1) : 0.0);
        report.Set("render", "trianglesMean", Math.Round(stats.Mean(static (s, i) => s.TrianglesAt(i)), 1));
        report.Set("render", "trianglesMax", stats.MaxTriangles());
        report.Set("render", "drawCallsMean", Math.Round(stats.Mean(static (s, i) => s.DrawCallsAt(i)), 1));
        report.Set("render", "uploadBytesMean", Math.Round(stats.Mean(static (s, i) => s.UploadBytesAt(i)), 1));
    }
}
