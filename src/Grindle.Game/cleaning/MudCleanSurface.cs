using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;

namespace Grindle.Cleaning;

/// <summary>
/// The layer of mud over a rectangle of ground and the record of where it is clean: the clean mask
/// (0 mud, 1 clean) that brush stamps and carved shapes write and the mud material reads, and the sand
/// credit grid of 0.28 m cells that counts freshly cleaned area once per cell. Also builds the mud mesh
/// and the clean ground below it, both following the terrain.
/// </summary>
public sealed class MudCleanSurface : Component
{
    public const float RefPatchMeters = 40f;
    public const int MobileMaskRes = 1024;
    public const int MobileMeshRes = 256;
    public const int DesktopMaskRes = 2048;
    public const int DesktopMeshRes = 400;
    public const float SandCreditCell = 0.28f;
    public const float SandCreditCellArea = SandCreditCell * SandCreditCell;
    public const string MaskName = "MudCleanMask";
    public const string MaskBufferName = "MudCleanMaskBuffer";
    public const string FillShaderName = "Grindlers/MudCleanFillShape";
    public const string FillShaderFallbackName = "Hidden/Grindlers/MudCleanFillShape";

    private static readonly int CleanMaskId = Shader.PropertyToID("_CleanMask");
    private static readonly int MudHeightId = Shader.PropertyToID("_MudHeight");

    public Node? mudLayer;
    public MeshFilter? mudMeshFilter;
    public MeshRenderer? mudMeshRenderer;
    public Node? cleanRevealLayer;
    public MeshFilter? cleanMeshFilter;
    public MeshRenderer? cleanMeshRenderer;
    public Material? mudMaterial;
    public Material? cleanRevealMaterial;
    public Material? paintMaterial;
    public Material? fillShapeMaterial;
    public Terrain? terrain;
    public Vector2 size = new(40f, 40f);
    public bool scaleQualityWithSize = true;
    public int meshResolution = 200;
    public float mudHeight = 0.28f;
    public int maskResolution = 2048;
    public float defaultHardness = 0.4f;

    /// <summary>Layers of mud; above 1 a pass takes off only as many layers as its tool bites.</summary>
    public int mudLayers = 1;

    /// <summary>Seconds the brush must be away from a cell before touching it again counts as another pass.</summary>
    public float passGapSeconds = 0.3f;

    /// <summary>What the mask shows where thick mud has been thinned but not cleaned through (below one half: still mud).</summary>
    public float thinnedMask = 0.42f;

    private Material? _mudMatInstance;
    private readonly CleanMask _mask = new();
    private bool _initialized;
    private int _activeMaskRes;
    private int _activeMeshRes;
    private readonly SandCreditLedger _credits = new();
    private readonly MudDepthLedger _depth = new();
    private ICompletedShapeQuery? _shapeSystem;

    /// <summary>A world point and radius, after every stamp (and on carved shapes).</summary>
    public event Action<Vector3, float>? OnPainted;

    /// <summary>Area in m² credited on top of painting (completed shapes).</summary>
    public event Action<float>? OnBonusCleanArea;

    /// <summary>A world point and radius where mud came back (a soiling stamp).</summary>
    public event Action<Vector3, float>? OnSoiled;

    public float SandCreditCellSize => SandCreditCell;
    public float MudHeight => mudHeight;
    public Vector2 Size => size;
    public float Aspect => size.X / MathF.Max(size.Y, 0.0001f);
    public float FloorWorldY => SampleFloorY(Node.Position);
    public bool IsInitialized => _initialized;
    public int ActiveMaskResolution => _activeMaskRes;
    public int ActiveMeshResolution => _activeMeshRes;

    /// <summary>The clean mask (null until initialised).</summary>
    public RenderTarget? Mask => _mask.Target;

    /// <summary>Cells of the sand credit grid credited so far.</summary>
    public int CreditedCellCount => _credits.Count;

    /// <summary>Who answers "is this point on a completed shape" — the shape system on this node, once it exists.</summary>
    public ICompletedShapeQuery? ShapeSystem
    {
        get => _shapeSystem;
        set => _shapeSystem = value;
    }

    protected override void Awake()
    {
        EnsureInitialized();
        // The honeycomb lives on the surface's node; a scene that did not author one still gets it.
        if (Node.GetComponent<CleanShapeSystem>() is null) Node.AddComponent<CleanShapeSystem>();
        _shapeSystem ??= Node.GetComponent<ICompletedShapeQuery>();
    }

    protected override void OnDestroy()
    {
        _mask.Release();
        _mudMatInstance?.Destroy();
        _mudMatInstance = null;
    }

    // ---------------------------------------------------------------- initialisation

    public void EnsureInitialized()
    {
        if (_initialized) return;
        if (mudMeshFilter is null || mudMeshRenderer is null)
        {
            Log.Error("MudCleanSurface: Assign mud MeshFilter/Renderer.");
            return;
        }
        terrain ??= Terrain.Active;
        if (mudMaterial is null || paintMaterial is null)
        {
            Log.Error("MudCleanSurface: Assign mud + paint materials.");
            return;
        }

        CleaningShaders.EnsureKernels();
        _activeMeshRes = MeshResolutionFor(size, scaleQualityWithSize, meshResolution);
        _activeMaskRes = MaskResolutionFor(size, scaleQualityWithSize, maskResolution);
        _credits.Allocate(size);
        _depth.Allocate(size, mudLayers);

        RebuildCleanRevealMesh();
        RebuildMudMesh();
        if (mudLayer is not null) mudLayer.LocalScale = Vector3.One;
        MudLayerSetup.ShowCleanReveal(cleanRevealLayer, cleanMeshRenderer, cleanRevealMaterial);

        _mudMatInstance = mudMaterial.Copy();
        _mudMatInstance.SetFloat(MudHeightId, mudHeight);
        mudMeshRenderer.SharedMaterial = _mudMatInstance;
        _mask.SetPaintSource(paintMaterial);
        EnsureFillShapeMaterial();

        _mask.WarmUp();
        var target = _mask.Create(_activeMaskRes);
        ClearMask();
        _mudMatInstance.SetTexture(CleanMaskId, target);
        _initialized = true;
    }

    private void EnsureFillShapeMaterial()
    {
        if (_mask.HasFill) return;
        fillShapeMaterial ??= MudLayerSetup.CreateFillMaterial();
        _mask.SetFillSource(fillShapeMaterial);
    }

    /// <summary>Mask texels per side: scaled with the patch (512 per 40 m) or the setting, 512..1024.</summary>
    public static int MaskResolutionFor(Vector2 size, bool scaleWithSize, int maskResolution)
    {
        int res = scaleWithSize ? Mathx.RoundToInt(MathF.Max(size.X, size.Y) / RefPatchMeters * 512f) : maskResolution;
        return Math.Clamp(res, 512, MobileMaskRes);
    }

    /// <summary>Mud mesh cells per side: one per 0.55 m of the patch (96..256), or the setting (64..256).</summary>
    public static int MeshResolutionFor(Vector2 size, bool scaleWithSize, int meshResolution) =>
        scaleWithSize
            ? Math.Clamp(Mathx.RoundToInt(MathF.Max(size.X, size.Y) / 0.55f), 96, MobileMeshRes)
            : Math.Clamp(meshResolution, 64, MobileMeshRes);

    // ---------------------------------------------------------------- meshes

    private int MeshRes => _activeMeshRes > 0 ? _activeMeshRes : MeshResolutionFor(size, scaleQualityWithSize, meshResolution);

    public void RebuildMudMesh()
    {
        if (mudMeshFilter is null) return;
        mudMeshFilter.Mesh = TerrainFollowingMesh.Build(Node.Position, terrain, size, MeshRes, "MudLayerMesh_Smooth", 0.025f);
        if (mudLayer is not null) mudLayer.LocalScale = Vector3.One;
    }

    public void RebuildCleanRevealMesh()
    {
        if (cleanMeshFilter is null) return;
        cleanMeshFilter.Mesh = TerrainFollowingMesh.Build(Node.Position, terrain, size, Math.Max(64, MeshRes / 2), "CleanRevealMesh", 0.012f);
        if (cleanRevealLayer is not null) cleanRevealLayer.LocalScale = Vector3.One;
    }

    // ---------------------------------------------------------------- mask

    /// <summary>Back to all mud; every credited cell is forgotten.</summary>
    public void ClearMask()
    {
        if (!_mask.Clear()) return;
        _credits.Clear();
        _depth.Clear();
    }

    /// <summary>The mask's texels and the credited cells as they are now (for storing an unfinished island's ground).</summary>
    internal (int Resolution, byte[] Texels, int CreditBits, byte[] Credits)? CaptureGround()
    {
        if (!_initialized || _mask.Target is not { } target) return null;
        return (target.Size, target.Texels.ToArray(), _credits.BitCount, _credits.ToBytes());
    }

    /// <summary>Copies the mask and the credits into <paramref name="into"/>'s buffers (kept between copies); false before the surface is made.</summary>
    internal bool CopyGround(OpenGroundSnapshot into)
    {
        if (!_initialized || _mask.Target is not { } target) return false;
        var texels = target.Texels;
        into.Size(texels.Length, _credits.ByteCount);
        into.Resolution = target.Size;
        texels.CopyTo(into.Texels);
        into.CreditBits = _credits.BitCount;
        _credits.CopyTo(into.Credits);
        return true;
    }

    /// <summary>Puts stored ground back: the mask (cleaner texels win) and the credits, so nothing pays twice. False when it does not match this surface.</summary>
    internal bool RestoreGround(int resolution, ReadOnlySpan<byte> texels, int creditBits, ReadOnlySpan<byte> credits)
    {
        EnsureInitialized();
        if (!_initialized || _mask.Target is not { } target || target.Size != resolution) return false;
        if (creditBits != _credits.BitCount) return false;
        if (!_mask.Restore(texels)) return false;
        _credits.Restore(creditBits, credits);
        // Thick mud keeps no depth of its own in the store: the mask says how far each cell was cleaned.
        if (mudLayers > 1) _depth.FillFromMask(target, thinnedMask * 0.6f);
        RefreshMudHeight();
        return true;
    }

    /// <summary>Local (x, z) of a world point in the surface's frame.</summary>
    private Vector2 ToLocal(Vector3 world)
    {
        var l = Node.InverseTransformPoint(world);
        return new Vector2(l.X, l.Z);
    }

    private bool InsideRect(Vector2 local) =>
        local.X >= -size.X * 0.5f && local.X <= size.X * 0.5f && local.Y >= -size.Y * 0.5f && local.Y <= size.Y * 0.5f;

    public bool ContainsWorldPoint(Vector3 worldPoint) => InsideRect(ToLocal(worldPoint));

    /// <summary>Mask coordinate of a world point; true when it lies on the mask (edges included).</summary>
    public bool WorldToMaskUV(Vector3 worldPoint, out Vector2 uv)
    {
        var l = ToLocal(worldPoint);
        uv = new Vector2((l.X + size.X * 0.5f) / size.X, (l.Y + size.Y * 0.5f) / size.Y);
        return uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;
    }

    /// <summary>World height of the floor under a point: the terrain, else the surface's own height.</summary>
    public float SampleFloorY(Vector3 worldPoint) =>
        terrain is not null ? terrain.SampleHeight(worldPoint) + terrain.Node.Position.Y : Node.Position.Y;

    // ---------------------------------------------------------------- painting

    /// <summary>Stamps one disc; returns the fresh area credited (0 on completed shapes).</summary>
    public float PaintWorldPoint(Vector3 worldPoint, float worldRadius, float strength, float hardness) =>
        PaintWorldPoint(worldPoint, worldRadius, strength, hardness, int.MaxValue);

    /// <summary>
    /// Stamps one disc with a tool that bites <paramref name="bite"/> layers a pass; returns the fresh area
    /// credited (0 on completed shapes, and where thick mud is only thinned: that stamp neither credits nor marks).
    /// </summary>
    public float PaintWorldPoint(Vector3 worldPoint, float worldRadius, float strength, float hardness, int bite)
    {
        EnsureInitialized();
        if (!_initialized || !_mask.CanStamp) return 0f;
        if (!WorldToMaskUV(worldPoint, out var uv)) return 0f;
        if (hardness < 0f) hardness = defaultHardness;
        if (mudLayers > 1 && !_depth.Thin(ToLocal(worldPoint), worldRadius, bite, Time.TimeSinceStart, passGapSeconds))
        {
            Stamp(uv, worldRadius, MathF.Min(strength, thinnedMask), hardness);
            return 0f;
        }
        float area = CreditFreshCleanArea(worldPoint, worldRadius);
        bool onShape = _shapeSystem is not null && _shapeSystem.IsCompletedAtWorldPoint(worldPoint);
        Stamp(uv, worldRadius, strength, hardness);
        OnPainted?.Invoke(worldPoint, worldRadius);
        return onShape ? 0f : area;
    }

    private void Stamp(Vector2 uv, float worldRadius, float strength, float hardness)
    {
        _mask.Stamp(uv, Aspect, MathF.Max(worldRadius / MathF.Max(size.Y, 0.0001f), 6f / MathF.Max(_activeMaskRes, 1)), strength, hardness);
        RefreshMudHeight();
    }

    private void RefreshMudHeight() => _mudMatInstance?.SetFloat(MudHeightId, mudHeight);

    /// <summary>Stamps along a segment (at most five stamps, both ends included); returns the fresh area.</summary>
    public float PaintStroke(Vector3 from, Vector3 to, float worldRadius, float strength, float hardness, float step) =>
        PaintStroke(from, to, worldRadius, strength, hardness, step, int.MaxValue);

    /// <summary>Stamps along a segment with a tool that bites <paramref name="bite"/> layers a pass; returns the fresh area.</summary>
    public float PaintStroke(Vector3 from, Vector3 to, float worldRadius, float strength, float hardness, float step, int bite)
    {
        EnsureInitialized();
        if (!_initialized) return 0f;
        float d = Vector3.Distance(from, to);
        float spacing = MathF.Max(MathF.Min(step, 0.35f * worldRadius), 0.12f);
        int n = Math.Clamp((int)MathF.Ceiling(d / spacing), 1, 4);
        float sum = 0f;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            sum += PaintWorldPoint(from + (to - from) * t, worldRadius, strength, hardness, bite);
        }
        return sum;
    }

    /// <summary>Credits the cells of a disc a little larger than the stamp, so all it cleans is counted at once.</summary>
    private float CreditFreshCleanArea(Vector3 worldPoint, float worldRadius) =>
        _credits.CreditDisc(size, ToLocal(worldPoint), MathF.Max(1.55f * worldRadius, worldRadius + SandCreditCell));

    /// <summary>Credits the one cell under a point: 0.0784 m² when it was new, else 0.</summary>
    public float CreditWorldCell(Vector3 worldPoint) => _credits.CreditCell(size, ToLocal(worldPoint));

    /// <summary>Layers of mud left under a world point (0 off the surface or where it is clean through).</summary>
    public int MudLayersLeftAt(Vector3 worldPoint) => mudLayers > 1 ? _depth.LeftAt(ToLocal(worldPoint)) : IsCleanAtWorldPoint(worldPoint) ? 0 : 1;

    /// <summary>Whether the mask reads clean under a world point.</summary>
    public bool IsCleanAtWorldPoint(Vector3 worldPoint) => WorldToMaskUV(worldPoint, out var uv) && _mask.IsCleanAt(uv);

    /// <summary>
    /// Lays a soft disc of mud back onto the ground: the brush in reverse. The cells under it pay again when
    /// cleaned, thick mud is back to its full depth, and <see cref="OnSoiled"/> lets the islands forget their
    /// cleaned cells there. Refused where the disc touches a completed shape (false), which stays carved.
    /// </summary>
    public bool SoilWorldPoint(Vector3 worldPoint, float worldRadius, float hardness = 0.55f)
    {
        EnsureInitialized();
        if (!_initialized || !_mask.CanStamp || !WorldToMaskUV(worldPoint, out var uv)) return false;
        if (TouchesCompletedShape(worldPoint, worldRadius)) return false;
        var local = ToLocal(worldPoint);
        _mask.Soil(uv, Aspect, MathF.Max(worldRadius / MathF.Max(size.Y, 0.0001f), 6f / MathF.Max(_activeMaskRes, 1)), 1f, hardness);
        // The soft rim keeps some of its clean; only the cells well inside are mud again and pay again.
        _credits.ForgetDisc(size, local, worldRadius * 0.8f);
        if (mudLayers > 1) _depth.Refill(local, worldRadius * 0.8f);
        RefreshMudHeight();
        OnSoiled?.Invoke(worldPoint, worldRadius * 0.8f);
        return true;
    }

    /// <summary>Whether a disc's centre or any of four points on its rim lies on a completed shape.</summary>
    public bool TouchesCompletedShape(Vector3 worldPoint, float worldRadius)
    {
        var q = _shapeSystem;
        if (q is null) return false;
        if (q.IsCompletedAtWorldPoint(worldPoint)) return true;
        for (int i = 0; i < 4; i++)
        {
            var rim = worldPoint + new Vector3(i == 0 ? worldRadius : i == 1 ? -worldRadius : 0f, 0f, i == 2 ? worldRadius : i == 3 ? -worldRadius : 0f);
            if (q.IsCompletedAtWorldPoint(rim)) return true;
        }
        return false;
    }

    public void NotifyBonusCleanArea(float areaM2)
    {
        if (areaM2 > 0.0001f) OnBonusCleanArea?.Invoke(areaM2);
    }

    // ---------------------------------------------------------------- polygons

    /// <summary>Carves a completed shape: the filled polygon, then a soft border around it.</summary>
    public void FillRegularPolygon(Vector3 worldCenter, float worldRadius, int sides, float rotationRad)
    {
        EnsureInitialized();
        if (!_initialized || !WorldToMaskUV(worldCenter, out var uv)) return;
        EnsureFillShapeMaterial();
        if (!_mask.HasFill)
        {
            Log.Warning("MudCleanSurface: fill shape material missing — shape snap cannot carve.");
            return;
        }
        float upper = 0.22f * MathF.Min(size.X, size.Y);
        float R = worldRadius < 0.25f ? 0.25f : MathF.Min(worldRadius, upper);
        float b = Math.Clamp(0.035f * R, 0.18f, 0.4f);
        _mask.FillPolygon(uv, Aspect, MathF.Min((R + b) / MathF.Max(size.Y, 0.0001f), 0.22f), sides, rotationRad);
        StrokeRegularPolygon(worldCenter, R + 0.35f * b, sides, rotationRad, Math.Clamp(1.6f * b, 0.28f, 0.55f));
        RefreshMudHeight();
    }

    /// <summary>Cleans a band of the given width along a polygon's border.</summary>
    public void StrokeRegularPolygon(Vector3 worldCenter, float worldRadius, int sides, float rotationRad, float worldStrokeWidth)
    {
        EnsureInitialized();
        if (!_initialized || !WorldToMaskUV(worldCenter, out var uv)) return;
        EnsureFillShapeMaterial();
        if (!_mask.HasFill) return;
        float depth = MathF.Max(size.Y, 0.0001f);
        _mask.StrokePolygon(uv, Aspect, worldRadius / depth, sides, rotationRad, MathF.Max(worldStrokeWidth / depth, 0.0008f));
        RefreshMudHeight();
    }
}
