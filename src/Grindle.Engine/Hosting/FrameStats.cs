using System.Diagnostics;

namespace Grindle.Engine.Hosting;

/// <summary>
/// Per-frame measurements of the frame loop: update time, and bytes the main thread allocated inside
/// the frame once past a warm-up (steady state). Recording itself does not allocate per frame, and its
/// memory stays the same however long the run: the mean is a running sum and the percentiles come from
/// a fixed histogram (2 % wide buckets). Every frame's time is kept only when <see cref="KeepEveryFrame"/>
/// asks for it (the per-frame file of a run).
/// </summary>
public sealed class FrameStats
{
    private const double HistogramLowMs = 0.0005;
    private const double HistogramStep = 1.02;
    private static readonly double LogStep = Math.Log(HistogramStep);

    private readonly int[] _histogram = new int[900];
    private float[] _updateMs = Array.Empty<float>();
    private int _count;
    private int _kept;
    private double _sumMs;
    private float _minMs = float.MaxValue;
    private float _maxMs;
    private long _steadyBytes;
    private long _steadyFrames;

    public FrameStats(int warmUpFrames = 60) => WarmUpFrames = warmUpFrames;

    public int WarmUpFrames { get; }
    public int Frames => _count;

    /// <summary>Keep every frame's update time (for <see cref="UpdateMs"/>); off by default so long runs stay flat.</summary>
    public bool KeepEveryFrame { get; set; }

    /// <summary>Frames whose update time was kept (from the first frame while <see cref="KeepEveryFrame"/> was on).</summary>
    public int KeptFrames => _kept;

    internal long BeginSample() => GC.GetAllocatedBytesForCurrentThread();

    internal void EndSample(long startTicks, long startBytes)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double ms = (Stopwatch.GetTimestamp() - startTicks) * 1000.0 / Stopwatch.Frequency;
        if (_count >= WarmUpFrames)
        {
            _steadyBytes += bytes;
            _steadyFrames++;
        }
        float f = (float)ms;
        _count++;
        _sumMs += f;
        _minMs = MathF.Min(_minMs, f);
        _maxMs = MathF.Max(_maxMs, f);
        _histogram[Bucket(f)]++;
        if (KeepEveryFrame)
        {
            if (_kept == _updateMs.Length) Array.Resize(ref _updateMs, Math.Max(1024, _updateMs.Length * 2));
            _updateMs[_kept++] = f;
        }
    }

    private int Bucket(float ms)
    {
        if (ms <= HistogramLowMs) return 0;
        int b = 1 + (int)(Math.Log(ms / HistogramLowMs) / LogStep);
        return Math.Min(b, _histogram.Length - 1);
    }

    private long _renderBytes;
    private long _renderFrames;

    /// <summary>Bytes the backend's drawing allocated in one frame (counted past the warm-up, like the frame's own).</summary>
    internal void EndRenderSample(long startBytes)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (_count <= WarmUpFrames) return;
        _renderBytes += bytes;
        _renderFrames++;
    }

    /// <summary>Mean bytes the backend's drawing allocated per frame after the warm-up.</summary>
    public double RenderAllocatedBytesPerFrame => _renderFrames == 0 ? 0 : (double)_renderBytes / _renderFrames;

    /// <summary>Mean bytes allocated per frame after the warm-up (0 when no frame got past it).</summary>
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : (double)_steadyBytes / _steadyFrames;

    /// <summary>Update time of one kept frame (0-based; see <see cref="KeepEveryFrame"/>).</summary>
    public float UpdateMs(int frame) => _updateMs[frame];

    public double MeanUpdateMs => _count == 0 ? 0 : _sumMs / _count;

    /// <summary>The p-th percentile of the update time, to the histogram's 2 % (exact at the extremes).</summary>
    public double PercentileUpdateMs(double p)
    {
        if (_count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * _count), 1, _count);
        long seen = 0;
        for (int b = 0; b < _histogram.Length; b++)
        {
            seen += _histogram[b];
            if (seen < rank) continue;
            double mid = b == 0 ? HistogramLowMs : HistogramLowMs * Math.Pow(HistogramStep, b - 0.5);
            return Math.Clamp(mid, _minMs, _maxMs);
        }
        return _maxMs;
    }
}
