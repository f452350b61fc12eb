/*
 * Measures how much of one polygon on the mud has been painted and completes it a single time.
 * Start counts the polygon's grid cells and draws the outline before it sets _ready; paint
 * arriving earlier is dropped. After that, HandlePainted adds the cells under each brush contact
 * to _cleanedCells, and once their share of _totalCells reaches the threshold, CompleteShape fills
 * the polygon, credits the cells and tells listeners. Configure, OnEnable and Start subscribe
 * through BindPaintListener, which declines while the surface's own node has a shape system with
 * islands.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Wiring;

namespace Grindle.Cleaning;

/// <summary>
/// One hand-placed clean shape: a regular polygon (or circle) on the mud with its own outline and
/// progress, counted on the surface's 0.28 m sand credit grid. When enough of it is cleaned it is carved,
/// its remaining area credited, the outline turns to the complete colour and <see cref="OnCompleted"/> is
/// raised. The older form of the honeycomb: a zone listens only while the surface's shape system has no
/// islands. Zones save nothing.
/// </summary>
public sealed class CleanShapeZone : Component
{
    /// <summary>
    /// The value is also the side count passed to the polygon calls, so a new kind must use its
    /// number of sides.
    /// </summary>
    public enum ShapeKind
    {
        Hexagon = 6,
        Square = 4,
        Pentagon = 5,
        Octagon = 8,
        Circle = 64,
    }

    public const float Cell = MudCleanSurface.SandCreditCell;
    public const string OutlineShaderName = CleaningShaders.ShapeOutlineName;

    private static readonly Color DefaultIncomplete = new(1f, 0.86f, 0.12f, 0.92f);

    public MudCleanSurface? mudSurface;
    public ShapeKind kind = ShapeKind.Hexagon;
    public float worldRadius;
    public float rotationOffsetDeg;
    public float completeThreshold = 0.8f;
    public bool carveBorderGroove;
    public float grooveWorldWidth = 0.1f;
    public float bonusSandKg = 0.35f;
    public int bonusScore = 100;
    public Node? completeVfxPrefab;
    public Renderer? outlineRenderer;
    public Material? outlineMaterial;
    public LineRenderer? guideLine;
    public bool buildYellowGuideLine;
    public float guideLineWidth = 0.22f;
    public float guideLift = 0.05f;
    public Color incompleteColor = DefaultIncomplete;
    public Color completeColor = new(0.45f, 1f, 0.35f, 0.95f);

    /// <summary>
    /// Grid keys already counted; being a set, it ignores ground that is painted twice.
    /// </summary>
    private readonly HashSet<int> _cleanedCells = new();
    /// <summary>
    /// Stays 0 until RebuildCellMap runs with a surface, and is at least 1 afterwards.
    /// </summary>
    private int _totalCells;
    private bool _completed;
    private bool _ready;
    private bool _listening;
    private readonly ZoneOutline _outline;

    public CleanShapeZone() => _outline = new ZoneOutline(this);

    /// <summary>Raised once, when the zone completes.</summary>
    public event Action<CleanShapeZone>? OnCompleted;

    public bool IsCompleted => _completed;
    public bool IsReady => _ready;
    public bool IsListening => _listening;
    public int TotalCells => _totalCells;
    /// <summary>
    /// With no cells counted yet this is 0 instead of a division by zero. 40 cleaned cells of 50
    /// give 0.8, which already meets a threshold of 0.8 because the test is "at least".
    /// </summary>
    public float CleanRatio => _totalCells <= 0 ? 0f : Math.Clamp(_cleanedCells.Count / (float)_totalCells, 0f, 1f);
    public float BonusSandKg => bonusSandKg;
    public int BonusScore => bonusScore;
    public float WorldRadius => ResolveRadius();
    public int Sides => (int)kind;
    public Vector3 WorldCenter => Node.Position;

    // ---------------------------------------------------------------- set-up

    public void Configure(MudCleanSurface surface, ShapeKind shapeKind, float radius, bool groove)
    {
        mudSurface = surface;
        kind = shapeKind;
        worldRadius = radius;
        carveBorderGroove = groove;
        buildYellowGuideLine = false;
        completeThreshold = 0.8f;
        incompleteColor = DefaultIncomplete;
        BindPaintListener();
    }

    public void SetupGenerated(MudCleanSurface surface, ShapeKind shapeKind, float radius, bool groove, Material? sharedOutline, float lineWidth, float extraLift, float completeAt)
    {
        // Goes first because Configure resets the threshold to 0.8, which would overwrite the
        // value set below. A completeAt of 0.3 ends up as 0.5.
        Configure(surface, shapeKind, radius, groove);
        guideLineWidth = lineWidth;
        guideLift = extraLift;
        completeThreshold = Math.Clamp(completeAt, 0.5f, 0.95f);
        if (sharedOutline is not null) outlineMaterial = sharedOutline;
    }

    public void RebuildGuideLinePoints() => _outline.RebuildGuideLinePoints();

    public void AssignDefaultYellowOutline()
    {
        buildYellowGuideLine = true;
        incompleteColor = DefaultIncomplete;
        // A material that is already assigned is kept; without a shader the field stays null.
        if (outlineMaterial is null && CleaningShaders.ShapeOutline() is { } shader)
            outlineMaterial = new Material(shader) { Name = "CleanShapeOutlineYellow_Auto" };
    }

    protected override void Awake()
    {
        mudSurface ??= Node.GetComponentInParent<MudCleanSurface>(true) ?? SceneLookup.First<MudCleanSurface>(this, nameof(mudSurface));
        if (outlineRenderer is null)
        {
            foreach (var r in Node.GetComponentsInChildren<Renderer>(true))
            {
                // Line renderers are passed over because the chosen renderer's bounds can decide
                // the zone's radius in ResolveRadius.
                if (r is LineRenderer) continue;
                outlineRenderer = r;
                break;
            }
        }
        guideLine ??= Node.GetComponent<LineRenderer>();
    }

    protected override void OnEnable() => BindPaintListener();

    protected override void OnDisable() => UnbindPaintListener();

    protected override void OnDestroy() => _outline.Release();

    protected override void Start()
    {
        if (mudSurface is null)
        {
            Log.Warning("CleanShapeZone: MudCleanSurface missing.");
            return;
        }
        // Has to precede the cell count, which reads the surface's size, and the groove stroked
        // into it.
        mudSurface.EnsureInitialized();
        BindPaintListener();
        RebuildCellMap();
        _outline.Ensure();
        if (carveBorderGroove)
            mudSurface.StrokeRegularPolygon(WorldCenter, ResolveRadius(), Sides, GetRotationRad(), grooveWorldWidth);
        _outline.ApplyColor(incompleteColor);
        // Set last, so HandlePainted never compares against a total that has not been counted.
        _ready = true;
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>Regular polygon containment of an offset from the centre (radius = centre to mid-edge; 32 sides or more is a circle).</summary>
    public static bool PointInsideRegularPolygon(float x, float z, float radius, int sides, float rotRad) =>
        RegularPolygon.Inside(x, z, radius, sides, rotRad);

    /// <summary>
    /// Degrees to radians (π/180): a yaw of 60 plus an offset of 30 gives about 1.571.
    /// </summary>
    public float GetRotationRad() => (Node.EulerAngles.Y + rotationOffsetDeg) * 0.017453292f;

    /// <summary>
    /// Takes the explicit radius if it exceeds 0.05, else 92% of the outline's larger horizontal
    /// extent, else half the larger horizontal scale, the last two never under 0.25. Extents of 2
    /// and 1.5 give 1.84. It is worked out on every call, while _totalCells changes only in
    /// RebuildCellMap.
    /// </summary>
    public float ResolveRadius()
    {
        if (worldRadius > 0.05f) return worldRadius;
        if (outlineRenderer is not null)
        {
            var e = outlineRenderer.Bounds.Extents;
            return MathF.Max(0.92f * MathF.Max(e.X, e.Z), 0.25f);
        }
        var s = Node.LossyScale;
        return MathF.Max(0.5f * MathF.Max(s.X, s.Z), 0.25f);
    }

    /// <summary>
    /// Centre in the surface's frame, with local z held in Y; the caller must have checked
    /// mudSurface for null.
    /// </summary>
    private Vector2 CentreLocal()
    {
        var l = mudSurface!.Node.InverseTransformPoint(WorldCenter);
        return new Vector2(l.X, l.Z);
    }

    /// <summary>The sand credit grid over the mud surface.</summary>
    private CellGrid Grid => new(Cell, mudSurface!.Size.X * 0.5f, mudSurface.Size.Y * 0.5f);

    /// <summary>
    /// Drops the progress gathered so far along with the old total, but leaves _completed as it is.
    /// </summary>
    public void RebuildCellMap()
    {
        _cleanedCells.Clear();
        _totalCells = 0;
        if (mudSurface is null) return;
        int count = Grid.CountIn(CentreLocal(), ResolveRadius(), Sides, GetRotationRad(), onSurfaceOnly: true);
        _totalCells = Math.Max(1, count);
    }

    // ---------------------------------------------------------------- painting

    private void BindPaintListener()
    {
        if (mudSurface is null) return;
        // Unsubscribing first keeps repeated binds down to one subscription, so a contact is not
        // handled twice.
        UnbindPaintListener();
        if (HoneycombInUse()) return;
        mudSurface.OnPainted += HandlePainted;
        _listening = true;
    }

    private void UnbindPaintListener()
    {
        if (mudSurface is not null) mudSurface.OnPainted -= HandlePainted;
        _listening = false;
    }

    /// <summary>
    /// A shape system counts only once its islands are built; until then ZoneCount is 0 and the
    /// zone may listen.
    /// </summary>
    private bool HoneycombInUse()
    {
        var shapes = mudSurface?.Node.GetComponent<CleanShapeSystem>();
        return shapes is not null && shapes.ZoneCount >= 1;
    }

    private void HandlePainted(Vector3 worldPoint, float worldRadius)
    {
        if (!_ready || _completed || mudSurface is null) return;
        // The honeycomb may bind after this zone subscribed; once it has islands the zone steps aside.
        if (HoneycombInUse())
        {
            UnbindPaintListener();
            return;
        }
        float R = ResolveRadius(), rot = GetRotationRad();
        int sides = Sides;
        var centre = WorldCenter;
        // The brush centre decides: a contact centred outside adds nothing, even where its rim
        // overlaps the polygon.
        if (!PointInsideRegularPolygon(worldPoint.X - centre.X, worldPoint.Z - centre.Z, R, sides, rot)) return;

        var p = mudSurface.Node.InverseTransformPoint(worldPoint);
        var c = CentreLocal();
        var grid = Grid;
        float r = 1.05f * worldRadius;
        // Half-width of the sample square in cells. A brush radius of 0.5 gives r = 0.525 and n =
        // 2, so 25 offsets are tried and the 9 within r are kept.
        int n = Math.Max(1, (int)MathF.Ceiling(r / Cell));
        bool any = false;
        for (int i = -n; i <= n; i++)
        {
            float dz = Cell * i;
            for (int j = -n; j <= n; j++)
            {
                float dx = Cell * j;
                if (dx * dx + dz * dz > r * r) continue;
                float x = p.X + dx, z = p.Z + dz;
                if (!grid.Contains(x, z)) continue;
                // Add returns false for a known key, so repainted ground leaves any false and
                // skips the threshold test.
                if (PointInsideRegularPolygon(x - c.X, z - c.Y, R, sides, rot) && _cleanedCells.Add(grid.Key(x, z))) any = true;
            }
        }
        if (any && CleanRatio >= completeThreshold) CompleteShape();
    }

    private void CompleteShape()
    {
        if (_completed) return;
        // Raised before the fill and the credit, so paint reported during them is ignored and a
        // nested call returns at once.
        _completed = true;
        float R = ResolveRadius();
        mudSurface?.FillRegularPolygon(WorldCenter, R, Sides, GetRotationRad());
        CreditRemainingCellsForSand();
        _outline.ApplyColor(completeColor);
        if (guideLine is not null) guideLine.WidthMultiplier = 0.85f * guideLineWidth;
        if (completeVfxPrefab is not null)
        {
            var fx = Node.Instantiate(completeVfxPrefab, WorldCenter + new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
            var auto = fx.GetComponent<CleanVfxAutoDestroy>() ?? fx.AddComponent<CleanVfxAutoDestroy>();
            auto.Arm(0.35f);
        }
        // Comes last, so listeners find the polygon filled, the sand credited and the colour
        // changed.
        OnCompleted?.Invoke(this);
    }

    /// <summary>
    /// Walks the whole polygon, not just the unpainted part, and sums what the surface returns for
    /// each cell. The total is reported in one notification, skipped when it is practically zero.
    /// </summary>
    private void CreditRemainingCellsForSand()
    {
        if (mudSurface is null) return;
        var grid = Grid;
        float sum = 0f;
        var node = mudSurface.Node;
        foreach (var cell in grid.CellsIn(CentreLocal(), ResolveRadius(), Sides, GetRotationRad()))
        {
            _cleanedCells.Add(grid.Key(cell.X, cell.Y));
            sum += mudSurface.CreditWorldCell(node.TransformPoint(new Vector3(cell.X, 0f, cell.Y)));
        }
        if (sum > 0.0001f) mudSurface.NotifyBonusCleanArea(sum);
    }
}
