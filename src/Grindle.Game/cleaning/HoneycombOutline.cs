using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The layout's one outline mesh: built from the centres and the islands' shape at bake time, copied at run
/// time so it can be recoloured per island (complete, active, idle) without touching the baked asset.
/// </summary>
internal sealed class HoneycombOutline
{
    private readonly CleanShapeSystem _shapes;
    private readonly List<Vector3> _verts = new(2048);
    private readonly List<int> _indices = new(4096);
    private readonly List<Color> _colors = new(2048);
    private int[] _neighbours = Array.Empty<int>();
    private Material? _material;
    private bool _ownsMesh;
    private bool _ownsMaterial;

    public HoneycombOutline(CleanShapeSystem shapes) => _shapes = shapes;

    public MeshFilter? Filter { get; private set; }
    public Renderer? Renderer { get; private set; }

    /// <summary>The run-time copy of the baked mesh.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>Takes over a baked outline: a private copy of its mesh, and the shared material; false without a mesh.</summary>
    public bool Bind(MeshFilter? filter, Renderer? renderer, Material? material)
    {
        Filter = filter;
        Renderer = renderer ?? filter?.Node.GetComponent<Renderer>();
        var baked = filter?.Mesh;
        if (filter is null || baked is null) return false;
        Mesh = baked.Copy();
        Mesh.Name = baked.Name + "_RuntimeColors";
        _ownsMesh = true;
        filter.Mesh = Mesh;
        if (_material is null && material is not null) _material = material;
        if (Renderer is not null && material is not null) Renderer.SharedMaterial = material;
        return true;
    }

    public void Release()
    {
        if (_ownsMesh) Mesh?.Destroy();
        if (_ownsMaterial) _material?.Destroy();
        Mesh = null;
        _material = null;
        _ownsMesh = _ownsMaterial = false;
    }

    public Mesh Build(IReadOnlyList<Vector2> centers, float drawR, Color fillColor)
    {
        _verts.Clear();
        _indices.Clear();
        _colors.Clear();
        var shape = _shapes.IslandShape;
        int sides = shape.SideCount;
        float d = shape.Circumradius(drawR);
        float half = _shapes.lineWidth * 0.5f;
        foreach (var c in centers)
        {
            for (int k = 0; k < sides; k++)
            {
                var p0 = c + shape.Corner(k) * d;
                var p1 = c + shape.Corner(k + 1) * d;
                float y0 = _shapes.SampleOutlineLocalY(p0.X, p0.Y), y1 = _shapes.SampleOutlineLocalY(p1.X, p1.Y);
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
        var mesh = new Mesh(CleanShapeSystem.BakedMeshName);
        mesh.IndexFormat = _verts.Count > Mesh.MaxUInt16Vertices ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_verts));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(_indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Colours the outline per island (complete, active, idle); rebuilds the mesh when its vertex count is
    /// off. Two neighbours' sides lie side by side along their shared edge, so only one of them shows: the
    /// active island's, else a completed one's, else the lower index's; the other side is made transparent.
    /// With the shape system's state cues on, idle islands show only every other side, so idle, active and
    /// complete differ by pattern as well as by colour.
    /// </summary>
    public void RefreshColors(IslandSet set, int activeIndex)
    {
        if (Mesh is null || set.Count == 0) return;
        int sides = set.Shape.SideCount;
        if (_neighbours.Length != set.Count * sides) FindNeighbours(set);
        _colors.Clear();
        for (int i = 0; i < set.Count; i++)
        {
            var c = ColorOf(set, i, activeIndex);
            for (int side = 0; side < sides; side++)
            {
                int j = _neighbours[i * sides + side];
                bool shown = j < 0 || Rank(set, i, activeIndex) > Rank(set, j, activeIndex) || (Rank(set, i, activeIndex) == Rank(set, j, activeIndex) && i < j);
                // The pattern cue: unfinished islands other than the active one are drawn broken (every other side).
                if (_shapes.stateCues && (side & 1) == 1 && Rank(set, i, activeIndex) == 1) shown = false;
                var sc = shown ? c : c.WithAlpha(0f);
                for (int v = 0; v < 4; v++) _colors.Add(sc);
            }
        }
        if (Mesh.VertexCount == set.Shape.OutlineVertices * set.Count)
            Mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        else
            Rebuild(set, activeIndex);
    }

    private Color ColorOf(IslandSet set, int i, int activeIndex) =>
        set.Items[i].completed ? _shapes.completeColor : i == activeIndex ? _shapes.activeColor : _shapes.idleColor;

    private static int Rank(IslandSet set, int i, int activeIndex) => i == activeIndex ? 3 : set.Items[i].completed ? 2 : 1;

    /// <summary>For each island's side, the island across it (−1 at the honeycomb's edge).</summary>
    private void FindNeighbours(IslandSet set)
    {
        int sides = set.Shape.SideCount;
        _neighbours = new int[set.Count * sides];
        var tiling = IslandTiling.For(set.Shape);
        float r = set.Count > 0 ? set.Items[0].radius : 1f;
        float pack = set.DrawRadius / MathF.Max(_shapes.packScale, 0.01f);
        for (int i = 0; i < set.Count; i++)
            for (int side = 0; side < sides; side++)
            {
                // Side k runs between corners k and k + 1; a neighbour that shares it lies across its middle.
                int found = -1;
                if (tiling.SharesSides)
                {
                    var across = tiling.Across(set.Items[i].centerLocal, side, pack);
                    for (int j = 0; j < set.Count && found < 0; j++)
                        if (j != i && Vector2.DistanceSquared(set.Items[j].centerLocal, across) < 0.04f * r * r) found = j;
                }
                _neighbours[i * sides + side] = found;
            }
    }

    private void Rebuild(IslandSet set, int activeIndex)
    {
        if (Mesh is null || set.Count == 0) return;
        var centers = new Vector2[set.Count];
        for (int i = 0; i < set.Count; i++) centers[i] = set.Items[i].centerLocal;
        var fresh = Build(centers, set.DrawRadius, _shapes.idleColor);
        Mesh.Clear();
        Mesh.IndexFormat = fresh.IndexFormat;
        Mesh.SetVertices(fresh.VertexSpan);
        Mesh.SetColors(fresh.ColorSpan);
        Mesh.SetTriangles(fresh.TriangleSpan(0), 0);
        Mesh.RecalculateBounds();
        fresh.Destroy();
        RefreshColors(set, activeIndex);
    }
}
