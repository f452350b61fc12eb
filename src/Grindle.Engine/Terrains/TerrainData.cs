using System.Numerics;

namespace Grindle.Engine.Terrains;

/// <summary>
/// A height-field terrain's content: a square grid of heights (fractions 0..1 of <see cref="Size"/>.Y) over
/// <see cref="Size"/>.X × <see cref="Size"/>.Z metres from the terrain node's corner, and a square grid of
/// layer weights (one weight per layer per cell). Column index runs along world x, row index along world z.
/// Each grid cell is split into two triangles along the diagonal from its (x, z) corner to its
/// (x + 1, z + 1) corner; collision, height sampling and the renderer all use that split
/// (<see cref="BuildTriangleIndices"/>). Changes bump a version and raise an event with the changed block.
/// </summary>
public sealed class TerrainData
{
    private float[] _heights;
    private float[] _weights;
    private readonly List<TerrainLayer> _layers = new();
    private Vector3 _size;
    private float _minHeight, _maxHeight;
    private bool _rangeDirty = true;

    public TerrainData(int heightmapResolution = 129, Vector3? size = null, int alphamapResolution = 128)
    {
        if (heightmapResolution < 2) throw new ArgumentOutOfRangeException(nameof(heightmapResolution), "A height grid needs at least 2 × 2 samples.");
        ArgumentOutOfRangeException.ThrowIfLessThan(alphamapResolution, 1);
        HeightmapResolution = heightmapResolution;
        AlphamapResolution = alphamapResolution;
        _size = size ?? new Vector3(100f, 30f, 100f);
        _heights = new float[heightmapResolution * heightmapResolution];
        _weights = Array.Empty<float>();
    }

    /// <summary>Samples per side of the height grid.</summary>
    public int HeightmapResolution { get; }

    /// <summary>Cells per side of the layer-weight grid.</summary>
    public int AlphamapResolution { get; }

    /// <summary>Width (x), height range (y) and length (z) in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _rangeDirty = true;
            HeightsVersion++;
            HeightsChanged?.Invoke(this, new TerrainRegion(0, 0, HeightmapResolution, HeightmapResolution));
        }
    }

    /// <summary>Metres between neighbouring samples along x and z.</summary>
    public Vector2 CellSize => new(_size.X / (HeightmapResolution - 1), _size.Z / (HeightmapResolution - 1));

    /// <summary>All heights, row by row (index z × resolution + x), as fractions of the height range.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Bumped on every height or size change (renderers and colliders compare it).</summary>
    public int HeightsVersion { get; private set; }

    /// <summary>Bumped on every layer or weight change.</summary>
    public int WeightsVersion { get; private set; }

    public event Action<TerrainData, TerrainRegion>? HeightsChanged;
    public event Action<TerrainData, TerrainRegion>? WeightsChanged;

    // ---------------------------------------------------------------- heights

    /// <summary>Height fraction of one sample (clamped into the grid).</summary>
    public float GetHeight(int x, int z)
    {
        int r = HeightmapResolution;
        return _heights[Math.Clamp(z, 0, r - 1) * r + Math.Clamp(x, 0, r - 1)];
    }

    /// <summary>Copies a block of height fractions, indexed [row z, column x]; the block must lie in the grid.</summary>
    public float[,] GetHeights(int xBase, int zBase, int width, int height)
    {
        CheckBlock(xBase, zBase, width, height, HeightmapResolution);
        var block = new float[height, width];
        int r = HeightmapResolution;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                block[z, x] = _heights[(zBase + z) * r + xBase + x];
        return block;
    }

    /// <summary>Writes a block of height fractions, indexed [row z, column x], clamped to 0..1; the block must lie in the grid.</summary>
    public void SetHeights(int xBase, int zBase, float[,] heights)
    {
        int height = heights.GetLength(0), width = heights.GetLength(1);
        CheckBlock(xBase, zBase, width, height, HeightmapResolution);
        int r = HeightmapResolution;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                _heights[(zBase + z) * r + xBase + x] = Math.Clamp(heights[z, x], 0f, 1f);
        _rangeDirty = true;
        HeightsVersion++;
        HeightsChanged?.Invoke(this, new TerrainRegion(xBase, zBase, width, height));
    }

    /// <summary>Copies a block of height fractions row by row (index z × width + x) into <paramref name="into"/> without allocating.</summary>
    public void ReadHeights(int xBase, int zBase, int width, int height, Span<float> into)
    {
        CheckBlock(xBase, zBase, width, height, HeightmapResolution);
        if (into.Length < width * height) throw new ArgumentException("The buffer is smaller than the block.", nameof(into));
        int r = HeightmapResolution;
        for (int z = 0; z < height; z++)
            _heights.AsSpan((zBase + z) * r + xBase, width).CopyTo(into.Slice(z * width, width));
    }

    /// <summary>Writes a block of height fractions given row by row (index z × width + x), clamped to 0..1.</summary>
    public void WriteHeights(int xBase, int zBase, int width, int height, ReadOnlySpan<float> heights)
    {
        CheckBlock(xBase, zBase, width, height, HeightmapResolution);
        if (heights.Length < width * height) throw new ArgumentException("The buffer is smaller than the block.", nameof(heights));
        int r = HeightmapResolution;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                _heights[(zBase + z) * r + xBase + x] = Math.Clamp(heights[z * width + x], 0f, 1f);
        _rangeDirty = true;
        HeightsVersion++;
        HeightsChanged?.Invoke(this, new TerrainRegion(xBase, zBase, width, height));
    }

    /// <summary>Sets every sample from a function of (column, row) returning a fraction (scene building).</summary>
    public void FillHeights(Func<int, int, float> heightAt)
    {
        int r = HeightmapResolution;
        for (int z = 0; z < r; z++)
            for (int x = 0; x < r; x++)
                _heights[z * r + x] = Math.Clamp(heightAt(x, z), 0f, 1f);
        _rangeDirty = true;
        HeightsVersion++;
        HeightsChanged?.Invoke(this, new TerrainRegion(0, 0, r, r));
    }

    /// <summary>
    /// Height in metres above the terrain's corner at a point given in metres from the corner, on the same
    /// triangles the collider uses; points outside the grid are clamped to its edge.
    /// </summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        int r = HeightmapResolution;
        float gx = Math.Clamp(localX / _size.X * (r - 1), 0f, r - 1);
        float gz = Math.Clamp(localZ / _size.Z * (r - 1), 0f, r - 1);
        int ix = Math.Min((int)gx, r - 2), iz = Math.Min((int)gz, r - 2);
        float fx = gx - ix, fz = gz - iz;
        float ha = _heights[iz * r + ix], hb = _heights[iz * r + ix + 1];
        float hc = _heights[(iz + 1) * r + ix], hd = _heights[(iz + 1) * r + ix + 1];
        float h = fz >= fx
            ? ha + (hd - hc) * fx + (hc - ha) * fz
            : ha + (hb - ha) * fx + (hd - hb) * fz;
        return h * _size.Y;
    }

    /// <summary>Lowest and highest sample in metres.</summary>
    public (float Min, float Max) HeightRange
    {
        get
        {
            if (_rangeDirty)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                foreach (float h in _heights)
                {
                    if (h < lo) lo = h;
                    if (h > hi) hi = h;
                }
                _minHeight = lo * _size.Y;
                _maxHeight = hi * _size.Y;
                _rangeDirty = false;
            }
            return (_minHeight, _maxHeight);
        }
    }

    /// <summary>
    /// Triangle indices over the sample grid (vertex index z × resolution + x), two triangles per cell,
    /// wound so that their front faces up.
    /// </summary>
    public int[] BuildTriangleIndices()
    {
        int r = HeightmapResolution;
        var idx = new int[(r - 1) * (r - 1) * 6];
        int k = 0;
        for (int z = 0; z < r - 1; z++)
            for (int x = 0; x < r - 1; x++)
            {
                int a = z * r + x, b = a + 1, c = a + r, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
            }
        return idx;
    }

    // ---------------------------------------------------------------- layers and weights

    public IReadOnlyList<TerrainLayer> Layers => _layers;

    /// <summary>Number of weight layers.</summary>
    public int AlphamapLayers => _layers.Count;

    /// <summary>Installs the layers; every cell starts fully on the first layer.</summary>
    public void SetLayers(IReadOnlyList<TerrainLayer> layers)
    {
        _layers.Clear();
        _layers.AddRange(layers);
        int n = _layers.Count, r = AlphamapResolution;
        _weights = new float[r * r * n];
        if (n > 0)
            for (int i = 0; i < r * r; i++) _weights[i * n] = 1f;
        WeightsVersion++;
        WeightsChanged?.Invoke(this, new TerrainRegion(0, 0, r, r));
    }

    /// <summary>Weight of one layer in one cell (cell clamped into the grid).</summary>
    public float GetWeight(int x, int z, int layer)
    {
        int r = AlphamapResolution, n = _layers.Count;
        if ((uint)layer >= (uint)n) throw new ArgumentOutOfRangeException(nameof(layer));
        return _weights[(Math.Clamp(z, 0, r - 1) * r + Math.Clamp(x, 0, r - 1)) * n + layer];
    }

    /// <summary>All weights, cell by cell (row z, column x), layer fastest.</summary>
    public ReadOnlySpan<float> Weights => _weights;

    /// <summary>Copies a block of weights, indexed [row z, column x, layer]; the block must lie in the grid.</summary>
    public float[,,] GetAlphamaps(int xBase, int zBase, int width, int height)
    {
        CheckBlock(xBase, zBase, width, height, AlphamapResolution);
        int r = AlphamapResolution, n = _layers.Count;
        var block = new float[height, width, n];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                for (int l = 0; l < n; l++)
                    block[z, x, l] = _weights[((zBase + z) * r + xBase + x) * n + l];
        return block;
    }

    /// <summary>Writes a block of weights, indexed [row z, column x, layer]; the layer count must match.</summary>
    public void SetAlphamaps(int xBase, int zBase, float[,,] weights)
    {
        int height = weights.GetLength(0), width = weights.GetLength(1), n = _layers.Count;
        if (weights.GetLength(2) != n) throw new ArgumentException($"The block has {weights.GetLength(2)} layers; the terrain has {n}.", nameof(weights));
        CheckBlock(xBase, zBase, width, height, AlphamapResolution);
        int r = AlphamapResolution;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                for (int l = 0; l < n; l++)
                    _weights[((zBase + z) * r + xBase + x) * n + l] = weights[z, x, l];
        WeightsVersion++;
        WeightsChanged?.Invoke(this, new TerrainRegion(xBase, zBase, width, height));
    }

    /// <summary>Copies a block of weights (cell by cell, row z then column x, layer fastest) into <paramref name="into"/> without allocating.</summary>
    public void ReadAlphamaps(int xBase, int zBase, int width, int height, Span<float> into)
    {
        CheckBlock(xBase, zBase, width, height, AlphamapResolution);
        int r = AlphamapResolution, n = _layers.Count;
        if (into.Length < width * height * n) throw new ArgumentException("The buffer is smaller than the block.", nameof(into));
        for (int z = 0; z < height; z++)
            _weights.AsSpan(((zBase + z) * r + xBase) * n, width * n).CopyTo(into.Slice(z * width * n, width * n));
    }

    /// <summary>Writes a block of weights laid out as <see cref="ReadAlphamaps"/> reads them.</summary>
    public void WriteAlphamaps(int xBase, int zBase, int width, int height, ReadOnlySpan<float> weights)
    {
        CheckBlock(xBase, zBase, width, height, AlphamapResolution);
        int r = AlphamapResolution, n = _layers.Count;
        if (weights.Length < width * height * n) throw new ArgumentException("The buffer is smaller than the block.", nameof(weights));
        for (int z = 0; z < height; z++)
            weights.Slice(z * width * n, width * n).CopyTo(_weights.AsSpan(((zBase + z) * r + xBase) * n, width * n));
        WeightsVersion++;
        WeightsChanged?.Invoke(this, new TerrainRegion(xBase, zBase, width, height));
    }

    private static void CheckBlock(int xBase, int zBase, int width, int height, int resolution)
    {
        if (xBase < 0 || zBase < 0 || width < 0 || height < 0 || xBase + width > resolution || zBase + height > resolution)
            throw new ArgumentOutOfRangeException(nameof(xBase), $"Block ({xBase}, {zBase}) {width} × {height} lies outside the {resolution} × {resolution} grid.");
    }
}
