/*
 * Times closest-hit raycasts, buffered raycasts, sphere casts and a physics step against one
 * shared world. Setup loads an empty scene, then adds the terrain, props and player body by hand,
 * runs the host so they can settle, and fills the arrays of cast origins and directions last. The
 * query benchmarks read those arrays and count hits, while the step benchmark drives the physics
 * world directly, without the host, so its state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// Queries and one step in a scene like the game's: a 129 × 129 terrain (128 m), ~300 static colliders
/// standing on it, and the player's capsule body. Each query benchmark runs 64 different casts.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class PhysicsBench
{
    /// <summary>
    /// Sizes the arrays and also serves as OperationsPerInvoke, so the reported query time is for
    /// one cast, not for the batch.
    /// </summary>
    private const int Casts = 64;
    private EngineContext _context = null!;
    private GameHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[Casts];
    private readonly Vector3[] _directions = new Vector3[Casts];
    private readonly RaycastHit[] _buffer = new RaycastHit[12];

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var _ = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Scenes.Register("Bench", _ => { });
        _host = HeadlessHost.Create(_context, 0.02f);
        _context.Scenes.LoadImmediately("Bench");
        _world = PhysicsWorld.For(_context);

        var data = new TerrainData(129, new Vector3(128f, 12f, 128f), 16);
        data.FillHeights((x, z) => 0.5f + 0.2f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f));
        var ground = new Node("Terrain") { Layer = GameLayers.Terrain };
        // Centres the 128 m terrain on the world origin; the height lookups below add 64 to turn
        // world x and z into terrain coordinates.
        ground.Position = new Vector3(-64f, 0f, -64f);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();

        // The fixed seed gives each run the same props and casts. The casts draw from the same
        // sequence after the props, so changing the number of draws per prop moves the casts too.
        var rnd = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 120f - 60f, 0f, rnd.NextSingle() * 120f - 60f);
            p.Y = data.GetInterpolatedHeight(p.X + 64f, p.Z + 64f) + 0.5f;
            var n = new Node($"Prop{i}") { Layer = GameLayers.Props };
            n.Position = p;
            // Cycling through the shapes gives 100 colliders of each kind.
            switch (i % 3)
            {
                case 0: n.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 1.5f); break;
                case 1: n.AddComponent<SphereCollider>().Radius = 0.6f; break;
                default: n.AddComponent<CapsuleCollider>(); break;
            }
        }

        var player = new Node("Player") { Layer = GameLayers.Player };
        player.Position = new Vector3(0f, data.GetInterpolatedHeight(64f, 64f) + 1f, 0f);
        player.AddComponent<CapsuleCollider>().Height = 1.8f;
        var body = player.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        _host.RunFrames(100); // settle and let the player come to rest... then keep it walking
        body.Velocity = new Vector3(1.5f, 0f, 1f);

        for (int i = 0; i < Casts; i++)
        {
            // Crosshair-like casts from eye height, looking forward and a little down.
            _origins[i] = new Vector3(rnd.NextSingle() * 100f - 50f, 9f, rnd.NextSingle() * 100f - 50f);
            float yaw = rnd.NextSingle() * MathF.Tau;
            // The horizontal part has length 1 and the drop lies between 0.25 and 0.75, so the
            // casts point about 14 to 37 degrees below the horizon.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.25f - rnd.NextSingle() * 0.5f, MathF.Cos(yaw)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Casts)]
    public int RaycastClosest()
    {
        // Returning the count keeps the JIT from discarding the casts as unused work.
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            if (_world.Raycast(_origins[i], _directions[i], out _, 40f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int RaycastNonAlloc12()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            hits += _world.RaycastNonAlloc(_origins[i], _directions[i], _buffer, 40f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int SphereCastClosest()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            if (_world.SphereCast(_origins[i], 0.33f, _directions[i], out _, 40f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Collide)) hits++;
        return hits;
    }

    [Benchmark]
    public void StepWithPlayer() => _world.FixedStep(0.02f);
}
