using System.Diagnostics;

namespace Grindle.Engine.Hosting;

/// <summary>
/// Per-frame measurements of the frame loop: update time, and bytes the main thread allocated inside
/// the frame once past a warm-up (steady state). Recording itself does not allocate per frame.
/// </summary>
public sealed class FrameStats
{
    private float[] _updateMs = new float[1024];
    private int _count;
    private long _steadyBytes;
    private long _steadyFrames;

    public FrameStats(int warmUpFrames = 60) => WarmUpFrames = warmUpFrames;

    public int WarmUpFrames { get; }
    public int Frames => _count;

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
        if (_count == _updateMs.Length) Array.Resize(ref _updateMs, _updateMs.Length * 2);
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

    public double MeanUpdateMs
    {
        get
        {
            if (_count == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _updateMs[i];
            return sum / _count;
        }
    }

    public double PercentileUpdateMs(double p)
    {
        if (_count == 0) return 0;
        var sorted = new float[_count];
        Array.Copy(_updateMs, sorted, _count);
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p / 100.0 * _count) - 1;
        return sorted[Math.Clamp(index, 0, _count - 1)];
    }
}
