using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// The layout's islands in the mud surface's frame and their progress: which island a point belongs to,
/// which shape cells of it are marked, and whether a point lies on completed ground — all for the layout's
/// one <see cref="IslandShape"/>. Plain data and geometry, no scene: the shape system owns one and does the
/// painting, colouring and storing around it.
/// </summary>
internal sealed class IslandSet
{
    // The five probe offsets of a painted point: itself and one shape cell along ±x and ±z. Made with the
    // set (at load), not on the first paint as a static would be.
    private readonly Vector2[] _probeOffsets = BuildProbeOffsets();

    public CleanShapeSystem.Island[] Items { get; private set; } = Array.Empty<CleanShapeSystem.Island>();
    public int Count { get; private set; }
    public float DrawRadius { get; private set; }
    public CellGrid ShapeGrid { get; private set; }
    public IslandShape Shape { get; private set; } = IslandShape.Hexagon;

    /// <summary>Lays out one island per centre; a missing or trivial stored total is counted again.</summary>
    public void Build(IReadOnlyList<Vector2> centers, IReadOnlyList<int> cellTotals, float drawRadius, float halfX, float halfZ, IslandShape? shape = null)
    {
        Shape = shape ?? IslandShape.Hexagon;
        DrawRadius = drawRadius;
        ShapeGrid = new CellGrid(CleanShapeSystem.Cell, halfX, halfZ);
        Count = centers.Count;
        Items = new CleanShapeSystem.Island[Count];
        for (int i = 0; i < Count; i++)
        {
            var c = centers[i];
            int total = i < cellTotals.Count ? Math.Max(1, cellTotals[i]) : 1;
            if (total <= 1) total = Math.Max(1, CleanShapeSystem.CountCells(c, drawRadius, halfX, halfZ, Shape));
            Items[i] = new CleanShapeSystem.Island { centerLocal = c, radius = drawRadius, total = total, cells = new HashSet<int>(total + CarvedCells(c, drawRadius, halfX, halfZ, Shape)) };
        }
    }

    /// <summary>
    /// How many cells completing the island adds to its set (the widened shape on the sand credit grid): the
    /// set is made that large up front, or completing an island restored half-cleaned from the store grew it
    /// (64 KB at once) in the middle of play.
    /// </summary>
    private static int CarvedCells(Vector2 center, float radius, float halfX, float halfZ, IslandShape shape)
    {
        var credit = new CellGrid(MudCleanSurface.SandCreditCell, halfX, halfZ);
        return credit.CountIn(center, radius + CleanShapeSystem.CompletedMargin(radius), shape.Sides, shape.RotationRad);
    }

    /// <summary>Nearest island centre within the draw radius + 1.5 m (more for shapes with further corners; lower index on a tie), else −1.</summary>
    public int FindIndex(float localX, float localZ)
    {
        if (Count == 0) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            float dx = localX - Items[i].centerLocal.X, dz = localZ - Items[i].centerLocal.Y;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        // Past a hexagon's corner by 1.5 m; a shape with corners further out reaches as much further.
        float limit = DrawRadius + 1.5f + MathF.Max(0f, Shape.Circumradius(DrawRadius) - IslandShape.Hexagon.Circumradius(DrawRadius));
        return bestD <= limit * limit ? best : -1;
    }

    /// <summary>Whether a local point lies inside the shape of island <paramref name="index"/>.</summary>
    public bool IsInside(int index, float localX, float localZ)
    {
        ref var island = ref Items[index];
        return Shape.Contains(localX - island.centerLocal.X, localZ - island.centerLocal.Y, island.radius);
    }

    /// <summary>The open island whose shape holds a local point, else −1.</summary>
    public int FindOpenAt(float localX, float localZ)
    {
        int i = FindIndex(localX, localZ);
        return i >= 0 && !Items[i].completed && IsInside(i, localX, localZ) ? i : -1;
    }

    /// <summary>Whether a local point lies on a completed island, its shape widened by the completed margin.</summary>
    public bool IsCompletedAt(float localX, float localZ)
    {
        int i = FindIndex(localX, localZ);
        if (i < 0 || !Items[i].completed) return false;
        float a = Items[i].radius;
        return Shape.Contains(localX - Items[i].centerLocal.X, localZ - Items[i].centerLocal.Y, a + CleanShapeSystem.CompletedMargin(a));
    }

    /// <summary>Marks the shape cells under a painted point and its four probes that lie inside the island; true when any was new.</summary>
    public bool MarkPainted(int index, float localX, float localZ)
    {
        ref var island = ref Items[index];
        float cx = island.centerLocal.X, cz = island.centerLocal.Y;
        bool any = false;
        foreach (var o in _probeOffsets)
        {
            float px = localX + o.X, pz = localZ + o.Y;
            // Only the cells the island's total counts: inside the shape, centre on the surface.
            if (!Shape.Contains(px - cx, pz - cz, island.radius) || !ShapeGrid.ContainsCellCentre(px, pz)) continue;
            if (island.cells.Add(ShapeGrid.Key(px, pz)))
            {
                island.cleaned++;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Forgets the marked shape cells of open islands inside a disc around a local point; returns how many.</summary>
    public int UnmarkDisc(float localX, float localZ, float radius)
    {
        float cell = CleanShapeSystem.Cell;
        int n = (int)MathF.Ceiling(radius / cell), forgotten = 0;
        for (int i = -n; i <= n; i++)
        {
            for (int j = -n; j <= n; j++)
            {
                float dx = cell * j, dz = cell * i;
                if (dx * dx + dz * dz > radius * radius) continue;
                float px = localX + dx, pz = localZ + dz;
                if (!ShapeGrid.ContainsCellCentre(px, pz)) continue;
                int index = FindIndex(px, pz);
                if (index < 0 || Items[index].completed) continue;
                ref var island = ref Items[index];
                if (island.cells.Remove(ShapeGrid.Key(px, pz)))
                {
                    island.cleaned--;
                    forgotten++;
                }
            }
        }
        return forgotten;
    }

    /// <summary>
    /// Opens a completed island again where mud fell on it: the marked cells under the disc are forgotten, and it
    /// completes again once most of them are cleaned once more (its other cells stay marked). Returns the cells forgotten.
    /// </summary>
    public int Reopen(int index, float localX, float localZ, float radius, float completeFraction)
    {
        ref var island = ref Items[index];
        if (!island.completed) return 0;
        island.completed = false;
        int forgotten = UnmarkDisc(localX, localZ, radius);
        int threshold = (int)MathF.Ceiling(island.total * completeFraction);
        int need = Math.Max(1, (int)MathF.Ceiling(forgotten * 0.8f));
        island.cleaned = Math.Clamp(threshold - need, 0, island.cleaned);
        return forgotten;
    }

    /// <summary>Marks stored shape cells of an open island again; keys it already holds count once.</summary>
    public void RestoreCells(int index, ReadOnlySpan<int> keys)
    {
        ref var island = ref Items[index];
        if (island.completed) return;
        foreach (int key in keys)
            if (island.cleaned < island.total && island.cells.Add(key)) island.cleaned++;
    }

    /// <summary>The share of island <paramref name="index"/>'s cells marked so far.</summary>
    public float Progress(int index) => Items[index].cleaned / (float)Math.Max(1, Items[index].total);

    /// <summary>Reopens every island.</summary>
    public void ReopenAll()
    {
        for (int i = 0; i < Count; i++)
        {
            Items[i].completed = false;
            Items[i].cleaned = 0;
            Items[i].cells.Clear();
        }
    }

    private static Vector2[] BuildProbeOffsets()
    {
        var list = new List<Vector2>(5);
        const float limit = 0.13505623f;
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                var v = new Vector2(CleanShapeSystem.Cell * i, CleanShapeSystem.Cell * j);
                if (v.LengthSquared() <= limit) list.Add(v);
            }
        }
        return list.ToArray();
    }
}
