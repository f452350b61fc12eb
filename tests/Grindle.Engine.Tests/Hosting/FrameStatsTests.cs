using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.Engine.Tests.Hosting;

public class FrameStatsTests
{
    /// <summary>
    /// Records a frame that took exactly <paramref name="ms"/> milliseconds. Not timed on the clock: a busy machine
    /// that stalls the test thread between two clock reads would add the stall to the frame.
    /// </summary>
    private static void Record(FrameStats stats, double ms) => stats.Add(ms, 0);

    [Theory]
    [InlineData(50, 500.0)]
    [InlineData(99, 990.0)]
    [InlineData(100, 1000.0)]
    [InlineData(0, 1.0)]
    public void Percentiles_of_a_long_run_land_within_the_histogram_step(double p, double exact)
    {
        var stats = new FrameStats(warmUpFrames: 0);
        // Each whole duration from 1 to 1000 ms occurs three times, so percentile p lies near p *
        // 10 ms and the mean is 500.5 ms.
        for (int round = 0; round < 3; round++)
            for (int ms = 1; ms <= 1000; ms++) Record(stats, ms);
        Assert.Equal(3000, stats.Frames);
        // The 2 percent covers the width of a histogram step; the extra 0.05 ms covers the time
        // that passes between back-dating the start and reading the clock.
        Assert.InRange(stats.PercentileUpdateMs(p), exact * 0.98, exact * 1.02 + 0.05);
        Assert.InRange(stats.MeanUpdateMs, 500.4, 500.7);
        Assert.Equal(0, stats.KeptFrames); // nothing per frame unless asked
    }

    [Fact]
    public void Every_frame_is_kept_when_asked_and_a_single_frame_is_its_own_percentile()
    {
        var stats = new FrameStats { KeepEveryFrame = true };
        Record(stats, 7.0);
        Record(stats, 3.0);
        Assert.Equal(2, stats.KeptFrames);
        Assert.InRange(stats.UpdateMs(0), 7.0, 7.05);
        Assert.InRange(stats.UpdateMs(1), 3.0, 3.05);

        var one = new FrameStats();
        Record(one, 4.2);
        Assert.InRange(one.PercentileUpdateMs(50), 4.1999, 4.25); // 4.2 as a float
        Assert.Equal(0, new FrameStats().PercentileUpdateMs(50));
    }

    [Fact]
    public void A_restarted_warm_up_leaves_the_frames_after_it_out_of_the_summaries()
    {
        var stats = new FrameStats(warmUpFrames: 3);
        for (int i = 0; i < 5; i++) Record(stats, 1.0);
        stats.RestartWarmUp(); // a scene load: the next three frames are loading, not play
        // Frames 1 to 3 and 6 to 8 are warm-up, so three 1 ms frames count. One leaked 500 ms
        // frame would lift the maximum to 500.
        for (int i = 0; i < 3; i++) Record(stats, 500.0);
        Record(stats, 1.0);
        Assert.Equal(9, stats.Frames);
        Assert.InRange(stats.MaxUpdateMs, 1.0, 1.05);
        Assert.InRange(stats.MeanUpdateMs, 1.0, 1.05);
    }

    private const int Block = 40_000;

    /// <summary>Allocates one block in each listed frame.</summary>
    private sealed class Allocator : Component
    {
        public int[] frames = Array.Empty<int>();
        public object? kept;

        protected internal override void Update()
        {
            // FrameCount is 1 on the first frame, while the kept frames are indexed from 0; hence
            // the frame - 1 in the test below.
            if (Array.IndexOf(frames, (int)Time.FrameCount) >= 0) kept = new byte[Block];
        }
    }

    [Fact]
    public void Each_kept_frame_has_its_allocated_bytes_and_the_steady_figure_leaves_out_the_warm_up()
    {
        int warmUp = new FrameStats().WarmUpFrames;
        int[] allocating = { 3, warmUp + 5, warmUp + 25 };
        using var f = new EngineFixture(s => s.CreateNode("A").AddComponent<Allocator>().frames = allocating);
        var stats = f.Host.Stats;
        stats.KeepEveryFrame = true;
        stats.Reserve(warmUp + 40);
        f.Frames(warmUp + 40);

        Assert.Equal(warmUp + 40, stats.KeptFrames);
        foreach (int frame in allocating) Assert.InRange(stats.AllocatedBytes(frame - 1), Block, 2 * Block);
        Assert.InRange(stats.AllocatedBytes(warmUp + 10), 0, Block / 10);
        // Two blocks over the 40 frames past the warm-up; the one inside it does not count.
        Assert.InRange(stats.AllocatedBytesPerFrame * 40, 2 * Block, 2.5 * Block);
    }

    [Fact]
    public void Mean_percentiles_and_slowest_frame_leave_out_the_warm_up()
    {
        var stats = new FrameStats(warmUpFrames: 60);
        // If these frames counted, the mean would be (60 * 50 + 100 * 1) / 160, about 19.4 ms, and
        // the 99th percentile 50 ms.
        for (int i = 0; i < 60; i++) Record(stats, 50.0); // loading and compiling
        for (int i = 0; i < 100; i++) Record(stats, 1.0);
        Assert.InRange(stats.PercentileUpdateMs(99), 1.0, 1.05);
        Assert.InRange(stats.PercentileUpdateMs(100), 1.0, 1.05);
        Assert.InRange(stats.MaxUpdateMs, 1.0, 1.05);
        Assert.InRange(stats.MeanUpdateMs, 1.0, 1.05);
        Assert.Equal(160, stats.Frames);
    }
}
