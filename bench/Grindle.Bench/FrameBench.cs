/*
 * Measures what one updating component adds to a frame. Setup fills a scene with nodes that each
 * carry a Ticker, loads it and runs frames until the start-up work is over; the benchmark then
 * runs one more frame per call on the same loop.
 */
using BenchmarkDotNet.Attributes;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>One frame of a scene of 1,000 nodes, each with a component that updates every frame.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class FrameBench
{
    public const int NodeCount = 1000;

    private EngineContext _context = null!;
    private FrameLoop _loop = null!;

    private sealed class Ticker : Component
    {
        public float value;
        protected internal override void Update() => value += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < NodeCount; i++) scene.CreateNode($"N{i}").AddComponent<Ticker>();
        });
        _context.Scenes.LoadImmediately("Bench");
        _loop = new FrameLoop(_context);
        for (int i = 0; i < 120; i++) _loop.RunFrame(1f / 60f); // warm up: starts done, lists at size
    }

    /// <summary>
    /// BenchmarkDotNet divides the time by NodeCount, so a 50 µs frame is reported as 50 ns.
    /// </summary>
    [Benchmark(OperationsPerInvoke = NodeCount)]
    public void FramePerComponent() => _loop.RunFrame(1f / 60f);
}
