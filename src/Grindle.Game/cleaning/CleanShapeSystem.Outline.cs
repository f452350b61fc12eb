using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

public sealed partial class CleanShapeSystem
{
    /// <summary>Outline vertices of one hexagon (one quad per side).</summary>
    public const int VertsPerIsland = 24;
    public const string BakedMeshName = "CleanShapeOutlineMesh_Baked";

    private readonly HoneycombOutline _outline;

    public CleanShapeSystem()
    {
        _outline = new HoneycombOutline(this);
        _carver = new IslandCarver(this);
        _store = new ShapeProgressStore(this);
        _openGround = new OpenGroundStore(this);
        _completion = new ShapeCompletion(this, _set, _carver, _store);
        _events = new SurfaceSubscription(HandlePainted, HandleBonusCleanArea, HandleSoiled);
    }

    /// <summary>
    /// The layout for a surface of the given size, packed by the shape's tiling (hexagons of apothem packR edge
    /// to edge: rows √3 × packR apart, odd rows shifted by packR), centres at least 0.5 m inside the rectangle.
    /// </summary>
    public List<Vector2> ComputeIslandCenters(Vector2 size, out float packR, out float drawR)
    {
        _halfX = size.X * 0.5f;
        _halfZ = size.Y * 0.5f;
        packR = MathF.Max(shapeRadius, 2f);
        drawR = packR * packScale;
        return Tiling.Pack(size, packR, maxShapes);
    }

    /// <summary>
    /// One quad strip per side of every island (24 vertices and 12 triangles for a hexagon) in island order,
    /// each vertex at the outline height over the ground there, all in <paramref name="fillColor"/>.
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
