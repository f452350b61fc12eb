using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// Which cells of the sand credit grid have paid out. Each cell on the surface pays its area once, however
/// often it is cleaned; clearing the mask forgets them all. Works in the surface's local x/z.
/// </summary>
internal sealed class SandCreditLedger
{
    private HashSet<int>? _credited;

    public int Count => _credited?.Count ?? 0;

    public void Clear() => _credited?.Clear();

    private static CellGrid Grid(Vector2 size) => new(MudCleanSurface.SandCreditCell, size.X * 0.5f, size.Y * 0.5f);

    /// <summary>Credits the cells of a disc of <paramref name="radius"/> around a local point; returns the fresh area in m².</summary>
    public float CreditDisc(Vector2 size, Vector2 local, float radius)
    {
        _credited ??= new HashSet<int>(4096);
        var grid = Grid(size);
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
                float x = local.X + dx, z = local.Y + dz;
                if (!grid.Contains(x, z)) continue;
                if (_credited.Add(grid.Key(x, z))) count++;
            }
        }
        return count * MudCleanSurface.SandCreditCellArea;
    }

    /// <summary>Credits the one cell under a local point: its area when it was new and on the surface, else 0.</summary>
    public float CreditCell(Vector2 size, Vector2 local)
    {
        _credited ??= new HashSet<int>(4096);
        var grid = Grid(size);
        if (!grid.Contains(local.X, local.Y)) return 0f;
        return _credited.Add(grid.Key(local.X, local.Y)) ? MudCleanSurface.SandCreditCellArea : 0f;
    }
}
