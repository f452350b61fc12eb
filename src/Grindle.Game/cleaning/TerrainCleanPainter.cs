using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;

namespace Grindle.Cleaning;

/// <summary>
/// Cleans by painting the height-field terrain itself: a stroke moves layer weight from the mud layer to
/// the clean layer in a soft disc and, optionally, digs the ground in the same disc down to a fixed depth
/// below its initial height (so cleaned ground sits a little lower than mud, and painting again never digs
/// deeper). It prepares the terrain when created and paints for whoever calls it. The work buffers are
/// kept between strokes, so painting every frame allocates nothing once they have grown.
/// </summary>
public sealed class TerrainCleanPainter : Component
{
    public Terrain? terrain;
    public TerrainLayer? mudLayerAsset;
    public TerrainLayer? cleanLayerAsset;
    public int mudLayerIndex;
    public int cleanLayerIndex = 1;
    public float paintStrength = 0.9f;
    public float falloff = 0.25f;
    public bool digHeight = true;
    public float digDepth = 0.45f;

    private TerrainData? _data;
    private int _alphaW, _alphaH, _layerCount, _heightW, _heightH;
    private float[] _originalHeights = Array.Empty<float>();
    private float[] _weightBlock = Array.Empty<float>();
    private float[] _heightBlock = Array.Empty<float>();
    private bool _ready;

    public Terrain? TerrainRef => terrain;

    public float DigDepth => digDepth;

    /// <summary>The height fractions the terrain had when the painter became ready (row z, column x).</summary>
    public ReadOnlySpan<float> OriginalHeights => _originalHeights;

    protected override void Awake() => EnsureReady();

    /// <summary>Prepares the painter (terrain, its two layers, the initial heights); true when ready.</summary>
    public bool EnsureReady()
    {
        if (_ready) return true;
        terrain = EngineObject.Exists(terrain) ? terrain : Node.GetComponent<Terrain>() ?? Terrain.Active;
        if (!EngineObject.Exists(terrain) || terrain!.Data is null)
        {
            Log.Error("TerrainCleanPainter: Assign Terrain.");
            return false;
        }
        _data = terrain.Data;
        EnsureTwoLayers();
        _layerCount = _data.AlphamapLayers;
        if (_layerCount <= 1)
        {
            Log.Error("TerrainCleanPainter: Need Mud + Clean terrain layers assigned.");
            return false;
        }
        mudLayerIndex = Math.Clamp(mudLayerIndex, 0, _layerCount - 1);
        cleanLayerIndex = Math.Clamp(cleanLayerIndex, 0, _layerCount - 1);
        _alphaW = _alphaH = _data.AlphamapResolution;
        _heightW = _heightH = _data.HeightmapResolution;
        _originalHeights = _data.Heights.ToArray();
        _ready = true;
        return true;
    }

    private void EnsureTwoLayers()
    {
        if (_data!.AlphamapLayers > 1 || mudLayerAsset is null || cleanLayerAsset is null) return;
        // Every cell starts fully on the first layer: all mud, nothing clean.
        _data.SetLayers(new[] { mudLayerAsset, cleanLayerAsset });
        mudLayerIndex = 0;
        cleanLayerIndex = 1;
    }

    /// <summary>Whether the point lies over the terrain (false when not ready).</summary>
    public bool ContainsWorldPoint(Vector3 worldPoint)
    {
        if (!_ready || !EngineObject.Exists(terrain)) return false;
        var p = worldPoint - terrain!.Corner;
        var size = _data!.Size;
        return p.X >= 0f && p.X <= size.X && p.Z >= 0f && p.Z <= size.Z;
    }

    /// <summary>World height of the ground under the point; the point's own height when not ready.</summary>
    public float SampleTerrainY(Vector3 worldPoint)
    {
        if (!_ready || !EngineObject.Exists(terrain)) return worldPoint.Y;
        return terrain!.SampleHeight(worldPoint) + terrain.Node.Position.Y;
    }

    /// <summary>Sizes the scratch blocks for strokes up to <paramref name="worldRadius"/> now, so the first stroke does not grow them.</summary>
    public void ReserveStroke(float worldRadius)
    {
        if (!EnsureReady()) return;
        var size = _data!.Size;
        int rx = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.X * _alphaW));
        int rz = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.Z * _alphaH));
        Grow(ref _weightBlock, (2 * rx + 1) * (2 * rz + 1) * _layerCount);
        int hx = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.X * _heightW));
        int hz = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.Z * _heightH));
        Grow(ref _heightBlock, (2 * hx + 1) * (2 * hz + 1));
    }

    /// <summary>Moves weight from mud to clean in a soft disc round the point and digs there; true when something was painted.</summary>
    public bool PaintWorldPoint(Vector3 worldPoint, float worldRadius, float strengthMultiplier)
    {
        if (!EnsureReady() || !ContainsWorldPoint(worldPoint)) return false;
        var data = _data!;
        var size = data.Size;
        var p = worldPoint - terrain!.Corner;
        int cx = RoundEven(p.X / size.X * (_alphaW - 1));
        int cz = RoundEven(p.Z / size.Z * (_alphaH - 1));
        int rx = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.X * _alphaW));
        int rz = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.Z * _alphaH));
        if (!Block(cx, cz, rx, rz, _alphaW, _alphaH, out int x0, out int z0, out int w, out int h)) return false;

        int n = _layerCount;
        Grow(ref _weightBlock, w * h * n);
        data.ReadAlphamaps(x0, z0, w, h, _weightBlock);
        float s = Math.Clamp(paintStrength * strengthMultiplier, 0f, 1f);
        float e = 2f - 0.9f * Math.Clamp(falloff, 0f, 1f);
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float d = Distance(x0 + x - cx, z0 + z - cz, rx, rz);
                if (d > 1f) continue;
                float k = MathF.Pow(Smooth(Math.Clamp(1f - d, 0f, 1f)), e);
                int cell = (z * w + x) * n;
                float moved = MathF.Min(s * k, _weightBlock[cell + mudLayerIndex]);
                _weightBlock[cell + mudLayerIndex] -= moved;
                _weightBlock[cell + cleanLayerIndex] += moved;
                float sum = 0f;
                for (int l = 0; l < n; l++) sum += _weightBlock[cell + l];
                if (sum > 0.0001f)
                    for (int l = 0; l < n; l++) _weightBlock[cell + l] /= sum;
            }
        }
        data.WriteAlphamaps(x0, z0, w, h, _weightBlock);

        if (digHeight) DigToFixedDepth(p, worldRadius);
        return true;
    }

    /// <summary>Lowers the ground round a point given from the terrain's corner, never below the initial height minus <see cref="digDepth"/>.</summary>
    private void DigToFixedDepth(Vector3 localPos, float worldRadius)
    {
        var data = _data!;
        var size = data.Size;
        int cx = RoundEven(localPos.X / size.X * (_heightW - 1));
        int cz = RoundEven(localPos.Z / size.Z * (_heightH - 1));
        int rx = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.X * _heightW));
        int rz = Math.Max(1, (int)MathF.Ceiling(worldRadius / size.Z * _heightH));
        if (!Block(cx, cz, rx, rz, _heightW, _heightH, out int x0, out int z0, out int w, out int h)) return;

        float depth = digDepth / MathF.Max(size.Y, 0.0001f);
        Grow(ref _heightBlock, w * h);
        data.ReadHeights(x0, z0, w, h, _heightBlock);
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float d = Distance(x0 + x - cx, z0 + z - cz, rx, rz);
                if (d > 1f) continue;
                float k = MathF.Pow(Smooth(Math.Clamp(1f - d, 0f, 1f)), 1.4f);
                float target = MathF.Max(0f, _originalHeights[(z0 + z) * _heightW + x0 + x] - depth * k);
                int i = z * w + x;
                _heightBlock[i] = MathF.Min(_heightBlock[i], target);
            }
        }
        data.WriteHeights(x0, z0, w, h, _heightBlock);
    }

    private static bool Block(int cx, int cz, int rx, int rz, int width, int height, out int x0, out int z0, out int w, out int h)
    {
        x0 = Math.Clamp(cx - rx, 0, width - 1);
        z0 = Math.Clamp(cz - rz, 0, height - 1);
        int x1 = Math.Clamp(cx + rx, 0, width - 1);
        int z1 = Math.Clamp(cz + rz, 0, height - 1);
        w = x1 - x0 + 1;
        h = z1 - z0 + 1;
        return w > 0 && h > 0;
    }

    private static float Distance(int dx, int dz, int rx, int rz)
    {
        float a = (float)dz / rz, b = (float)dx / rx;
        return MathF.Sqrt(a * a + b * b);
    }

    private static float Smooth(float w) => 3f * w * w - 2f * w * w * w;

    private static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    private static void Grow(ref float[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new float[length];
    }
}
