using System.Numerics;
using BenchmarkDotNet.Attributes;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// Completing one 7.92 m island on the default 40 m surface: carve the hexagon into the mask, credit its
/// ~2,000 sand cells, store the completions — plus the one stamp that triggers it (the island's total is
/// baked as 2 cells so a single paint completes it). Must stay well under 2 ms so completion never hitches.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class ShapeBench
{
    private EngineContext _context = null!;
    private MudCleanSurface _surface = null!;
    private CleanShapeSystem _shapes = null!;
    private Vector3 _centre;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        _context.Scenes.Register("Bench", scene =>
        {
            var root = scene.CreateNode("Mud");
            var mud = scene.CreateNode("Mud Layer", root);
            _surface = new MudCleanSurface
            {
                size = new Vector2(40, 40),
                mudMeshFilter = mud.AddComponent<MeshFilter>(),
                mudMeshRenderer = mud.AddComponent<MeshRenderer>(),
                mudMaterial = new Material(CleaningShaders.Mud()),
                paintMaterial = new Material(CleaningShaders.Brush()),
            };
            root.AddComponent(_surface);
            _shapes = root.AddComponent<CleanShapeSystem>();
            _shapes.logCompletions = false;
            GameplayShapeContent.Bake(scene, _shapes, _surface);
            for (int i = 0; i < _shapes.bakedCellTotals.Count; i++) _shapes.bakedCellTotals[i] = 2;
        });
        _context.Scenes.LoadImmediately("Bench");
        new Grindle.Engine.Hosting.FrameLoop(_context).RunFrame(1f / 60f);
        var c = _shapes.GetIsland(0).centerLocal;
        _centre = new Vector3(c.X, 0f, c.Y);
    }

    [IterationSetup]
    public void Reopen()
    {
        using var scope = _context.MakeCurrent();
        _shapes.ClearSavedProgress();
    }

    [Benchmark]
    public int CompleteIsland()
    {
        using var scope = _context.MakeCurrent();
        _surface.PaintWorldPoint(_centre, 0.55f, 1f, 0.4f);
        return _shapes.CompletedCount;
    }

    /// <summary>The carve alone (fill and border passes with their copies), for comparison.</summary>
    [Benchmark]
    public void CarveOnly()
    {
        using var scope = _context.MakeCurrent();
        _surface.FillRegularPolygon(_centre, _shapes.ShapeRadius, 6, CleanShapeSystem.HexPointyRotRad);
    }
}
