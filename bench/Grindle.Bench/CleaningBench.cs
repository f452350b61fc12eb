using System.Numerics;
using BenchmarkDotNet.Attributes;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// Cleaning costs: one stroke (five stamps, credit, events) on a 512² mask and on a 1024² mask of the
/// same texel density — the cost should follow the stamp's area, not the mask's size — and one whole
/// frame of cleaning in the headless host, aim moving every frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class CleaningBench
{
    private EngineContext _context = null!;
    private FrameLoop _loop = null!;
    private MudCleanSurface _small = null!;
    private MudCleanSurface _large = null!;
    private BrushCleanController _brush = null!;
    private Node _eye = null!;
    private int _frame;
    private float _offset;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Scenes.Register("Bench", scene =>
        {
            var ground = scene.CreateNode("Ground");
            ground.Layer = GameLayers.Ground;
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            _small = Surface(scene, new Vector2(40, 40), new Vector3(0, 0, 0));
            _large = Surface(scene, new Vector2(80, 80), new Vector3(200, 0, 0));
            _eye = scene.CreateNode("Eye");
            _eye.Position = new Vector3(0, 1.6f, -15);
            _eye.Rotation = Rotations.Euler(30, 0, 0);
            _eye.AddComponent<Camera>();
            var hand = scene.CreateNode("Hand", _eye);
            var tool = scene.CreateNode("Tool", hand);
            _brush = new BrushCleanController { mudSurface = _small };
            _brush.tools.Add(new CleanToolSlot { brushWorldRadius = 0.8f });
            tool.AddComponent(_brush);
        });
        _context.Scenes.LoadImmediately("Bench");
        _loop = new FrameLoop(_context);
        _brush.SetCleaningPressed(true);
        for (int i = 0; i < 240; i++) Frame();
    }

    private static MudCleanSurface Surface(Scene scene, Vector2 size, Vector3 at)
    {
        var root = scene.CreateNode("Mud " + size.X);
        root.Position = at;
        var mud = scene.CreateNode("Mud", root);
        var s = new MudCleanSurface
        {
            size = size,
            mudMeshFilter = mud.AddComponent<MeshFilter>(),
            mudMeshRenderer = mud.AddComponent<MeshRenderer>(),
            mudMaterial = new Material(CleaningShaders.Mud()),
            paintMaterial = new Material(CleaningShaders.Brush()),
        };
        root.AddComponent(s);
        return s;
    }

    private float Stroke(MudCleanSurface s)
    {
        using var scope = _context.MakeCurrent();
        // Sweep back and forth over a band so stamps always do real work.
        _offset = (_offset + 0.37f) % 12f;
        var c = s.Node.Position;
        return s.PaintStroke(c + new Vector3(-6 + _offset, 0, -3), c + new Vector3(-4 + _offset, 0, 3), 0.8f, 1f, 0.4f, 0.16f);
    }

    [Benchmark(Baseline = true)]
    public float Stroke512() => Stroke(_small);

    [Benchmark]
    public float Stroke1024() => Stroke(_large);

    /// <summary>A frame of cleaning: aim, up to five stamps, credit, events, the tool following the aim.</summary>
    [Benchmark]
    public void CleaningFrame() => Frame();

    private void Frame()
    {
        _frame++;
        using (_context.MakeCurrent())
            _eye.Rotation = Rotations.Euler(30 + 6 * MathF.Sin(_frame * 0.05f), 25 * MathF.Sin(_frame * 0.013f), 0);
        _loop.RunFrame(1f / 60f);
    }
}
