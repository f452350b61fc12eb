using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Physics;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// One physics step (0.02 s) with the game's trigger load: resting coils' pick spheres (static triggers)
/// scattered over the ground, the player's capsule walking among them and a coil body in the air. The step
/// should cost the same with 10, 100 or 200 resting coils.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class TriggerBench
{
    private EngineContext _context = null!;
    private GameHost _host = null!;
    private Rigidbody _player = null!;

    [Params(10, 100, 200)]
    public int RestingCoils { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var _ = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Scenes.Register("Bench", _ => { });
        _host = HeadlessHost.Create(_context, 0.02f);
        _context.Scenes.LoadImmediately("Bench");

        var ground = new Node("Ground") { Layer = GameLayers.Terrain, Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var rnd = new Random(5);
        for (int i = 0; i < RestingCoils; i++)
        {
            var coil = new Node($"Coil{i}") { Layer = GameLayers.Props };
            coil.Position = new Vector3(rnd.NextSingle() * 60f - 30f, 0.3f, rnd.NextSingle() * 60f - 30f);
            var pick = coil.AddComponent<SphereCollider>();
            pick.Radius = 0.9f;
            pick.IsTrigger = true;
        }

        var player = new Node("Player") { Layer = GameLayers.Player, Position = new Vector3(0f, 1f, 0f) };
        player.AddComponent<CapsuleCollider>().Height = 1.8f;
        _player = player.AddComponent<Rigidbody>();
        _player.FreezeRotation = true;

        var flying = new Node("Flying coil") { Layer = GameLayers.Props, Position = new Vector3(3f, 4f, 3f) };
        flying.AddComponent<SphereCollider>().Radius = 0.3f;
        flying.AddComponent<Rigidbody>().UseGravity = false;

        _host.RunFrames(50);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of one fixed step: the step, then the trigger pass.</summary>
    [Benchmark]
    public void Step()
    {
        using var _ = _context.MakeCurrent();
        // Walk in a slow circle so the player keeps passing coils.
        float t = (float)_context.Time.TimeSinceStart;
        _player.Velocity = new Vector3(MathF.Cos(t * 0.2f) * 3f, _player.Velocity.Y, MathF.Sin(t * 0.2f) * 3f);
        _host.Step();
    }
}
