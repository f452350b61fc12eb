using System.Diagnostics;
using Grindle.Engine.Hosting;

namespace Grindle.Engine.Tests.Hosting;

public class FrameStatsTests
{
    /// <summary>Records a frame that took <paramref name="ms"/> milliseconds, as the host's sample would.</summary>
    private static void Record(FrameStats stats, double ms) =>
        stats.EndSample(Stopwatch.GetTimestamp() - (long)(ms * Stopwatch.Frequency / 1000.0), stats.BeginSample());

    [Theory]
    [InlineData(50, 500.0)]
    [InlineData(99, 990.0)]
    [InlineData(100, 1000.0)]
    [InlineData(0, 1.0)]
    public void Percentiles_of_a_long_run_land_within_the_histogram_step(double p, double exact)
    {
        var stats = new FrameStats(warmUpFrames: 0);
        for (int round = 0; round < 3; round++)
            for (int ms = 1; ms <= 1000; ms++) Record(stats, ms);
        Assert.Equal(3000, stats.Frames);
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
        Assert.InRange(one.PercentileUpdateMs(50), 4.2, 4.25);
        Assert.Equal(0, new FrameStats().PercentileUpdateMs(50));
    }
}
