using System.Diagnostics;

namespace Grindle.Engine.Hosting;

/// <summary>
/// Per-frame measurements of the frame loop: update time and the bytes the main thread allocated inside the
/// frame. The summary figures (mean, percentiles, bytes per frame) leave out a warm-up of the first frames,
/// which carry loading and compilation. Recording does not allocate once <see cref="Reserve"/> has sized
/// the arrays for the run (a run that outgrows them doubles them).
/// </summary>
public sealed class FrameStats
{
    private float[] _updateMs = new float[1024];
    private int[] _allocated = new int[1024];
    private int _count;
    private long _steadyBytes;
    private long _steadyFrames;

    public FrameStats(int warmUpFrames = 60) => WarmUpFrames = warmUpFrames;

    public int WarmUpFrames { get; }
    public int Frames => _count;

    /// <summary>Makes room for <paramref name="frames"/> frames up front, so recording never grows the arrays mid-run.</summary>
    public void Reserve(int frames)
    {
        if (frames <= _updateMs.Length) return;
        Array.Resize(ref _updateMs, frames);
        Array.Resize(ref _allocated, frames);
    }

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
        if (_count == _updateMs.Length)
        {
            Array.Resize(ref _updateMs, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
        }
        _allocated[_count] = (int)Math.Min(bytes, int.MaxValue);
        _updateMs[_count++] = (float)ms;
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

    /// <summary>Update time of one recorded frame (0-based).</summary>
    public float UpdateMs(int frame) => _updateMs[frame];

    /// <summary>Bytes the main thread allocated in one recorded frame's update (0-based).</summary>
    public int AllocatedBytes(int frame) => _allocated[frame];

    /// <summary>The first frame the summaries count: past the warm-up, or 0 for a run too short to have one.</summary>
    public int FirstCountedFrame => _count > WarmUpFrames ? WarmUpFrames : 0;

    public double MeanUpdateMs
    {
        get
        {
            int from = FirstCountedFrame;
            if (_count == from) return 0;
            double sum = 0;
            for (int i = from; i < _count; i++) sum += _updateMs[i];
            return sum / (_count - from);
        }
    }

    /// <summary>The p-th percentile of the update time over the counted frames.</summary>
    public double PercentileUpdateMs(double p) => Percentile(_updateMs, FirstCountedFrame, _count, p);

    /// <summary>The p-th percentile of <paramref name="values"/>[from..to) (nearest rank).</summary>
    public static double Percentile(float[] values, int from, int to, double p)
    {
        ArgumentNullException.ThrowIfNull(values);
        int n = to - from;
        if (n <= 0) return 0;
        var sorted = new float[n];
        Array.Copy(values, from, sorted, 0, n);
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * n) - 1, 0, n - 1)];
    }

    /// <summary>The slowest counted frame's update time.</summary>
    public double MaxUpdateMs
    {
        get
        {
            float m = 0;
            for (int i = FirstCountedFrame; i < _count; i++) m = MathF.Max(m, _updateMs[i]);
            return m;
        }
    }
}
