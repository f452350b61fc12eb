using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.Engine.Tests.Hosting;

public class FrameStatsTests
{
    private const int Block = 40_000;

    /// <summary>Allocates one block in each listed frame.</summary>
    private sealed class Allocator : Component
    {
        public int[] frames = Array.Empty<int>();
        public object? kept;

        protected internal override void Update()
        {
            if (Array.IndexOf(frames, (int)Time.FrameCount) >= 0) kept = new byte[Block];
        }
    }

    [Fact]
    public void Each_frame_keeps_its_allocated_bytes_and_the_steady_figure_leaves_out_the_warm_up()
    {
        int warmUp = new FrameStats().WarmUpFrames;
        int[] allocating = { 3, warmUp + 5, warmUp + 25 };
        using var f = new EngineFixture(s => s.CreateNode("A").AddComponent<Allocator>().frames = allocating);
        f.Host.Stats.Reserve(warmUp + 40);
        f.Frames(warmUp + 40);

        var stats = f.Host.Stats;
        Assert.Equal(warmUp + 40, stats.Frames);
        foreach (int frame in allocating) Assert.InRange(stats.AllocatedBytes(frame - 1), Block, 2 * Block);
        Assert.InRange(stats.AllocatedBytes(warmUp + 10), 0, Block / 10);
        // Two blocks over the 40 frames past the warm-up; the one inside it does not count.
        Assert.InRange(stats.AllocatedBytesPerFrame * 40, 2 * Block, 2.5 * Block);
        Assert.Equal(warmUp, stats.FirstCountedFrame);
    }

    [Theory]
    [InlineData(0, 100, 50, 50f)]
    [InlineData(0, 100, 99, 99f)]
    [InlineData(0, 100, 100, 100f)]
    [InlineData(60, 100, 50, 20f)]   // the warm-up's 60 (slower) frames are not part of the ranking
    [InlineData(60, 100, 100, 40f)]
    [InlineData(100, 100, 50, 0f)]   // nothing counted
    public void Percentiles_rank_only_the_counted_frames(int from, int to, double p, float expected)
    {
        var values = new float[100];
        for (int i = 0; i < values.Length; i++) values[i] = values.Length - i; // slowest first: the ranking must sort
        Assert.Equal(expected, FrameStats.Percentile(values, from, to, p));
    }
}
