using System.Diagnostics;

namespace Grindle.Engine.Hosting;

/// <summary>
/// Per-frame measurements of the frame loop: update time, and bytes the main thread allocated inside
/// the frame. Recording itself does not allocate per frame, and its memory stays the same however long the
/// run: the mean is a running sum and the percentiles come from a fixed histogram (2 % wide buckets). The
/// summaries (mean, percentiles, slowest frame, bytes per frame) leave out a warm-up of the first frames,
/// which carry loading and compilation, and again after every scene load (<see cref="RestartWarmUp"/>), so
/// the figures describe steady play rather than the loads; a run too short to pass it is summed whole. Every frame's time and
/// bytes are kept only when <see cref="KeepEveryFrame"/> asks for it (the per-frame file of a run), in
/// arrays sized up front by <see cref="Reserve"/>.
/// </summary>
public sealed class FrameStats
{
    private const double HistogramLowMs = 0.0005;
    private const double HistogramStep = 1.02;
    private static readonly double LogStep = Math.Log(HistogramStep);

    private readonly Summary _all = new(), _steady = new();
    private float[] _updateMs = Array.Empty<float>();
    private int[] _allocated = Array.Empty<int>();
    private int _count;
    private int _sinceWarmStart;
    private int _kept;
    private long _steadyBytes;
    private long _steadyFrames;

    public FrameStats(int warmUpFrames = 60) => WarmUpFrames = warmUpFrames;

    public int WarmUpFrames { get; }
    public int Frames => _count;

    /// <summary>Keep every frame's update time and bytes (for <see cref="UpdateMs"/>); off by default so long runs stay flat.</summary>
    public bool KeepEveryFrame { get; set; }

    /// <summary>Frames whose update time was kept (from the first frame while <see cref="KeepEveryFrame"/> was on).</summary>
    public int KeptFrames => _kept;

    /// <summary>Makes room to keep <paramref name="frames"/> frames up front, so keeping them never grows the arrays mid-run.</summary>
    public void Reserve(int frames)
    {
        if (frames <= _updateMs.Length) return;
        Array.Resize(ref _updateMs, frames);
        Array.Resize(ref _allocated, frames);
    }

    /// <summary>Starts the warm-up again: the next frames carry a scene load and are left out of the summaries.</summary>
    public void RestartWarmUp() => _sinceWarmStart = 0;

    internal long BeginSample() => GC.GetAllocatedBytesForCurrentThread();

    internal void EndSample(long startTicks, long startBytes)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        Add((Stopwatch.GetTimestamp() - startTicks) * 1000.0 / Stopwatch.Frequency, bytes);
    }

    /// <summary>Counts one frame that took <paramref name="ms"/> and allocated <paramref name="bytes"/> on the main thread.</summary>
    internal void Add(double ms, long bytes)
    {
        float f = (float)ms;
        _pastWarmUp = _sinceWarmStart >= WarmUpFrames;
        if (_pastWarmUp)
        {
            _steadyBytes += bytes;
            _steadyFrames++;
            _steady.Add(f);
        }
        _count++;
        _sinceWarmStart++;
        _all.Add(f);
        if (KeepEveryFrame)
        {
            if (_kept == _updateMs.Length) Reserve(Math.Max(1024, _updateMs.Length * 2));
            _allocated[_kept] = (int)Math.Min(bytes, int.MaxValue);
            _updateMs[_kept++] = f;
        }
    }

    private bool _pastWarmUp;
    private long _renderBytes;
    private long _renderFrames;

    /// <summary>Bytes the backend's drawing allocated in one frame (counted past the warm-up, like the frame's own).</summary>
    internal void EndRenderSample(long startBytes)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (!_pastWarmUp) return;
        _renderBytes += bytes;
        _renderFrames++;
    }

    /// <summary>Mean bytes the backend's drawing allocated per frame after the warm-up.</summary>
    public double RenderAllocatedBytesPerFrame => _renderFrames == 0 ? 0 : (double)_renderBytes / _renderFrames;

    /// <summary>Mean bytes allocated per frame after the warm-up (0 when no frame got past it).</summary>
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : (double)_steadyBytes / _steadyFrames;

    /// <summary>Update time of one kept frame (0-based; see <see cref="KeepEveryFrame"/>).</summary>
    public float UpdateMs(int frame) => _updateMs[frame];

    /// <summary>Bytes the main thread allocated in one kept frame (0-based; see <see cref="KeepEveryFrame"/>).</summary>
    public int AllocatedBytes(int frame) => _allocated[frame];

    // The frames the summaries describe: past the warm-up, or all of a run too short to have passed it.
    private Summary Counted => _steady.Count > 0 ? _steady : _all;

    public double MeanUpdateMs => Counted.Mean;

    /// <summary>The slowest counted frame's update time.</summary>
    public double MaxUpdateMs => Counted.Count == 0 ? 0 : Counted.Max;

    /// <summary>The p-th percentile of the update time over the counted frames, to the histogram's 2 % (exact at the extremes).</summary>
    public double PercentileUpdateMs(double p) => Counted.Percentile(p);

    private sealed class Summary
    {
        private readonly int[] _histogram = new int[900];
        private double _sumMs;
        private float _minMs = float.MaxValue;

        public long Count { get; private set; }
        public float Max { get; private set; }
        public double Mean => Count == 0 ? 0 : _sumMs / Count;

        public void Add(float ms)
        {
            Count++;
            _sumMs += ms;
            _minMs = MathF.Min(_minMs, ms);
            Max = MathF.Max(Max, ms);
            _histogram[Bucket(ms)]++;
        }

        private int Bucket(float ms)
        {
            if (ms <= HistogramLowMs) return 0;
            int b = 1 + (int)(Math.Log(ms / HistogramLowMs) / LogStep);
            return Math.Min(b, _histogram.Length - 1);
        }

        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
            long seen = 0;
            for (int b = 0; b < _histogram.Length; b++)
            {
                seen += _histogram[b];
                if (seen < rank) continue;
                double mid = b == 0 ? HistogramLowMs : HistogramLowMs * Math.Pow(HistogramStep, b - 0.5);
                return Math.Clamp(mid, _minMs, Max);
            }
            return Max;
        }
    }
}
