using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

public sealed partial class CleanShapeSystem
{
    public const int VertsPerIsland = 24;
    public const string BakedMeshName = "CleanShapeOutlineMesh_Baked";

    private readonly HoneycombOutline _outline;

    public CleanShapeSystem()
    {
        _outline = new HoneycombOutline(this);
        _carver = new IslandCarver(this);
        _store = new ShapeProgressStore(this);
        _completion = new ShapeCompletion(this, _set, _carver, _store);
        _events = new SurfaceSubscription(HandlePainted, HandleBonusCleanArea, HandleSoiled);
    }

    /// <summary>
    /// The honeycomb layout for a surface of the given size: hexagons of apothem packR packed edge to edge
    /// (rows √3 × packR apart, odd rows shifted by packR), centres at least 0.5 m inside the rectangle.
    /// </summary>
    public List<Vector2> ComputeIslandCenters(Vector2 size, out float packR, out float drawR)
    {
        _halfX = size.X * 0.5f;
        _halfZ = size.Y * 0.5f;
        packR = MathF.Max(shapeRadius, 2f);
        drawR = packR * packScale;
        float h = packR * 1.7320508f;
        int rows = (int)MathF.Ceiling(size.Y / h) + 2;
        int cols = (int)MathF.Ceiling(size.X / (2f * packR)) + 2;
        var centers = new List<Vector2>();
        for (int i = 0; i < rows && centers.Count < maxShapes; i++)
        {
            float z = h * i + packR - _halfZ;
            if (MathF.Abs(z) > _halfZ - 0.5f) continue;
            for (int j = 0; j < cols && centers.Count < maxShapes; j++)
            {
                float x = 2f * packR * j + ((i & 1) == 1 ? packR : 0f) + packR - _halfX;
                if (MathF.Abs(x) > _halfX - 0.5f) continue;
                centers.Add(new Vector2(x, z));
            }
        }
        return centers;
    }

    /// <summary>
    /// One quad strip per hexagon side, 24 vertices and 12 triangles per island in island order, each
    /// vertex at the outline height over the ground there, all in <paramref name="fillColor"/>.
    /// </summary>
    public Mesh BuildOutlineMeshForCenters(IReadOnlyList<Vector2> centers, float drawR, Color fillColor) =>
        _outline.Build(centers, drawR, fillColor);

    /// <summary>Outline height in the surface's frame: the floor under the point, the mud's thickness and the lift.</summary>
    public float SampleOutlineLocalY(float localX, float localZ)
    {
        if (mudSurface is null) return _lineYLocal;
        var node = mudSurface.Node;
        var world = node.TransformPoint(new Vector3(localX, 0f, localZ));
        world.Y = mudSurface.SampleFloorY(world) + mudSurface.MudHeight + 0.025f + LineLift;
        return node.InverseTransformPoint(world).Y;
    }

    /// <summary>Colours the outline per island (complete, active, idle); rebuilds the mesh when its vertex count is off.</summary>
    public void RefreshOutlineColors() => _outline.RefreshColors(_set, _activeIndex);
}
