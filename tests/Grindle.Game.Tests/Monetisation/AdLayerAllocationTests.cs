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

    // The services answer whenever they do, often with the player in the menu or in play: the frames that answer
    // the analytics calls, read the remote values and start the mediation service make no garbage. The service's overlay
    // (some 40 KB of UI) is made with the manager, before either.
    [Fact]
    public void The_frames_that_read_the_remote_values_and_start_the_service_allocate_nothing()
    {
        using var f = new AdsFixture(s =>
        {
            s.Analytics.DependencyLatencySeconds = 0.3;
            s.Analytics.FetchLatencySeconds = 0.3;
            s.Mediation.InitLatencySeconds = 0.3;
        }, captureLog: false);
        // As in the game, the log has a sink (its line ring is made with the first) that keeps nothing.
        f.Context.Logger.AddSink(new DiscardingSink());
        f.Frames(2);
        FillCastCache();
        Assert.Equal(0, f.Mediation.InitializeCalls);
        Assert.NotNull(f.Context.Scenes.FindByName("Mediation Overlay"));

        var loop = new Grindle.Engine.Hosting.FrameLoop(f.Context);
        long fetchFrameBytes = -1, startFrameBytes = -1, answerFramesBytes = 0;
        int answerFrames = 0;
        var guard = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; frames < 2000 && startFrameBytes < 0;)
        {
            // An answer on a worker thread: wait for it there rather than spend frames (a hang guard only).
            if (f.Manager.AnalyticsCallsOut > f.Analytics.AnswersNotYetDue)
            {
                Assert.True(guard.Elapsed < TimeSpan.FromMinutes(1), "an analytics answer stayed on its worker thread");
                Thread.Sleep(1);
                continue;
            }
            bool fetched = f.Manager.isFetchCompleted;
            int starts = f.Mediation.InitializeCalls;
            int due = f.Analytics.AnswersNotYetDue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop.RunFrame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            // The frames an analytics answer came due in (the service answers on the frame thread).
            if (f.Analytics.AnswersNotYetDue < due)
            {
                answerFrames++;
                answerFramesBytes += bytes;
            }
            if (!fetched && f.Manager.isFetchCompleted) fetchFrameBytes = bytes;
            if (starts == 0 && f.Mediation.InitializeCalls > 0) startFrameBytes = bytes;
        }
        Assert.True(startFrameBytes >= 0, "the mediation service was not started");
        Assert.Equal(2, answerFrames); // the dependency check's and the fetch's
        Assert.True(answerFramesBytes == 0 && fetchFrameBytes == 0 && startFrameBytes == 0,
            $"{answerFramesBytes} bytes in the frames the answers came in, {fetchFrameBytes} in the one that read the values, {startFrameBytes} in the one that started the service");
    }

    // As the game does at its start: the runtime's cast cache (one table for the process) at its largest, so its
    // growth (up to 98 KB, on whichever thread finds it full) does not land in the frames measured.
    private static void FillCastCache()
    {
        var types = typeof(AdsManager).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters).Take(80).ToArray();
        foreach (var target in types)
            foreach (var source in types)
                _ = target.IsAssignableFrom(source);
    }

    private sealed class DiscardingSink : ILogSink
    {
        public void Write(in LogEntry entry) { }

        public void Write(LogLevel level, ReadOnlySpan<char> message, string? context, DateTime timeUtc) { }
    }
}
