using System.Numerics;
using BenchmarkDotNet.Attributes;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Scenes;

namespace Grindle.Bench;

/// <summary>
/// One terrain-painter stroke on the gameplay scene's demo ground (129² heights, 128² weights, 2 m
/// collision chunks): a 1 m disc of weight with digging, the touched collider chunks rebuilt inside the
/// call; and the same stroke followed by the drawn terrain rewriting its touched chunks.
/// </summary>
[MemoryDiagnoser]
public class TerrainPainterBench
{
    private EngineContext _context = null!;
    private TerrainCleanPainter _painter = null!;
    private HeightFieldRenderer _drawn = null!;
    private Vector3 _corner;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        _context.Scenes.Register("Bench", scene =>
        {
            var terrain = TerrainDemoContent.BuildGround(scene, Vector3.Zero, Shader.Find(ShaderNames.Lit)!);
            _painter = terrain.Node.GetComponent<TerrainCleanPainter>()!;
            _drawn = terrain.Node.GetComponent<HeightFieldRenderer>()!;
            _corner = terrain.Corner;
        });
        _context.Scenes.LoadImmediately("Bench");
        Physics.SyncTransforms();
        _ = _drawn.Chunks;
    }

    private Vector3 NextPoint()
    {
        // Walk a ring of points so strokes land on fresh and on painted ground, inside chunks and across their edges.
        _i++;
        float a = _i * 0.61f;
        return _corner + new Vector3(8f + MathF.Cos(a) * 5f, 0f, 8f + MathF.Sin(a) * 5f);
    }

    [Benchmark]
    public bool PaintOneMetreDiscWithDigging()
    {
        using var scope = _context.MakeCurrent();
        return _painter.PaintWorldPoint(NextPoint(), 1f, 1f);
    }

    [Benchmark]
    public int PaintAndRedraw()
    {
        using var scope = _context.MakeCurrent();
        _painter.PaintWorldPoint(NextPoint(), 1f, 1f);
        return _drawn.RefreshTouched();
    }
}
