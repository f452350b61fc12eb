/*
 * Loads the ads, waits until banner and medium rectangle are both visible, and then counts the
 * managed bytes this thread allocates over 600 frames. The first 300 frames are a warm-up outside
 * the measurement.
 */
using Grindle.Engine.Core;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class AdLayerAllocationTests
{
    [Fact]
    public void With_every_format_loaded_and_the_banner_showing_a_frame_allocates_nothing()
    {
        using var f = new AdsFixture(s =>
        {
            // The 900 frames cover 15 s of game time, so an hourly refresh cannot replace a view
            // inside the measured stretch.
            s.Mediation.ViewRefreshSeconds = 3600;
            s.Analytics.RemoteValues = [new("timerAdGP", "86400")];
        }, build: AdsContent.AddToGameplay);
        f.RunUntilReady();
        f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.Banner) && f.Mediation.IsAdViewVisible(AdFormat.MRec));
        // Let the last answer from the worker threads land before measuring.
        f.RunUntil(() => f.Lines.Any(l => l.StartsWith("Remote data loaded", StringComparison.Ordinal)) && f.Context.Dispatcher.PendingCount == 0);
        // Frames straight through the frame loop: the host's own per-frame records grow as they go.
        var loop = new Grindle.Engine.Hosting.FrameLoop(f.Context);
        for (int i = 0; i < 300; i++) loop.RunFrame(1f / 60f);
        // Counted before the byte reading, as walking the lines allocates. Should the test fail,
        // Skip leaves just the lines logged since.
        int lines = f.Lines.Count();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) loop.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 600 frames; lines meanwhile: {string.Join(" | ", f.Lines.Skip(lines))}");
    }
}
