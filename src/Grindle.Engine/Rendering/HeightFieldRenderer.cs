using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Terrains;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Draws a height grid as chunked terrain with its material: full detail near the eye, coarse beyond
/// <see cref="LodDistance"/>; chunks out of view are skipped by the backend. The grid's local origin is
/// its −X, −Z corner. With a <see cref="Source"/> terrain it follows the terrain's data: changed heights
/// rewrite only the chunks they touch (and their neighbours' shared edge normals), changed layer weights
/// only those chunks' vertex colours; the vertex colour blends the layers' tints by weight.
/// </summary>
public sealed class HeightFieldRenderer : Renderer
{
    private float[] _heights = Array.Empty<float>();
    private int _samples;
    private Vector3 _size;
    private List<HeightFieldChunk>? _chunks;
    private Terrain? _source;
    private TerrainData? _data;
    private int _sourceVersion = int.MinValue;
    private bool[] _geometryDirty = Array.Empty<bool>();
    private bool[] _colorDirty = Array.Empty<bool>();
    private bool _anyDirty;
    private bool _tintsDirty = true;
    private Vector4[] _tints = Array.Empty<Vector4>();
    private readonly HeightFieldScratch _scratch = new();

    /// <summary>Cells per chunk side (65 × 65 vertices at the default).</summary>
    public int ChunkCells { get; set; } = 64;

    /// <summary>Sample step of the coarse meshes (1 = no coarse level).</summary>
    public int CoarseStep { get; set; } = 4;

    /// <summary>Chunks whose nearest point is farther than this from the eye draw coarse.</summary>
    public float LodDistance { get; set; } = 60f;

    public int Samples => _samples;

    /// <summary>A terrain to draw: its heights are taken over now and followed whenever they change.</summary>
    public Terrain? Source
    {
        get => _source;
        set
        {
            Unsubscribe();
            _source = value;
            _data = value?.Data;
            if (_data is not null)
            {
                _data.HeightsChanged += OnHeightsChanged;
                _data.WeightsChanged += OnWeightsChanged;
            }
            _sourceVersion = int.MinValue;
            SyncFromSource();
        }
    }

    protected internal override void LateUpdate() => SyncFromSource();

    /// <summary>Brings the drawn chunks up to the source's data now (the renderer does it itself each frame); returns the chunks rewritten.</summary>
    public int RefreshTouched() => SyncFromSource();

    private int SyncFromSource()
    {
        var data = _source?.Data;
        if (data != _data && _source is not null)
        {
            Source = _source; // the terrain was given other data: follow it (this syncs again)
            return 0;
        }
        if (data is null) return 0;
        if (_sourceVersion == int.MinValue || data.Size != _size || data.HeightmapResolution != _samples)
        {
            _heights = Array.Empty<float>();
            _samples = data.HeightmapResolution;
            _size = data.Size;
            _sourceVersion = data.HeightsVersion;
            DestroyChunks();
            return 0;
        }
        int refreshed = _anyDirty && _chunks is not null ? RefreshDirtyChunks(data) : 0;
        _sourceVersion = data.HeightsVersion;
        return refreshed;
    }

    private void OnHeightsChanged(TerrainData data, TerrainRegion region)
    {
        if (data.Size != _size) { _sourceVersion = int.MinValue; return; }
        // Normals read one sample either side, so the ring round the block changes too.
        MarkSamples(region.X - 1, region.Z - 1, region.X + region.Width, region.Z + region.Height, _geometryDirty);
    }

    private void OnWeightsChanged(TerrainData data, TerrainRegion region)
    {
        int r = data.AlphamapResolution;
        if (region.Width >= r && region.Height >= r) _tintsDirty = true; // layers installed
        if (_tintsDirty && _chunks is not null) { DestroyChunks(); return; }
        // A vertex blends the weight cells either side of it: map the cell block to the samples it reaches.
        float k = (_samples - 1) / (float)Math.Max(r - 1, 1);
        int x0 = (int)MathF.Floor((region.X - 1) * k), z0 = (int)MathF.Floor((region.Z - 1) * k);
        int x1 = (int)MathF.Ceiling((region.X + region.Width) * k), z1 = (int)MathF.Ceiling((region.Z + region.Height) * k);
        MarkSamples(x0, z0, x1, z1, _colorDirty);
    }

    private void MarkSamples(int x0, int z0, int x1, int z1, bool[] flags)
    {
        if (_chunks is null || flags.Length == 0) return;
        int cells = Math.Max(1, ChunkCells), perSide = PerSide();
        int maxCell = _samples - 2;
        // A sample on a chunk border belongs to both chunks.
        int cx0 = Math.Clamp((x0 - 1) / cells, 0, perSide - 1), cz0 = Math.Clamp((z0 - 1) / cells, 0, perSide - 1);
        int cx1 = Math.Clamp(Math.Min(x1, maxCell + 1) / cells, 0, perSide - 1), cz1 = Math.Clamp(Math.Min(z1, maxCell + 1) / cells, 0, perSide - 1);
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++) flags[cz * perSide + cx] = true;
        _anyDirty = true;
    }

    private int PerSide() => (_samples - 1 + Math.Max(1, ChunkCells) - 1) / Math.Max(1, ChunkCells);

    private int RefreshDirtyChunks(TerrainData data)
    {
        int refreshed = 0;
        var layers = Layers(data);
        var size = new Vector2(_size.X, _size.Z);
        for (int i = 0; i < _chunks!.Count; i++)
        {
            bool geometry = _geometryDirty[i], color = _colorDirty[i];
            if (!geometry && !color) continue;
            _geometryDirty[i] = _colorDirty[i] = false;
            var c = _chunks[i];
            HeightFieldMesh.Refill(c.Fine, data.Heights, _samples, size, _size.Y, c.CellX, c.CellZ, c.Cells, 1, c.FineSkirt, layers, _scratch, !geometry);
            if (c.Coarse is not null)
                HeightFieldMesh.Refill(c.Coarse, data.Heights, _samples, size, _size.Y, c.CellX, c.CellZ, c.Cells, c.CoarseStep, c.Skirt, layers, _scratch, !geometry);
            c.RefreshCount++;
            refreshed++;
        }
        _anyDirty = false;
        return refreshed;
    }

    private HeightFieldLayers Layers(TerrainData? data)
    {
        if (data is null || data.AlphamapLayers == 0) return default;
        if (_tintsDirty || _tints.Length != data.AlphamapLayers)
        {
            _tints = new Vector4[data.AlphamapLayers];
            for (int l = 0; l < _tints.Length; l++) _tints[l] = data.Layers[l].Color;
            _tintsDirty = false;
        }
        return new HeightFieldLayers(data.Weights, data.AlphamapResolution, _tints);
    }

    /// <summary>Width (x), height range (y) and length (z) in metres.</summary>
    public Vector3 Size => _size;

    private ReadOnlySpan<float> Heights => _data is not null && _heights.Length == 0 ? _data.Heights : _heights;

    /// <summary>Takes a copy of the grid (fractions 0..1 of <c>size.Y</c>) and rebuilds the chunks; a source terrain is let go.</summary>
    public void SetHeights(ReadOnlySpan<float> heights, int samples, Vector3 size)
    {
        if (samples < 2 || heights.Length < samples * samples) throw new ArgumentException($"{samples}×{samples} heights expected.");
        Unsubscribe();
        _source = null;
        _data = null;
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
                _tintsDirty = true;
                _chunks = _samples < 2
                    ? new List<HeightFieldChunk>()
                    : HeightFieldMesh.BuildChunks(Heights, _samples, new Vector2(_size.X, _size.Z), _size.Y, ChunkCells, CoarseStep, Layers(_data));
                _geometryDirty = new bool[_chunks.Count];
                _colorDirty = new bool[_chunks.Count];
                _anyDirty = false;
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
        _samples < 2 ? 0f : HeightFieldMesh.SampleHeight(Heights, _samples, new Vector2(_size.X, _size.Z), _size.Y, localX, localZ);

    public override Bounds Bounds =>
        new Bounds(_size * 0.5f, _size).Transformed(Node.LocalToWorld);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
        DestroyChunks();
    }

    private void Unsubscribe()
    {
        if (_data is null) return;
        _data.HeightsChanged -= OnHeightsChanged;
        _data.WeightsChanged -= OnWeightsChanged;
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
        _heights = s.Heights.ToArray();
        _samples = s._samples;
        _size = s._size;
    }
}
