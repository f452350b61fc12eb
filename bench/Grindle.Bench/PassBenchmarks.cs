using System.Numerics;
using BenchmarkDotNet.Attributes;
using Grindle.Engine.Rendering;

namespace Grindle.Bench;

/// <summary>
/// One stamp pass plus its copy back, as cleaning does every stamp, on targets of two sizes with the
/// same disc in texels: the cost should follow the disc's area, not the target's size (ratio near 1).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class PassBenchmarks
{
    private const int DiscTexels = 24;

    [Params(512, 1024)]
    public int Size;

    private RenderTarget _mask = null!;
    private RenderTarget _buffer = null!;
    private Material _stamp = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _mask = new RenderTarget(Size, RenderTargetFormat.R8, "mask");
        _buffer = new RenderTarget(Size, RenderTargetFormat.R8, "buffer");
        _mask.Clear(Color.Black);
        _buffer.Clear(Color.Black);
        _stamp = new Material(Shader.Find(ShaderNames.TestStamp)!);
        _stamp.SetFloat("_StampRadius", DiscTexels / (float)Size);
        Passes.Copy(_mask, _buffer);
    }

    [Benchmark]
    public void StampAndCopyBack()
    {
        // Walk the stamp around so it keeps landing on fresh texels, like a brush stroke.
        _step = (_step + 1) & 63;
        float u = 0.25f + _step * (0.5f / 64f);
        _stamp.SetVector("_StampUV", new Vector4(u, 0.5f, 0f, 0f));
        Passes.Run(_stamp, _mask, _buffer);
        Passes.Copy(_buffer, _mask);
    }
}
