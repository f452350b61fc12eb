using System.Globalization;
using System.Numerics;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;

namespace Grindle.Cleaning;

/// <summary>
/// The honeycomb of hexagonal clean shapes over the mud. Painting marks the 0.35 m shape cells of the
/// island under the brush; an island whose marked share reaches the threshold completes: it is carved
/// clean, its remaining area is credited as sand, a bonus is paid, the completion is stored and
/// <see cref="OnShapeCompleted"/> lets the cash HUD reward it. One outline mesh draws every island's
/// border (idle, active, complete). The layout comes from a bake stored with the scene; at run time the
/// system only binds it.
/// </summary>
public sealed partial class CleanShapeSystem : Component, ICompletedShapeQuery, IReportContributor
{
    public const string GridRootName = "CleanShapeGrid";
    public const string OutlineName = "CleanShapeOutline";
    public const string CentersName = "CleanShapeCenters";
    public const float HexPointyRotRad = 0.5235988f;
    public const float Cell = 0.35f;
    public const string PrefsKeyPrefix = "Grindle_CleanShapes_";
    public const float ActiveCheckInterval = 0.12f;
    public const float ProbeReach = 12f;

    public MudCleanSurface? mudSurface;
    public ISandBonusReceiver? sandCoilSystem;
    public BrushCleanController? brushController;
    public Node? playerRoot;
    public bool useHierarchyBake = true;
    public MeshFilter? bakedOutlineFilter;
    public Renderer? bakedOutlineRenderer;
    public List<Vector2> bakedCenters = new();
    public float bakedDrawRadius;
    public float bakedPackRadius;
    public List<int> bakedCellTotals = new();
    public bool fillFullMudArea = true;
    public float shapeRadius = 8f;
    public float packScale = 0.99f;
    public int maxShapes = 120;
    public float completeAtPercent = 0.85f;
    public bool hideLegacyShapeMeshes = true;
    public Material? outlineMaterial;
    public float lineWidth = 0.12f;
    public float lineAboveMud = 0.03f;
    public Color activeColor = new(1f, 0.92f, 0.05f, 1f);
    public Color idleColor = new(0.88f, 0.88f, 0.84f, 0.95f);
    public Color completeColor = new(0.25f, 1f, 0.35f, 1f);
    public bool saveProgress = true;
    public string saveId = "MainMud";
    public bool awardBonusSandKg = true;
    public float bonusSandKg = 0.35f;
    public bool logCompletions = true;

    // The five probe offsets of a painted point: itself and one shape cell along ±x and ±z.
    private static readonly Vector2[] ProbeOffsets = BuildProbeOffsets();

    private Island[] _islands = Array.Empty<Island>();
    private int _islandCount;
    private float _packRadius;
    private float _drawRadius;
    private float _halfX;
    private float _halfZ;
    private float _lineYLocal;
    private MeshFilter? _outlineFilter;
    private Renderer? _outlineRenderer;
    private Mesh? _outlineMesh;
    private Material? _outlineMat;
    private bool _ownsRuntimeMesh;
    private bool _ownsRuntimeMat;
    private int _activeIndex = -1;
    private int _completedCount;
    private int _completedByPlay;
    private int _restoredCount;
    private bool _built;
    private bool _paintBound;
    private bool _bonusBound;
    private float _nextActiveCheck;

    /// <summary>Raised once per island completed by play (never by restoring); the argument is its index.</summary>
    public event Action<int>? OnShapeCompleted;

    public int CompletedCount => _completedCount;
    public int ZoneCount => _islandCount;
    public float ShapeRadius => shapeRadius;
    public bool HasHierarchyBake => bakedCenters is { Count: > 0 } && bakedOutlineFilter is not null;
    public bool IsBuilt => _built;
    public int ActiveIndex => _activeIndex;
    public float PackRadius => _packRadius;
    public float DrawRadius => _drawRadius;

    /// <summary>Islands completed by play since the scene started, and islands restored from the store.</summary>
    public int CompletedByPlay => _completedByPlay;
    public int RestoredCount => _restoredCount;

    /// <summary>The run-time outline mesh (a copy of the baked one, recoloured as islands change).</summary>
    public Mesh? OutlineMesh => _outlineMesh;

    public float CompleteFraction => Math.Clamp(completeAtPercent, 0.5f, 0.95f);

    public Island GetIsland(int index) => _islands[index];

    /// <summary>The stored-settings key of this layout (count and packing radius are part of it).</summary>
    public string PrefsKey => BuildPrefsKey(saveId, _islandCount, _packRadius);

    public static string BuildPrefsKey(string saveId, int islandCount, float packRadius) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{PrefsKeyPrefix}{saveId}_{islandCount}_r{(int)MathF.Round(packRadius * 10f, MidpointRounding.ToEven)}");

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake() => ResolveReferences();

    protected override void OnEnable()
    {
        BindPaint();
        if (!_bonusBound && mudSurface is not null)
        {
            mudSurface.OnBonusCleanArea += HandleBonusCleanArea;
            _bonusBound = true;
        }
    }

    protected override void OnDisable()
    {
        if (mudSurface is not null)
        {
            if (_paintBound) mudSurface.OnPainted -= HandlePainted;
            if (_bonusBound) mudSurface.OnBonusCleanArea -= HandleBonusCleanArea;
        }
        _paintBound = false;
        _bonusBound = false;
    }

    protected override void Start()
    {
        Enabled = true;
        ResolveReferences();
        try
        {
            BindOrWarn();
        }
        catch (Exception e)
        {
            Log.Error($"CleanShapeSystem: binding failed — {e.Message}");
        }
        BindPaint();
    }

    protected override void OnDestroy()
    {
        if (_ownsRuntimeMesh) _outlineMesh?.Destroy();
        if (_ownsRuntimeMat) _outlineMat?.Destroy();
        _outlineMesh = null;
        _outlineMat = null;
        _ownsRuntimeMesh = _ownsRuntimeMat = false;
    }

    protected override void Update()
    {
        if (!_built || _islandCount == 0) return;
        float now = Time.UnscaledTime;
        if (now < _nextActiveCheck) return;
        _nextActiveCheck = now + ActiveCheckInterval;
        var probe = ResolveProbeWorld();
        int found = -1;
        if (mudSurface is not null)
        {
            var l = mudSurface.Node.InverseTransformPoint(probe);
            int i = FindIslandIndex(l.X, l.Z);
            if (i >= 0 && !_islands[i].completed && InsideHex(l.X - _islands[i].centerLocal.X, l.Z - _islands[i].centerLocal.Y, _islands[i].radius))
                found = i;
        }
        if (found != _activeIndex)
        {
            _activeIndex = found;
            RefreshOutlineColors();
        }
    }

    private void BindPaint()
    {
        if (_paintBound || mudSurface is null) return;
        mudSurface.OnPainted += HandlePainted;
        _paintBound = true;
    }

    private void ResolveReferences()
    {
        mudSurface ??= Node.GetComponent<MudCleanSurface>() ?? Node.GetComponentInParent<MudCleanSurface>(true);
        sandCoilSystem ??= Scene?.FindFirst<ISandBonusReceiver>(true);
        brushController ??= Scene?.FindFirst<BrushCleanController>(true);
        if (playerRoot is null && brushController?.HandAnchor is { } hand) playerRoot = hand.Root;
    }

    // ---------------------------------------------------------------- binding

    private void BindOrWarn()
    {
        if (_built) return;
        if (!fillFullMudArea)
        {
            Log.Warning("CleanShapeSystem: fillFullMudArea is off — no shapes.");
            _built = true;
            return;
        }
        if (useHierarchyBake && HasHierarchyBake)
        {
            BindBakedHierarchy();
            return;
        }
        Log.Error("CleanShapeSystem: Hierarchy bake missing. In Editor use menu 'Grindlers → Bake Clean Shapes Into Hierarchy' (or component context menu). Runtime spawn is disabled to keep load/batches low.");
    }

    private void BindBakedHierarchy()
    {
        if (mudSurface is null) return;
        mudSurface.EnsureInitialized();
        if (hideLegacyShapeMeshes) HideLegacyShapeMeshes();

        _halfX = mudSurface.Size.X * 0.5f;
        _halfZ = mudSurface.Size.Y * 0.5f;
        _packRadius = bakedPackRadius > 0.1f ? bakedPackRadius : MathF.Max(shapeRadius, 2f);
        _drawRadius = bakedDrawRadius > 0.1f ? bakedDrawRadius : _packRadius * packScale;
        _lineYLocal = mudSurface.MudHeight + 0.025f + LineLift;

        _islandCount = bakedCenters.Count;
        _islands = new Island[_islandCount];
        for (int i = 0; i < _islandCount; i++)
        {
            var c = bakedCenters[i];
            int total = i < bakedCellTotals.Count ? Math.Max(1, bakedCellTotals[i]) : 1;
            if (total <= 1) total = Math.Max(1, CountCells(c, _drawRadius, _halfX, _halfZ));
            _islands[i] = new Island { centerLocal = c, radius = _drawRadius, total = total, cells = new HashSet<int>(Math.Min(total, 4096)) };
        }

        _outlineFilter = bakedOutlineFilter;
        _outlineRenderer = bakedOutlineRenderer ?? _outlineFilter?.Node.GetComponent<Renderer>();
        var baked = _outlineFilter?.Mesh;
        if (_outlineFilter is null || baked is null)
        {
            Log.Error("CleanShapeSystem: baked outline has no mesh.");
            return;
        }
        _outlineMesh = baked.Copy();
        _outlineMesh.Name = baked.Name + "_RuntimeColors";
        _ownsRuntimeMesh = true;
        _outlineFilter.Mesh = _outlineMesh;

        if (_outlineMat is null && outlineMaterial is not null) _outlineMat = outlineMaterial;
        if (_outlineRenderer is not null && outlineMaterial is not null) _outlineRenderer.SharedMaterial = outlineMaterial;

        LoadCompletedFromPrefs();
        RefreshOutlineColors();
        _built = true;
        if (logCompletions)
            Log.Info($"CleanShapeSystem: bound hierarchy bake — {_islandCount} hexes, verts={_outlineMesh.VertexCount} (no runtime spawn).");
    }

    /// <summary>Stores a bake's result: the layout, the cell totals and the outline, and turns the bake on.</summary>
    public void ApplyBakeData(List<Vector2> centers, List<int> cellTotals, float packR, float drawR, MeshFilter? outlineFilter, Renderer? outlineRenderer)
    {
        bakedCenters = new List<Vector2>(centers);
        bakedCellTotals = new List<int>(cellTotals);
        bakedPackRadius = packR;
        bakedDrawRadius = drawR;
        bakedOutlineFilter = outlineFilter;
        bakedOutlineRenderer = outlineRenderer;
        useHierarchyBake = true;
        fillFullMudArea = true;
    }

    private void HideLegacyShapeMeshes()
    {
        if (mudSurface is null) return;
        var renderers = mudSurface.Node.GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers)
        {
            string name = r.Node.Name.ToLowerInvariant();
            if (!name.StartsWith("shape", StringComparison.Ordinal) || name.Contains("cleanshape", StringComparison.Ordinal)) continue;
            r.Enabled = false;
            var zone = r.Node.GetComponent<CleanShapeZone>();
            if (zone is not null) zone.Enabled = false;
        }
    }

    // ---------------------------------------------------------------- geometry

    private float LineLift => Math.Clamp(lineAboveMud, 0.005f, 0.2f);

    /// <summary>Whether the offset (x, z) from a centre lies inside the pointy-top hexagon of apothem a.</summary>
    public static bool InsideHex(float x, float z, float apothem) =>
        RegularPolygon.Inside(x, z, apothem, 6, HexPointyRotRad);

    /// <summary>The margin a completed island is widened by for the "completed ground" test and its sand credit.</summary>
    public static float CompletedMargin(float apothem) => Math.Clamp(0.035f * apothem, 0.18f, 0.45f);

    /// <summary>Key of the 0.35 m shape cell under a local point, the grid anchored at the surface's −x, −z corner.</summary>
    public static int ShapeCellKey(float localX, float localZ, float halfX, float halfZ) =>
        CellKeys.Key((int)MathF.Floor((localX + halfX) / Cell), (int)MathF.Floor((localZ + halfZ) / Cell));

    /// <summary>
    /// Shape cells whose centres lie inside an island's hexagon and on the surface (the cell total the bake
    /// stores). Cells off the surface are left out: no paint lands there, so an island reaching past the
    /// edge could otherwise never gather its share.
    /// </summary>
    public static int CountCells(Vector2 center, float apothem, float halfX, float halfZ)
    {
        float cx = center.X, cz = center.Y;
        int r0 = (int)MathF.Floor((cz - apothem + halfZ) / Cell) - 1, r1 = (int)MathF.Ceiling((cz + apothem + halfZ) / Cell) + 1;
        int c0 = (int)MathF.Floor((cx - apothem + halfX) / Cell) - 1, c1 = (int)MathF.Ceiling((cx + apothem + halfX) / Cell) + 1;
        int count = 0;
        for (int row = r0; row <= r1; row++)
        {
            float z = (row + 0.5f) * Cell - halfZ;
            for (int col = c0; col <= c1; col++)
            {
                float x = (col + 0.5f) * Cell - halfX;
                if (InsideHex(x - cx, z - cz, apothem) && MathF.Abs(x) <= halfX && MathF.Abs(z) <= halfZ) count++;
            }
        }
        return count;
    }

    /// <summary>Nearest island centre within the draw radius + 1.5 m (lower index on a tie), else −1.</summary>
    public int FindIslandIndex(float localX, float localZ)
    {
        if (_islandCount == 0) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _islandCount; i++)
        {
            float dx = localX - _islands[i].centerLocal.X, dz = localZ - _islands[i].centerLocal.Y;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        float limit = _drawRadius + 1.5f;
        return bestD <= limit * limit ? best : -1;
    }

    public bool IsCompletedAtWorldPoint(Vector3 worldPoint)
    {
        if (!_built || mudSurface is null || _islandCount == 0) return false;
        var l = mudSurface.Node.InverseTransformPoint(worldPoint);
        int i = FindIslandIndex(l.X, l.Z);
        if (i < 0 || !_islands[i].completed) return false;
        float a = _islands[i].radius;
        return InsideHex(l.X - _islands[i].centerLocal.X, l.Z - _islands[i].centerLocal.Y, a + CompletedMargin(a));
    }

    private Vector3 LocalToWorld(float x, float z) => mudSurface!.Node.TransformPoint(new Vector3(x, 0f, z));

    // ---------------------------------------------------------------- progress

    private void HandlePainted(Vector3 worldPoint, float worldRadius)
    {
        if (!_built || mudSurface is null || _islandCount == 0) return;
        var l = mudSurface.Node.InverseTransformPoint(worldPoint);
        float x = l.X, z = l.Z;
        int index = FindIslandIndex(x, z);
        if (index < 0) return;
        ref var island = ref _islands[index];
        if (island.completed) return;
        float cx = island.centerLocal.X, cz = island.centerLocal.Y;
        if (!InsideHex(x - cx, z - cz, island.radius)) return;

        if (index != _activeIndex)
        {
            _activeIndex = index;
            RefreshOutlineColors();
        }

        bool any = false;
        foreach (var o in ProbeOffsets)
        {
            float px = x + o.X, pz = z + o.Y;
            if (!InsideHex(px - cx, pz - cz, island.radius) || !CellCentreOnSurface(px, pz)) continue;
            if (island.cells.Add(ShapeCellKey(px, pz, _halfX, _halfZ)))
            {
                island.cleaned++;
                any = true;
            }
        }
        if (any && island.cleaned / (float)Math.Max(1, island.total) >= CompleteFraction)
            CompleteIsland(index, fromSave: false, refreshColors: true);
    }

    /// <summary>Whether the centre of the shape cell under a local point lies on the surface (the cells the totals count).</summary>
    private bool CellCentreOnSurface(float localX, float localZ)
    {
        float x = (MathF.Floor((localX + _halfX) / Cell) + 0.5f) * Cell - _halfX;
        float z = (MathF.Floor((localZ + _halfZ) / Cell) + 0.5f) * Cell - _halfZ;
        return MathF.Abs(x) <= _halfX && MathF.Abs(z) <= _halfZ;
    }

    private static Vector2[] BuildProbeOffsets()
    {
        var list = new List<Vector2>(5);
        const float limit = 0.13505623f;
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                var v = new Vector2(Cell * i, Cell * j);
                if (v.LengthSquared() <= limit) list.Add(v);
            }
        }
        return list.ToArray();
    }

    private void CompleteIsland(int index, bool fromSave, bool refreshColors)
    {
        ref var island = ref _islands[index];
        if (island.completed) return;
        island.completed = true;
        island.cleaned = island.total;

        mudSurface?.FillRegularPolygon(LocalToWorld(island.centerLocal.X, island.centerLocal.Y), island.radius, 6, HexPointyRotRad);
        float area = MarkIslandSandCredited(ref island);

        if (!fromSave)
        {
            if (area > 0.0001f) mudSurface?.NotifyBonusCleanArea(area);
            if (awardBonusSandKg && sandCoilSystem is not null && bonusSandKg > 0f) sandCoilSystem.AddSandKg(bonusSandKg);
            SaveCompletedToPrefs();
            if (logCompletions) Log.Info($"CleanShape: island {index} complete → green (saved).");
            _completedByPlay++;
            OnShapeCompleted?.Invoke(index);
        }

        _completedCount++;
        if (_activeIndex == index) _activeIndex = -1;
        if (refreshColors) RefreshOutlineColors();
    }

    /// <summary>Credits the sand credit cells of a completed island (widened by its margin); returns the fresh area in m².</summary>
    private float MarkIslandSandCredited(ref Island island)
    {
        if (mudSurface is null) return 0f;
        const float cell = MudCleanSurface.SandCreditCell;
        float a = island.radius;
        float A = a + CompletedMargin(a);
        float cx = island.centerLocal.X, cz = island.centerLocal.Y;
        int r0 = (int)MathF.Floor((cz - A + _halfZ) / cell) - 1, r1 = (int)MathF.Ceiling((cz + A + _halfZ) / cell) + 1;
        int c0 = (int)MathF.Floor((cx - A + _halfX) / cell) - 1, c1 = (int)MathF.Ceiling((cx + A + _halfX) / cell) + 1;
        float sum = 0f;
        for (int row = r0; row <= r1; row++)
        {
            float z = (row + 0.5f) * cell - _halfZ;
            for (int col = c0; col <= c1; col++)
            {
                float x = (col + 0.5f) * cell - _halfX;
                if (!InsideHex(x - cx, z - cz, A)) continue;
                island.cells.Add(ShapeCellKey(x, z, _halfX, _halfZ));
                sum += mudSurface.CreditWorldCell(LocalToWorld(x, z));
            }
        }
        return sum;
    }

    private void HandleBonusCleanArea(float areaM2)
    {
        if (areaM2 > 0.0001f) sandCoilSystem?.AddCleanedArea(areaM2);
    }

    // ---------------------------------------------------------------- stored progress

    private void SaveCompletedToPrefs()
    {
        if (!saveProgress || _islandCount == 0) return;
        var sb = new StringBuilder();
        for (int i = 0; i < _islandCount; i++)
        {
            if (!_islands[i].completed) continue;
            if (sb.Length > 0) sb.Append(',');
            sb.Append(i.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(PrefsKey, sb.ToString());
        Prefs.Save();
    }

    private void LoadCompletedFromPrefs()
    {
        _completedCount = 0;
        _restoredCount = 0;
        if (!saveProgress || _islandCount == 0) return;
        string value = Prefs.GetString(PrefsKey, "");
        if (string.IsNullOrEmpty(value)) return;
        foreach (var piece in value.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= _islandCount) continue;
            if (_islands[i].completed) continue;
            CompleteIsland(i, fromSave: true, refreshColors: false);
            _restoredCount++;
        }
        if (_restoredCount > 0 && logCompletions)
            Log.Info($"CleanShapeSystem: restored {_restoredCount} completed islands from the stored settings.");
    }

    /// <summary>Forgets the stored completions and reopens every island (the mud comes back everywhere).</summary>
    public void ClearSavedProgress()
    {
        Prefs.DeleteKey(PrefsKey);
        Prefs.Save();
        if (_built && _islandCount > 0)
        {
            for (int i = 0; i < _islandCount; i++)
            {
                _islands[i].completed = false;
                _islands[i].cleaned = 0;
                _islands[i].cells.Clear();
            }
        }
        _completedCount = 0;
        mudSurface?.ClearMask();
        RefreshOutlineColors();
    }

    // ---------------------------------------------------------------- active island probe

    private Vector3 ResolveProbeWorld()
    {
        var brush = brushController;
        var cam = brush?.PlayerCamera;
        if (brush is not null && brush.IsCleaning && brush.HandAnchor is { } hand)
        {
            Ray ray = cam is not null ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)) : new Ray(hand.Position, -Vector3.UnitY);
            if (Physics.Raycast(ray, out var hit, ProbeReach, ~0, QueryTriggerInteraction.Ignore)) return hit.Point;
        }
        if (playerRoot is not null) return playerRoot.Position;
        if (cam is not null && Physics.Raycast(cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)), out var h2, ProbeReach, ~0, QueryTriggerInteraction.Ignore))
            return h2.Point;
        return Node.Position;
    }

    public void Contribute(RunReport report)
    {
        report.Set("shapes", "completed", (long)_completedByPlay);
        report.Set("shapes", "restored", (long)_restoredCount);
        report.Set("shapes", "total", (long)_islandCount);
    }
}
