using BenchmarkDotNet.Attributes;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// One write of the open ground made during play, on the gameplay scene's mask (some ground cleaned): the copy
/// taken on the game's thread (mask, credits, island cells into kept buffers), the encoding (deflate and base64,
/// done on a pool thread in the game), and the store (one text set and a save handed to the writer, in memory
/// here). The copy and the store stay on the frame, so they must stay well under a millisecond and make nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class KeptGroundBench
{
    private EngineContext _context = null!;
    private CleanShapeSystem _shapes = null!;
    private readonly OpenGroundSnapshot _copy = new();
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        GameScenes.RegisterAll(_context.Scenes);
        _context.Scenes.LoadImmediately(GameScenes.Gameplay);
        var loop = new Grindle.Engine.Hosting.FrameLoop(_context);
        for (int i = 0; i < 3; i++) loop.RunFrame(1f / 60f);
        _shapes = Component.FindFirst<CleanShapeSystem>()!;
        var surface = Component.FindFirst<MudCleanSurface>()!;
        var c = _shapes.GetIsland(0).centerLocal;
        for (int i = 0; i < 12; i++)
        {
            var p = surface.Node.TransformPoint(new System.Numerics.Vector3(c.X + i * 0.3f, 0f, c.Y));
            surface.PaintWorldPoint(new System.Numerics.Vector3(p.X, surface.SampleFloorY(p), p.Z), 0.5f, 1f, -1f);
        }
        _shapes.PrepareGroundCopy(_copy);
        _shapes.CaptureOpenGround(_copy);
        _text = OpenGroundStore.Encode(_copy);
        Console.WriteLine($"mask {surface.ActiveMaskResolution}², stored text {_text.Length} characters");
    }

    [Benchmark]
    public bool CopyOnTheFrame()
    {
        using var scope = _context.MakeCurrent();
        return _shapes.PrepareGroundCopy(_copy);
    }

    [Benchmark]
    public int EncodeOffTheFrame() => OpenGroundStore.Encode(_copy).Length;

    [Benchmark]
    public void StoreOnTheFrame()
    {
        using var scope = _context.MakeCurrent();
        using (Prefs.Batch())
        {
            _shapes.WriteOpenGround(_text);
            Prefs.Save();
        }
    }
}
