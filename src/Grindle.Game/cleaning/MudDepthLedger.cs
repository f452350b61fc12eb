using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// How many layers of mud are left on each cell of the sand credit grid, for mud thicker than one pass. A pass
/// takes its tool's bite off every cell under the stamp, once: a cell touched again before the brush has been
/// away from it for the pass gap is still the same pass. Sized with the surface, so thinning never allocates.
/// </summary>
internal sealed class MudDepthLedger
{
    private byte[] _left = Array.Empty<byte>();
    private float[] _touched = Array.Empty<float>();
    private Vector2 _size = new(float.NaN);
    private int _columns, _rows, _layers;

    public int Layers => _layers;

    /// <summary>Sizes the grid for a surface and a depth; every cell starts at full depth.</summary>
    public void Allocate(Vector2 size, int layers)
    {
        layers = Math.Clamp(layers, 1, byte.MaxValue);
        if (size == _size && layers == _layers) return;
        _size = size;
        _layers = layers;
        _columns = Math.Max(1, (int)MathF.Floor(size.X / MudCleanSurface.SandCreditCell) + 2);
        _rows = Math.Max(1, (int)MathF.Floor(size.Y / MudCleanSurface.SandCreditCell) + 2);
        _left = new byte[_columns * _rows];
        _touched = new float[_columns * _rows];
        Clear();
    }

    /// <summary>Every cell back to full depth, untouched.</summary>
    public void Clear()
    {
        Array.Fill(_left, (byte)_layers);
        Array.Fill(_touched, float.NegativeInfinity);
    }

    /// <summary>
    /// Thins every cell the disc overlaps by <paramref name="bite"/> layers at game time <paramref name="now"/>, each at
    /// most once per pass; true when the cell under the centre has no mud left. Overlap, not the cell under each
    /// sample point: a brush narrower than a cell still thins the whole strip it paints, so a second pass anywhere
    /// over that strip finds it thinned.
    /// </summary>
    public bool Thin(Vector2 local, float radius, int bite, float now, float passGap)
    {
        const float cell = MudCleanSurface.SandCreditCell;
        radius = MathF.Max(0f, radius);
        float halfX = _size.X * 0.5f, halfZ = _size.Y * 0.5f;
        int col0 = Math.Max(0, (int)MathF.Floor((local.X - radius + halfX) / cell));
        int col1 = Math.Min(LastColumn, (int)MathF.Floor((local.X + radius + halfX) / cell));
        int row0 = Math.Max(0, (int)MathF.Floor((local.Y - radius + halfZ) / cell));
        int row1 = Math.Min(LastRow, (int)MathF.Floor((local.Y + radius + halfZ) / cell));
        for (int row = row0; row <= row1; row++)
        {
            float z0 = row * cell - halfZ;
            float dz = Math.Clamp(local.Y, z0, z0 + cell) - local.Y;
            for (int col = col0; col <= col1; col++)
            {
                float x0 = col * cell - halfX;
                float dx = Math.Clamp(local.X, x0, x0 + cell) - local.X;
                if (dx * dx + dz * dz > radius * radius) continue;
                int c = row * _columns + col;
                if (now - _touched[c] > passGap) _left[c] = (byte)Math.Max(0, _left[c] - Math.Max(1, bite));
                _touched[c] = now;
            }
        }
        int centre = Index(local.X, local.Y);
        return centre >= 0 && _left[centre] == 0;
    }

    // The last column and row a point on the surface falls in (the grid has a spare one on each far edge).
    private int LastColumn => Math.Min((int)MathF.Floor(_size.X / MudCleanSurface.SandCreditCell), _columns - 1);
    private int LastRow => Math.Min((int)MathF.Floor(_size.Y / MudCleanSurface.SandCreditCell), _rows - 1);

    /// <summary>Layers left on the cell under a local point (0 off the surface).</summary>
    public int LeftAt(Vector2 local)
    {
        int c = Index(local.X, local.Y);
        return c < 0 ? 0 : _left[c];
    }

    /// <summary>Puts the full depth back on the cells of a disc (mud that came back).</summary>
    public void Refill(Vector2 local, float radius)
    {
        const float cell = MudCleanSurface.SandCreditCell;
        int n = Math.Max(0, (int)MathF.Ceiling(radius / cell));
        for (int i = -n; i <= n; i++)
        {
            for (int j = -n; j <= n; j++)
            {
                float dx = cell * j, dz = cell * i;
                if (dx * dx + dz * dz > radius * radius) continue;
                int c = Index(local.X + dx, local.Y + dz);
                if (c < 0) continue;
                _left[c] = (byte)_layers;
                _touched[c] = float.NegativeInfinity;
            }
        }
    }

    /// <summary>
    /// Reads the depth back from a mask put back from the store: clean ground has no mud left, ground drawn
    /// thinned (below one half, above <paramref name="thinnedAbove"/>) one layer less than full.
    /// </summary>
    public void FillFromMask(Grindle.Engine.Rendering.RenderTarget mask, float thinnedAbove)
    {
        int res = mask.Size, bpt = mask.BytesPerTexel;
        const float cell = MudCleanSurface.SandCreditCell;
        for (int row = 0; row < _rows; row++)
        {
            int y = Math.Clamp((int)((row + 0.5f) * cell / _size.Y * res), 0, res - 1);
            var texels = mask.Row(y);
            for (int col = 0; col < _columns; col++)
            {
                int x = Math.Clamp((int)((col + 0.5f) * cell / _size.X * res), 0, res - 1);
                float v = texels[x * bpt] / 255f;
                int c = row * _columns + col;
                _left[c] = v > 0.5f ? (byte)0 : v > thinnedAbove ? (byte)Math.Max(1, _layers - 1) : (byte)_layers;
                _touched[c] = float.NegativeInfinity;
            }
        }
    }

    private int Index(float x, float z)
    {
        float halfX = _size.X * 0.5f, halfZ = _size.Y * 0.5f;
        if (!(x >= -halfX && x <= halfX && z >= -halfZ && z <= halfZ)) return -1;
        int col = Math.Min((int)MathF.Floor((x + halfX) / MudCleanSurface.SandCreditCell), _columns - 1);
        int row = Math.Min((int)MathF.Floor((z + halfZ) / MudCleanSurface.SandCreditCell), _rows - 1);
        return row * _columns + col;
    }
}
