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
    /// Thins the cells of a disc by <paramref name="bite"/> layers at game time <paramref name="now"/>, each at most
    /// once per pass; true when the cell under the centre has no mud left.
    /// </summary>
    public bool Thin(Vector2 local, float radius, int bite, float now, float passGap)
    {
        const float cell = MudCleanSurface.SandCreditCell;
        int n = Math.Max(0, (int)MathF.Ceiling(radius / cell));
        for (int i = -n; i <= n; i++)
        {
            float dz = cell * i;
            for (int j = -n; j <= n; j++)
            {
                float dx = cell * j;
                if (dx * dx + dz * dz > radius * radius && (i != 0 || j != 0)) continue;
                int c = Index(local.X + dx, local.Y + dz);
                if (c < 0) continue;
                if (now - _touched[c] > passGap) _left[c] = (byte)Math.Max(0, _left[c] - Math.Max(1, bite));
                _touched[c] = now;
            }
        }
        int centre = Index(local.X, local.Y);
        return centre >= 0 && _left[centre] == 0;
    }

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
