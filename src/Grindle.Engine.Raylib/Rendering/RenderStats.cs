namespace Grindle.Engine.Raylib.Rendering;

/// <summary>What the renderer did each frame: frame period, triangles, draw calls, bytes sent to the GPU.</summary>
public sealed class RenderStats
{
    private float[] _frameMs = new float[4096];
    private int[] _triangles = new int[4096];
    private int[] _drawCalls = new int[4096];
    private int[] _uploadBytes = new int[4096];

    public int Frames { get; private set; }

    /// <summary>Makes room for <paramref name="frames"/> frames up front, so recording never grows the arrays mid-run.</summary>
    public void Reserve(int frames)
    {
        if (frames <= _frameMs.Length) return;
        Array.Resize(ref _frameMs, frames);
        Array.Resize(ref _triangles, frames);
        Array.Resize(ref _drawCalls, frames);
        Array.Resize(ref _uploadBytes, frames);
    }

    // Counters of the frame being drawn.
    internal int Triangles;
    internal int DrawCalls;
    internal long UploadBytes;

    internal void BeginFrame()
    {
        Triangles = 0;
        DrawCalls = 0;
        UploadBytes = 0;
    }

    internal void EndFrame(float frameMs)
    {
        if (Frames == _frameMs.Length)
        {
            int n = Frames * 2;
            Array.Resize(ref _frameMs, n);
            Array.Resize(ref _triangles, n);
            Array.Resize(ref _drawCalls, n);
            Array.Resize(ref _uploadBytes, n);
        }
        _frameMs[Frames] = frameMs;
        _triangles[Frames] = Triangles;
        _drawCalls[Frames] = DrawCalls;
        _uploadBytes[Frames] = (int)Math.Min(UploadBytes, int.MaxValue);
        Frames++;
    }

    public float FrameMs(int frame) => _frameMs[frame];
    public int TrianglesAt(int frame) => _triangles[frame];
    public int DrawCallsAt(int frame) => _drawCalls[frame];
    public int UploadBytesAt(int frame) => _uploadBytes[frame];

    /// <summary>Percentile of the frame period, skipping the first <paramref name="skip"/> frames (start-up uploads).</summary>
    public double FrameMsPercentile(double p, int skip = 0)
    {
        int n = Frames - Math.Min(skip, Math.Max(0, Frames - 1));
        if (n <= 0) return 0;
        var sorted = new float[n];
        Array.Copy(_frameMs, Frames - n, sorted, 0, n);
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * n) - 1, 0, n - 1)];
    }

    public double Mean(Func<RenderStats, int, double> value)
    {
        if (Frames == 0) return 0;
        double sum = 0;
        for (int i = 0; i < Frames; i++) sum += value(this, i);
        return sum / Frames;
    }

    public int MaxTriangles()
    {
        int m = 0;
        for (int i = 0; i < Frames; i++) m = Math.Max(m, _triangles[i]);
        return m;
    }
}
