using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

public sealed partial class CleanShapeSystem
{
    public const int VertsPerIsland = 24;
    public const string BakedMeshName = "CleanShapeOutlineMesh_Baked";

    private readonly List<Vector3> _verts = new(2048);
    private readonly List<int> _indices = new(4096);
    private readonly List<Color> _colors = new(2048);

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
    public Mesh BuildOutlineMeshForCenters(IReadOnlyList<Vector2> centers, float drawR, Color fillColor)
    {
        _verts.Clear();
        _indices.Clear();
        _colors.Clear();
        float d = drawR / 0.8660254f;
        float half = lineWidth * 0.5f;
        foreach (var c in centers)
        {
            for (int k = 0; k < 6; k++)
            {
                float t0 = k * MathF.PI / 3f, t1 = (k + 1) * MathF.PI / 3f;
                var p0 = new Vector2(c.X + d * MathF.Sin(t0), c.Y + d * MathF.Cos(t0));
                var p1 = new Vector2(c.X + d * MathF.Sin(t1), c.Y + d * MathF.Cos(t1));
                float y0 = SampleOutlineLocalY(p0.X, p0.Y), y1 = SampleOutlineLocalY(p1.X, p1.Y);
                var dir = p1 - p0;
                float len2 = dir.LengthSquared();
                if (len2 < 1e-8f) dir = new Vector2(1f, 0f);
                else if (MathF.Sqrt(len2) <= 1e-5f) dir = Vector2.Zero;
                else dir /= MathF.Sqrt(len2);
                var q = new Vector2(-dir.Y, dir.X) * half;
                int v = _verts.Count;
                _verts.Add(new Vector3(p0.X - q.X, y0, p0.Y - q.Y));
                _verts.Add(new Vector3(p0.X + q.X, y0, p0.Y + q.Y));
                _verts.Add(new Vector3(p1.X + q.X, y1, p1.Y + q.Y));
                _verts.Add(new Vector3(p1.X - q.X, y1, p1.Y - q.Y));
                for (int n = 0; n < 4; n++) _colors.Add(fillColor);
                _indices.Add(v); _indices.Add(v + 1); _indices.Add(v + 2);
                _indices.Add(v); _indices.Add(v + 2); _indices.Add(v + 3);
            }
        }
        var mesh = new Mesh(BakedMeshName);
        mesh.IndexFormat = _verts.Count > Mesh.MaxUInt16Vertices ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_verts));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(_indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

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
    public void RefreshOutlineColors()
    {
        if (_outlineMesh is null || _set.Count == 0) return;
        _colors.Clear();
        for (int i = 0; i < _set.Count; i++)
        {
            var c = _set.Items[i].completed ? completeColor : i == _activeIndex ? activeColor : idleColor;
            for (int v = 0; v < VertsPerIsland; v++) _colors.Add(c);
        }
        if (_outlineMesh.VertexCount == VertsPerIsland * _set.Count)
            _outlineMesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        else
            RebuildOutlineMeshFromIslands();
    }

    private void RebuildOutlineMeshFromIslands()
    {
        if (_outlineMesh is null || _set.Count == 0) return;
        var centers = new Vector2[_set.Count];
        for (int i = 0; i < _set.Count; i++) centers[i] = _set.Items[i].centerLocal;
        var fresh = BuildOutlineMeshForCenters(centers, _set.DrawRadius, idleColor);
        _outlineMesh.Clear();
        _outlineMesh.IndexFormat = fresh.IndexFormat;
        _outlineMesh.SetVertices(fresh.VertexSpan);
        _outlineMesh.SetColors(fresh.ColorSpan);
        _outlineMesh.SetTriangles(fresh.TriangleSpan(0), 0);
        _outlineMesh.RecalculateBounds();
        fresh.Destroy();
        RefreshOutlineColors();
    }
}
