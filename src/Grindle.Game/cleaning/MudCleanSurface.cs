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
    private static readonly int BrushUVId = Shader.PropertyToID("_BrushUV");
    private static readonly int BrushRadiusId = Shader.PropertyToID("_BrushRadius");
    private static readonly int BrushStrengthId = Shader.PropertyToID("_BrushStrength");
    private static readonly int BrushHardnessId = Shader.PropertyToID("_BrushHardness");
    private static readonly int FillUVId = Shader.PropertyToID("_FillUV");
    private static readonly int FillRadiusId = Shader.PropertyToID("_FillRadius");
    private static readonly int FillSidesId = Shader.PropertyToID("_FillSides");
    private static readonly int FillRotationId = Shader.PropertyToID("_FillRotation");
    private static readonly int FillModeId = Shader.PropertyToID("_FillMode");
    private static readonly int StrokeWidthId = Shader.PropertyToID("_StrokeWidth");
    private static readonly int FillStrengthId = Shader.PropertyToID("_FillStrength");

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

    private Material? _mudMatInstance;
    private Material? _paintMatInstance;
    private Material? _fillShapeMatInstance;
    private RenderTarget? _mask;
    private RenderTarget? _maskBuffer;
    private bool _initialized;
    private int _activeMaskRes;
    private int _activeMeshRes;
    private HashSet<int>? _sandCreditedCells;
    private ICompletedShapeQuery? _shapeSystem;

    /// <summary>A world point and radius, after every stamp (and on carved shapes).</summary>
    public event Action<Vector3, float>? OnPainted;

    /// <summary>Area in m² credited on top of painting (completed shapes).</summary>
    public event Action<float>? OnBonusCleanArea;

    public float SandCreditCellSize => SandCreditCell;
    public float MudHeight => mudHeight;
    public Vector2 Size => size;
    public float Aspect => size.X / MathF.Max(size.Y, 0.0001f);
    public float FloorWorldY => SampleFloorY(Node.Position);
    public bool IsInitialized => _initialized;
    public int ActiveMaskResolution => _activeMaskRes;
    public int ActiveMeshResolution => _activeMeshRes;

    /// <summary>The clean mask (null until initialised).</summary>
    public RenderTarget? Mask => _mask;

    /// <summary>Cells of the sand credit grid credited so far.</summary>
    public int CreditedCellCount => _sandCreditedCells?.Count ?? 0;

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
        _mask?.Release();
        _mask?.Destroy();
        _maskBuffer?.Release();
        _maskBuffer?.Destroy();
        _mask = null;
        _maskBuffer = null;
        _mudMatInstance?.Destroy();
        _paintMatInstance?.Destroy();
        _fillShapeMatInstance?.Destroy();
        _mudMatInstance = _paintMatInstance = _fillShapeMatInstance = null;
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

        RebuildCleanRevealMesh();
        RebuildMudMesh();
        if (mudLayer is not null) mudLayer.LocalScale = Vector3.One;
        if (cleanRevealLayer is not null)
        {
            cleanRevealLayer.SetActive(true);
            cleanRevealLayer.LocalScale = Vector3.One;
            cleanRevealLayer.LocalPosition = Vector3.Zero;
        }
        if (cleanMeshRenderer is not null)
        {
            cleanMeshRenderer.Enabled = true;
            if (cleanRevealMaterial is not null) cleanMeshRenderer.SharedMaterial = cleanRevealMaterial;
        }

        _mudMatInstance = mudMaterial.Copy();
        _mudMatInstance.SetFloat(MudHeightId, mudHeight);
        mudMeshRenderer.SharedMaterial = _mudMatInstance;
        _paintMatInstance = paintMaterial.Copy();
        EnsureFillShapeMaterial();

        _mask = new RenderTarget(_activeMaskRes, RenderTargetFormat.R8, MaskName);
        _maskBuffer = new RenderTarget(_activeMaskRes, RenderTargetFormat.R8, MaskBufferName);
        ClearMask();
        _mudMatInstance.SetTexture(CleanMaskId, _mask);
        _initialized = true;
    }

    private void EnsureFillShapeMaterial()
    {
        if (_fillShapeMatInstance is not null) return;
        if (fillShapeMaterial is null)
        {
            CleaningShaders.EnsureRegistered();
            var shader = Shader.Find(FillShaderName) ?? Shader.Find(FillShaderFallbackName);
            if (shader is not null) fillShapeMaterial = new Material(shader) { Name = "MudCleanFillShape_Runtime" };
        }
        if (fillShapeMaterial is not null) _fillShapeMatInstance = fillShapeMaterial.Copy();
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

    public void RebuildMudMesh()
    {
        if (mudMeshFilter is null) return;
        int res = _activeMeshRes > 0 ? _activeMeshRes : MeshResolutionFor(size, scaleQualityWithSize, meshResolution);
        mudMeshFilter.Mesh = BuildTerrainFollowingMesh(size, res, "MudLayerMesh_Smooth", 0.025f);
        if (mudLayer is not null) mudLayer.LocalScale = Vector3.One;
    }

    public void RebuildCleanRevealMesh()
    {
        if (cleanMeshFilter is null) return;
        int res = Math.Max(64, (_activeMeshRes > 0 ? _activeMeshRes : MeshResolutionFor(size, scaleQualityWithSize, meshResolution)) / 2);
        cleanMeshFilter.Mesh = BuildTerrainFollowingMesh(size, res, "CleanRevealMesh", 0.012f);
        if (cleanRevealLayer is not null) cleanRevealLayer.LocalScale = Vector3.One;
    }

    private Mesh BuildTerrainFollowingMesh(Vector2 extent, int res, string meshName, float yBias)
    {
        int r = Math.Max(res, 8);
        int a = r + 1;
        var p = Node.Position;
        var vertices = new Vector3[a * a];
        var normals = new Vector3[a * a];
        var uvs = new Vector2[a * a];
        float terrainY = terrain is not null ? terrain.Node.Position.Y : 0f;
        for (int i = 0; i <= r; i++)
        {
            for (int j = 0; j <= r; j++)
            {
                float u = j / (float)r, v = i / (float)r;
                float x = -extent.X * 0.5f + extent.X * u;
                float z = -extent.Y * 0.5f + extent.Y * v;
                float y = terrain is not null
                    ? terrain.SampleHeight(new Vector3(p.X + x, p.Y, p.Z + z)) + terrainY - p.Y + yBias
                    : yBias;
                int idx = i * a + j;
                vertices[idx] = new Vector3(x, y, z);
                normals[idx] = Vector3.UnitY;
                uvs[idx] = new Vector2(u, v);
            }
        }
        var triangles = new int[r * r * 6];
        int t = 0;
        for (int i = 0; i < r; i++)
        {
            for (int k = 0; k < r; k++)
            {
                int c = i * a + k;
                triangles[t++] = c; triangles[t++] = c + a; triangles[t++] = c + 1;
                triangles[t++] = c + 1; triangles[t++] = c + a; triangles[t++] = c + a + 1;
            }
        }
        var mesh = new Mesh(meshName);
        mesh.IndexFormat = vertices.Length > 65000 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // ---------------------------------------------------------------- mask

    /// <summary>Back to all mud; every credited cell is forgotten.</summary>
    public void ClearMask()
    {
        if (_mask is null) return;
        var previous = RenderTarget.Active;
        var mud = new Color(0f, 0f, 0f, 1f);
        _mask.Clear(mud);
        _maskBuffer?.Clear(mud);
        if (_maskBuffer is not null) Passes.Copy(_mask, _maskBuffer);
        RenderTarget.Active = previous;
        _sandCreditedCells?.Clear();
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
    public float PaintWorldPoint(Vector3 worldPoint, float worldRadius, float strength, float hardness)
    {
        EnsureInitialized();
        if (!_initialized || _paintMatInstance is null || _mask is null) return 0f;
        if (!WorldToMaskUV(worldPoint, out var uv)) return 0f;
        if (hardness < 0f) hardness = defaultHardness;
        float area = CreditFreshCleanArea(worldPoint, worldRadius);
        bool onShape = _shapeSystem is not null && _shapeSystem.IsCompletedAtWorldPoint(worldPoint);
        Stamp(uv, worldRadius, strength, hardness);
        OnPainted?.Invoke(worldPoint, worldRadius);
        return onShape ? 0f : area;
    }

    private void Stamp(Vector2 uv, float worldRadius, float strength, float hardness)
    {
        var m = _paintMatInstance!;
        m.SetVector(BrushUVId, new Vector4(uv.X, uv.Y, Aspect, 1f));
        m.SetFloat(BrushRadiusId, MathF.Max(worldRadius / MathF.Max(size.Y, 0.0001f), 6f / MathF.Max(_activeMaskRes, 1)));
        m.SetFloat(BrushStrengthId, Math.Clamp(strength, 0f, 1f));
        m.SetFloat(BrushHardnessId, Math.Clamp(hardness, 0f, 1f));
        RunPass(m);
    }

    private void RunPass(Material m)
    {
        Passes.Run(m, _mask!, _maskBuffer!);
        Passes.Copy(_maskBuffer!, _mask!);
        _mudMatInstance?.SetFloat(MudHeightId, mudHeight);
    }

    /// <summary>Stamps along a segment (at most five stamps, both ends included); returns the fresh area.</summary>
    public float PaintStroke(Vector3 from, Vector3 to, float worldRadius, float strength, float hardness, float step)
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
            sum += PaintWorldPoint(from + (to - from) * t, worldRadius, strength, hardness);
        }
        return sum;
    }

    /// <summary>Credits the cells of a disc a little larger than the stamp, so all it cleans is counted at once.</summary>
    private float CreditFreshCleanArea(Vector3 worldPoint, float worldRadius)
    {
        _sandCreditedCells ??= new HashSet<int>(4096);
        var l = ToLocal(worldPoint);
        float R = MathF.Max(1.55f * worldRadius, worldRadius + SandCreditCell);
        int n = Math.Max(1, (int)MathF.Ceiling(R / SandCreditCell));
        int count = 0;
        for (int i = -n; i <= n; i++)
        {
            float dz = SandCreditCell * i;
            for (int j = -n; j <= n; j++)
            {
                float dx = SandCreditCell * j;
                if (dx * dx + dz * dz > R * R) continue;
                var c = new Vector2(l.X + dx, l.Y + dz);
                if (!InsideRect(c)) continue;
                if (_sandCreditedCells.Add(CellKey(c))) count++;
            }
        }
        return count * SandCreditCellArea;
    }

    private int CellKey(Vector2 local)
    {
        int cx = (int)MathF.Floor((local.X + size.X * 0.5f) / SandCreditCell);
        int cz = (int)MathF.Floor((local.Y + size.Y * 0.5f) / SandCreditCell);
        return CellKeys.Key(cx, cz);
    }

    /// <summary>Credits the one cell under a point: 0.0784 m² when it was new, else 0.</summary>
    public float CreditWorldCell(Vector3 worldPoint)
    {
        _sandCreditedCells ??= new HashSet<int>(4096);
        var l = ToLocal(worldPoint);
        if (!InsideRect(l)) return 0f;
        return _sandCreditedCells.Add(CellKey(l)) ? SandCreditCellArea : 0f;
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
        if (_fillShapeMatInstance is null)
        {
            Log.Warning("MudCleanSurface: fill shape material missing — shape snap cannot carve.");
            return;
        }
        float upper = 0.22f * MathF.Min(size.X, size.Y);
        float R = worldRadius < 0.25f ? 0.25f : MathF.Min(worldRadius, upper);
        float b = Math.Clamp(0.035f * R, 0.18f, 0.4f);
        var m = _fillShapeMatInstance;
        m.SetVector(FillUVId, new Vector4(uv.X, uv.Y, Aspect, 0f));
        m.SetFloat(FillRadiusId, MathF.Min((R + b) / MathF.Max(size.Y, 0.0001f), 0.22f));
        m.SetFloat(FillSidesId, Math.Max(sides, 3));
        m.SetFloat(FillRotationId, rotationRad);
        m.SetFloat(FillModeId, 0f);
        m.SetFloat(FillStrengthId, 1f);
        Passes.Run(m, _mask!, _maskBuffer!);
        Passes.Copy(_maskBuffer!, _mask!);
        StrokeRegularPolygon(worldCenter, R + 0.35f * b, sides, rotationRad, Math.Clamp(1.6f * b, 0.28f, 0.55f));
        _mudMatInstance?.SetFloat(MudHeightId, mudHeight);
    }

    /// <summary>Cleans a band of the given width along a polygon's border.</summary>
    public void StrokeRegularPolygon(Vector3 worldCenter, float worldRadius, int sides, float rotationRad, float worldStrokeWidth)
    {
        EnsureInitialized();
        if (!_initialized || !WorldToMaskUV(worldCenter, out var uv)) return;
        EnsureFillShapeMaterial();
        if (_fillShapeMatInstance is null) return;
        float depth = MathF.Max(size.Y, 0.0001f);
        var m = _fillShapeMatInstance;
        m.SetVector(FillUVId, new Vector4(uv.X, uv.Y, Aspect, 0f));
        m.SetFloat(FillRadiusId, worldRadius / depth);
        m.SetFloat(FillSidesId, Math.Max(sides, 3));
        m.SetFloat(FillRotationId, rotationRad);
        m.SetFloat(FillModeId, 1f);
        m.SetFloat(StrokeWidthId, MathF.Max(worldStrokeWidth / depth, 0.0008f));
        m.SetFloat(FillStrengthId, 1f);
        RunPass(m);
    }
}
