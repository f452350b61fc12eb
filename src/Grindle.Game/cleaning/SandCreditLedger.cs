using System.Collections;
using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// Which cells of the sand credit grid have paid out. Each cell on the surface pays its area once, however
/// often it is cleaned; clearing the mask forgets them all. Works in the surface's local x/z. One bit per
/// cell, sized for the surface when it is built (<see cref="Allocate"/>), so crediting never allocates.
/// </summary>
internal sealed class SandCreditLedger
{
    private BitArray _credited = new(0);
    private Vector2 _size = new(float.NaN);
    private int _columns, _rows;

    public int Count { get; private set; }

    /// <summary>Sizes the bits for a surface of <paramref name="size"/> metres (edges included); forgets every credit when the size changes.</summary>
    public void Allocate(Vector2 size)
    {
        if (size == _size) return;
        _size = size;
        // Points on the far edges belong to one more column and row than the surface divides into.
        _columns = Math.Max(1, (int)MathF.Floor(size.X / MudCleanSurface.SandCreditCell) + 2);
        _rows = Math.Max(1, (int)MathF.Floor(size.Y / MudCleanSurface.SandCreditCell) + 2);
        _credited = new BitArray(_columns * _rows);
        Count = 0;
    }

    /// <summary>Bits of the grid as laid out now.</summary>
    public int BitCount => _credited.Length;

    /// <summary>The credited cells as bytes (eight cells a byte, row by row), for storing.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[(_credited.Length + 7) / 8];
        _credited.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>Bytes <see cref="CopyTo"/> fills.</summary>
    public int ByteCount => (_credited.Length + 7) / 8;

    /// <summary>The credited cells into <paramref name="bytes"/> (<see cref="ByteCount"/> long), making nothing new.</summary>
    public void CopyTo(byte[] bytes) => _credited.CopyTo(bytes, 0);

    /// <summary>Adds stored credits of a grid of the same size; false (nothing changed) for any other.</summary>
    public bool Restore(int bitCount, ReadOnlySpan<byte> bytes)
    {
        if (bitCount != _credited.Length || bytes.Length != (bitCount + 7) / 8) return false;
        for (int i = 0; i < bitCount; i++)
        {
            if ((bytes[i >> 3] & (1 << (i & 7))) == 0 || _credited[i]) continue;
            _credited[i] = true;
            Count++;
        }
        return true;
    }

    public void Clear()
    {
        _credited.SetAll(false);
        Count = 0;
    }

    /// <summary>Credits the cells of a disc of <paramref name="radius"/> around a local point; returns the fresh area in m².</summary>
    public float CreditDisc(Vector2 size, Vector2 local, float radius)
    {
        Allocate(size);
        const float cell = MudCleanSurface.SandCreditCell;
        int n = Math.Max(1, (int)MathF.Ceiling(radius / cell));
        int count = 0;
        for (int i = -n; i <= n; i++)
        {
            float dz = cell * i;
            for (int j = -n; j <= n; j++)
            {
                float dx = cell * j;
                if (dx * dx + dz * dz > radius * radius) continue;
                if (Credit(local.X + dx, local.Y + dz)) count++;
            }
        }
        return count * MudCleanSurface.SandCreditCellArea;
    }

    /// <summary>Credits the one cell under a local point: its area when it was new and on the surface, else 0.</summary>
    public float CreditCell(Vector2 size, Vector2 local)
    {
        Allocate(size);
        return Credit(local.X, local.Y) ? MudCleanSurface.SandCreditCellArea : 0f;
    }

    /// <summary>Forgets the credits of the cells of a disc (mud came back there), so cleaning them pays again.</summary>
    public void ForgetDisc(Vector2 size, Vector2 local, float radius)
    {
        Allocate(size);
        const float cell = MudCleanSurface.SandCreditCell;
        int n = Math.Max(1, (int)MathF.Ceiling(radius / cell));
        float halfX = _size.X * 0.5f, halfZ = _size.Y * 0.5f;
        for (int i = -n; i <= n; i++)
        {
            for (int j = -n; j <= n; j++)
            {
                float dx = cell * j, dz = cell * i, x = local.X + dx, z = local.Y + dz;
                if (dx * dx + dz * dz > radius * radius || !(x >= -halfX && x <= halfX && z >= -halfZ && z <= halfZ)) continue;
                int col = Math.Min((int)MathF.Floor((x + halfX) / MudCleanSurface.SandCreditCell), _columns - 1);
                int row = Math.Min((int)MathF.Floor((z + halfZ) / MudCleanSurface.SandCreditCell), _rows - 1);
                int bit = row * _columns + col;
                if (!_credited[bit]) continue;
                _credited[bit] = false;
                Count--;
            }
        }
    }

    private bool Credit(float x, float z)
    {
        float halfX = _size.X * 0.5f, halfZ = _size.Y * 0.5f;
        if (!(x >= -halfX && x <= halfX && z >= -halfZ && z <= halfZ)) return false;
        int col = Math.Min((int)MathF.Floor((x + halfX) / MudCleanSurface.SandCreditCell), _columns - 1);
        int row = Math.Min((int)MathF.Floor((z + halfZ) / MudCleanSurface.SandCreditCell), _rows - 1);
        int bit = row * _columns + col;
        if (_credited[bit]) return false;
        _credited[bit] = true;
        Count++;
        return true;
    }
}
