using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class ImpressionAllocationTests
{
    [Fact]
    public void Banner_and_medium_rectangle_impressions_allocate_nothing_once_warm()
    {
        // The game's own log path: a log file, no capture list growing in memory.
        using var f = new AdsFixture(s =>
        {
            s.Mediation.ViewRefreshSeconds = 0.5;
            s.Analytics.RemoteValues = [new("timerAdGP", "86400")];
        }, build: AdsContent.AddToGameplay, captureLog: false);
        using var sink = new FileLogSink(Path.Combine(f.DataDir, "grindle.log"));
        f.Context.Logger.AddSink(sink);
        f.RunUntilReady();
        f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.Banner) && f.Mediation.IsAdViewVisible(AdFormat.MRec));
        var loop = new FrameLoop(f.Context);
        for (int i = 0; i < 300; i++) loop.RunFrame(1f / 60f);
        f.RunUntil(() => f.Context.Dispatcher.PendingCount == 0);
        // Past the one-off work of the first seconds of play (timers that fire once).
        for (int i = 0; i < 600; i++) loop.RunFrame(1f / 60f);

        long records = RecordCount(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) loop.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five seconds at two refreshes a second on two views; every impression logs, tracks and counts.
        Assert.True(RecordCount(f) - records >= 15, "the impressions did not happen");
        Assert.Equal(0, bytes);
    }

    private static long RecordCount(AdsFixture f)
    {
        using var stream = new FileStream(f.Attribution.RecordsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long lines = 0;
        int b;
        while ((b = stream.ReadByte()) >= 0) if (b == '\n') lines++;
        return lines;
    }
}
