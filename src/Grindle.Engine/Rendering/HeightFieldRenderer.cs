using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Draws a height grid as chunked terrain with its material: full detail near the eye, coarse beyond
/// <see cref="LodDistance"/>; chunks out of view are skipped by the backend. The grid's local origin is
/// its −X, −Z corner.
/// </summary>
public sealed class HeightFieldRenderer : Renderer
{
    private float[] _heights = Array.Empty<float>();
    private int _samples;
    private Vector3 _size;
    private List<HeightFieldChunk>? _chunks;

    /// <summary>Cells per chunk side (65 × 65 vertices at the default).</summary>
    public int ChunkCells { get; set; } = 64;

    /// <summary>Sample step of the coarse meshes (1 = no coarse level).</summary>
    public int CoarseStep { get; set; } = 4;

    /// <summary>Chunks whose nearest point is farther than this from the eye draw coarse.</summary>
    public float LodDistance { get; set; } = 60f;

    public int Samples => _samples;

    /// <summary>A terrain to draw: its heights are taken over now and again whenever they change.</summary>
    public Terrains.Terrain? Source
    {
        get => _source;
        set
        {
            _source = value;
            _sourceVersion = int.MinValue;
            SyncFromSource();
        }
    }
    private Terrains.Terrain? _source;
    private int _sourceVersion = int.MinValue;

    protected internal override void LateUpdate() => SyncFromSource();

    private void SyncFromSource()
    {
        var data = _source?.Data;
        if (data is null || data.HeightsVersion == _sourceVersion) return;
        SetHeights(data.Heights, data.HeightmapResolution, data.Size);
        _sourceVersion = data.HeightsVersion;
    }

    /// <summary>Width (x), height range (y) and length (z) in metres.</summary>
    public Vector3 Size => _size;

    /// <summary>Takes a copy of the grid (fractions 0..1 of <c>size.Y</c>) and rebuilds the chunks.</summary>
    public void SetHeights(ReadOnlySpan<float> heights, int samples, Vector3 size)
    {
        if (samples < 2 || heights.Length < samples * samples) throw new ArgumentException($"{samples}×{samples} heights expected.");
        _heights = heights[..(samples * samples)].ToArray();
        _samples = samples;
        _size = size;
        DestroyChunks();
    }

    public IReadOnlyList<HeightFieldChunk> Chunks
    {
        get
        {
            if (_chunks is null)
            {
                _chunks = _samples < 2
                    ? new List<HeightFieldChunk>()
                    : HeightFieldMesh.BuildChunks(_heights, _samples, new Vector2(_size.X, _size.Z), _size.Y, ChunkCells, CoarseStep);
            }
            return _chunks;
        }
    }

    /// <summary>The mesh to draw for a chunk seen from <paramref name="eye"/> (world position).</summary>
    public Mesh MeshFor(HeightFieldChunk chunk, Vector3 eye)
    {
        if (chunk.Coarse is null) return chunk.Fine;
        var box = chunk.LocalBounds.Transformed(Node.LocalToWorld);
        var nearest = Vector3.Clamp(eye, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, eye) > LodDistance * LodDistance ? chunk.Coarse : chunk.Fine;
    }

    /// <summary>Height in metres above the node at a local (x, z).</summary>
    public float SampleHeight(float localX, float localZ) =>
        _samples < 2 ? 0f : HeightFieldMesh.SampleHeight(_heights, _samples, new Vector2(_size.X, _size.Z), _size.Y, localX, localZ);

    public override Bounds Bounds =>
        new Bounds(_size * 0.5f, _size).Transformed(Node.LocalToWorld);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        DestroyChunks();
    }

    private void DestroyChunks()
    {
        if (_chunks is null) return;
        foreach (var c in _chunks)
        {
            c.Fine.Destroy();
            c.Coarse?.Destroy();
        }
        _chunks = null;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var s = (HeightFieldRenderer)source;
        _heights = s._heights;
        _samples = s._samples;
        _size = s._size;
    }
}
