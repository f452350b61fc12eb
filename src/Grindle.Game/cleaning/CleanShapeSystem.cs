using System.Globalization;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;
using Grindle.Wiring;

namespace Grindle.Cleaning;

/// <summary>
/// The layout of clean shapes over the mud — a honeycomb of hexagons unless the scene gives another
/// <see cref="islandShape"/>. Painting marks the 0.35 m shape cells of the
/// island under the brush; an island whose marked share reaches the threshold completes: it is carved
/// clean, its remaining area is credited as sand, a bonus is paid, the completion is stored and
/// <see cref="OnShapeCompleted"/> lets the cash HUD reward it. One outline mesh draws every island's
/// border (idle, active, complete). The layout comes from a bake stored with the scene; at run time the
/// system only binds it.
/// </summary>
public sealed partial class CleanShapeSystem : Component, ICompletedShapeQuery, IReportContributor
{
    public const string GridRootName = CleaningNodeNames.ShapeGridRoot;
    public const string OutlineName = CleaningNodeNames.ShapeOutline;
    public const string CentersName = CleaningNodeNames.ShapeCenters;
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
    /// <summary>The shape of every island (the scene gives hexagons).</summary>
    public IslandShape islandShape = IslandShape.Hexagon;

    /// <summary>Draw idle islands broken (every other side), so their state does not rest on colour alone.</summary>
    public bool stateCues;

    private readonly IslandSet _set = new();
    private readonly IslandCarver _carver;
    private readonly ShapeProgressStore _store;
    private readonly OpenGroundStore _openGround;
    private Action<Scene>? _onUnloading;
    private readonly SurfaceSubscription _events;
    private float _packRadius;
    private float _halfX;
    private float _halfZ;
    private float _lineYLocal;
    private int _activeIndex = -1;
    private readonly ShapeCompletion _completion;
    private bool _built;
    private float _nextActiveCheck;

    /// <summary>Raised once per island completed by play (never by restoring); the argument is its index.</summary>
    public event Action<int>? OnShapeCompleted;

    public int CompletedCount => _completion.Count;
    public int ZoneCount => _set.Count;
    public float ShapeRadius => shapeRadius;
    public bool HasHierarchyBake => bakedCenters is { Count: > 0 } && bakedOutlineFilter is not null;
    public bool IsBuilt => _built;
    public int ActiveIndex => _activeIndex;
    public float PackRadius => _packRadius;
    public float DrawRadius => _set.DrawRadius;

    /// <summary>The shape the islands were laid out with.</summary>
    public IslandShape IslandShape => islandShape;

    /// <summary>How islands of that shape are packed and which sides they share.</summary>
    public IslandTiling Tiling => _tiling is { } t && t.Shape == islandShape ? t : _tiling = IslandTiling.For(islandShape);

    private IslandTiling? _tiling;

    /// <summary>Islands completed by play since the scene started, and islands restored from the store.</summary>
    public int CompletedByPlay => _completion.ByPlay;
    public int RestoredCount => _completion.Restored;

    /// <summary>The run-time outline mesh (a copy of the baked one, recoloured as islands change).</summary>
    public Mesh? OutlineMesh => _outline.Mesh;

    public float CompleteFraction => Math.Clamp(completeAtPercent, 0.5f, 0.95f);

    public Island GetIsland(int index) => _set.Items[index];

    /// <summary>The stored-settings key of this layout (count and packing radius are part of it).</summary>
    public string PrefsKey
    {
        get
        {
            // Kept while its parts stay the same: every completion asks for it.
            if (_prefsKey is null || _prefsKeyFor != (saveId, _set.Count, _packRadius))
            {
                _prefsKey = BuildPrefsKey(saveId, _set.Count, _packRadius);
                _prefsKeyFor = (saveId, _set.Count, _packRadius);
            }
            return _prefsKey;
        }
    }

    private string? _prefsKey;
    private (string, int, float) _prefsKeyFor;

    public static string BuildPrefsKey(string saveId, int islandCount, float packRadius) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{PrefsKeyPrefix}{saveId}_{islandCount}_r{(int)MathF.Round(packRadius * 10f, MidpointRounding.ToEven)}");

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake() => ResolveReferences();

    protected override void OnEnable()
    {
        _events.BindPaint(mudSurface);
        _events.BindBonus(mudSurface);
        // Leaving the scene (the menu, a restart) keeps the open islands' cleaned ground: written before the
        // scene's nodes (the mask among them) are destroyed.
        _onUnloading ??= scene =>
        {
            if (scene == Node.Scene) SaveOpenGround();
        };
        EngineContext.Current.Scenes.SceneUnloading += _onUnloading;
    }

    protected override void OnDisable()
    {
        _events.Unbind(mudSurface);
        if (_onUnloading is not null && EngineContext.CurrentOrNull is { } context) context.Scenes.SceneUnloading -= _onUnloading;
    }

    protected override void OnApplicationQuit() => SaveOpenGround();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveOpenGround();
    }

    /// <summary>Writes the open islands' cleaned ground when something was cleaned since the last write.</summary>
    public void SaveOpenGround()
    {
        beforeGroundWrite?.Invoke();
        if (_built) _openGround.Save(_set, mudSurface);
    }

    /// <summary>Runs before the ground is written at once: a write begun during play (the scene wires it) lands first.</summary>
    public Action? beforeGroundWrite;

    /// <summary>Something was painted since the ground was last written or copied for writing.</summary>
    internal bool HasUnsavedGround => _built && _openGround.Dirty;

    /// <summary>Copies the open ground for a write made off the frame; from then on it counts as written.</summary>
    internal bool CaptureOpenGround(OpenGroundSnapshot into) => _built && _openGround.Capture(_set, mudSurface, into);

    /// <summary>Sizes <paramref name="into"/>'s buffers for this ground (at load, so the copies in play make nothing new); false until the ground is made.</summary>
    internal bool PrepareGroundCopy(OpenGroundSnapshot into)
    {
        if (!_built || mudSurface is null || !mudSurface.CopyGround(into)) return false;
        int cells = 0;
        for (int i = 0; i < _set.Count; i++) cells += _set.Items[i].cells.Count + _set.Items[i].total;
        into.Cells.EnsureCapacity(cells);
        into.Islands.EnsureCapacity(_set.Count * 2);
        return true;
    }

    /// <summary>Stores an encoded copy (nothing after a progress reset); the caller saves.</summary>
    internal void WriteOpenGround(string text) => _openGround.Write(text);

    /// <summary>Forgets what was cleaned since the last write, so leaving the scene writes nothing (after a progress reset).</summary>
    public void DiscardUnsavedGround() => _openGround.Discard();

    /// <summary>The stored key of the open islands' cleaned ground (beside <see cref="PrefsKey"/>).</summary>
    public string OpenGroundKey => _openGround.Key;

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
        _events.BindPaint(mudSurface);
    }

    protected override void OnDestroy()
    {
        _outline.Release();
    }

    protected override void Update()
    {
        if (!_built || _set.Count == 0) return;
        float now = Time.UnscaledTime;
        if (now < _nextActiveCheck) return;
        _nextActiveCheck = now + ActiveCheckInterval;
        SetActive(ShapeProbe.OpenIslandUnder(this, _set));
    }

    private void SetActive(int index)
    {
        if (index == _activeIndex) return;
        _activeIndex = index;
        RefreshOutlineColors();
    }

    private void ResolveReferences()
    {
        mudSurface ??= Node.GetComponent<MudCleanSurface>() ?? Node.GetComponentInParent<MudCleanSurface>(true);
        sandCoilSystem ??= SceneLookup.First<ISandBonusReceiver>(this, nameof(sandCoilSystem), includeInactive: true);
        brushController ??= SceneLookup.First<BrushCleanController>(this, nameof(brushController), includeInactive: true);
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
        if (hideLegacyShapeMeshes) LegacyShapeMeshes.Hide(mudSurface);

        _halfX = mudSurface.Size.X * 0.5f;
        _halfZ = mudSurface.Size.Y * 0.5f;
        _packRadius = bakedPackRadius > 0.1f ? bakedPackRadius : MathF.Max(shapeRadius, 2f);
        float drawRadius = bakedDrawRadius > 0.1f ? bakedDrawRadius : _packRadius * packScale;
        _lineYLocal = mudSurface.MudHeight + 0.025f + LineLift;

        _set.Build(bakedCenters, bakedCellTotals, drawRadius, _halfX, _halfZ, islandShape);
        _store.Prepare(_set);

        if (!_outline.Bind(bakedOutlineFilter, bakedOutlineRenderer, outlineMaterial))
        {
            Log.Error("CleanShapeSystem: baked outline has no mesh.");
            return;
        }

        _completion.RestoreStored();
        if (_openGround.Restore(_set, mudSurface) > 0 && logCompletions)
            Log.Info("CleanShapeSystem: restored the cleaned ground of the open islands.");
        RefreshOutlineColors();
        _built = true;
        if (logCompletions)
            Log.Info($"CleanShapeSystem: bound hierarchy bake — {_set.Count} {ShapeWord(islandShape)}, verts={_outline.Mesh!.VertexCount} (no runtime spawn).");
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

    // ---------------------------------------------------------------- geometry

    private float LineLift => Math.Clamp(lineAboveMud, 0.005f, 0.2f);

    /// <summary>Whether the offset (x, z) from a centre lies inside the pointy-top hexagon of apothem a.</summary>
    public static bool InsideHex(float x, float z, float apothem) =>
        RegularPolygon.Inside(x, z, apothem, 6, HexPointyRotRad);

    /// <summary>The margin a completed island is widened by for the "completed ground" test and its sand credit.</summary>
    public static float CompletedMargin(float apothem) => Math.Clamp(0.035f * apothem, 0.18f, 0.45f);

    /// <summary>Key of the 0.35 m shape cell under a local point, the grid anchored at the surface's −x, −z corner.</summary>
    public static int ShapeCellKey(float localX, float localZ, float halfX, float halfZ) =>
        new CellGrid(Cell, halfX, halfZ).Key(localX, localZ);

    /// <summary>
    /// Shape cells whose centres lie inside an island's hexagon and on the surface (the cell total the bake
    /// stores). Cells off the surface are left out: no paint lands there, so an island reaching past the
    /// edge could otherwise never gather its share.
    /// </summary>
    public static int CountCells(Vector2 center, float apothem, float halfX, float halfZ) =>
        CountCells(center, apothem, halfX, halfZ, IslandShape.Hexagon);

    /// <summary>The same count for islands of another shape.</summary>
    public static int CountCells(Vector2 center, float apothem, float halfX, float halfZ, IslandShape shape) =>
        new CellGrid(Cell, halfX, halfZ).CountIn(center, apothem, shape.Sides, shape.RotationRad, onSurfaceOnly: true);

    private static string ShapeWord(IslandShape shape) => shape == IslandShape.Hexagon ? "hexes" : shape.Sides == 4 ? "squares" : "shapes";

    /// <summary>Nearest island centre within the draw radius + 1.5 m (lower index on a tie), else −1.</summary>
    public int FindIslandIndex(float localX, float localZ) => _set.FindIndex(localX, localZ);

    public bool IsCompletedAtWorldPoint(Vector3 worldPoint)
    {
        if (!_built || mudSurface is null || _set.Count == 0) return false;
        var l = mudSurface.Node.InverseTransformPoint(worldPoint);
        return _set.IsCompletedAt(l.X, l.Z);
    }

    // ---------------------------------------------------------------- progress

    private void HandlePainted(Vector3 worldPoint, float worldRadius)
    {
        if (!_built || mudSurface is null || _set.Count == 0) return;
        var l = mudSurface.Node.InverseTransformPoint(worldPoint);
        float x = l.X, z = l.Z;
        int index = _set.FindOpenAt(x, z);
        if (index < 0) return;

        SetActive(index);
        _openGround.MarkDirty();
        if (_set.MarkPainted(index, x, z) && _set.Progress(index) >= CompleteFraction)
            CompleteIsland(index, fromSave: false, refreshColors: true);
    }

    /// <summary>
    /// Opens again every completed island a disc of mud touches (its centre or a point of its rim), each
    /// forgetting its cells under the disc; returns how many were opened.
    /// </summary>
    public int ReopenUnder(Vector3 worldPoint, float worldRadius)
    {
        if (!_built || mudSurface is null || _set.Count == 0) return 0;
        var c = mudSurface.Node.InverseTransformPoint(worldPoint);
        int opened = 0;
        for (int i = 0; i < 5; i++)
        {
            float px = c.X + (i == 1 ? worldRadius : i == 2 ? -worldRadius : 0f), pz = c.Z + (i == 3 ? worldRadius : i == 4 ? -worldRadius : 0f);
            if (!_set.IsCompletedAt(px, pz)) continue;
            int index = _set.FindIndex(px, pz);
            // The mud surface forgets its credits on most of the disc; the island forgets the same cells.
            _set.Reopen(index, c.X, c.Z, worldRadius * 0.8f, CompleteFraction);
            _completion.Reopened();
            opened++;
        }
        if (opened == 0) return 0;
        _openGround.MarkDirty();
        _store.Save(_set);
        RefreshOutlineColors();
        return opened;
    }

    /// <summary>Mud came back: the open islands forget their cleaned cells under it.</summary>
    private void HandleSoiled(Vector3 worldPoint, float worldRadius)
    {
        if (!_built || mudSurface is null || _set.Count == 0) return;
        var l = mudSurface.Node.InverseTransformPoint(worldPoint);
        _set.UnmarkDisc(l.X, l.Z, worldRadius);
        // The kept open ground has changed too: it is written again when the player leaves.
        _openGround.MarkDirty();
    }

    internal void CompleteIsland(int index, bool fromSave, bool refreshColors)
    {
        if (!_completion.Complete(index, fromSave)) return;
        if (_activeIndex == index) _activeIndex = -1;
        if (refreshColors) RefreshOutlineColors();
    }

    internal void RaiseShapeCompleted(int index) => OnShapeCompleted?.Invoke(index);

    private void HandleBonusCleanArea(float areaM2)
    {
        if (areaM2 > 0.0001f) sandCoilSystem?.AddCleanedArea(areaM2);
    }

    // ---------------------------------------------------------------- stored progress

    /// <summary>Forgets the stored completions and reopens every island (the mud comes back everywhere).</summary>
    public void ClearSavedProgress()
    {
        _store.Forget();
        if (_built) _openGround.Forget();
        if (_built && _set.Count > 0) _set.ReopenAll();
        _completion.ResetCount();
        mudSurface?.ClearMask();
        RefreshOutlineColors();
    }

    public void Contribute(RunReport report)
    {
        report.Set("shapes", "completed", (long)_completion.ByPlay);
        report.Set("shapes", "restored", (long)_completion.Restored);
        report.Set("shapes", "total", (long)_set.Count);
    }
}
