/*
 * Turns a list of points into a ribbon mesh that depends on where it is seen from. BuildMesh moves
 * the points to world space, measures distance along the line, emits two vertices per point, lets
 * AddCap append end fans that index into the strip, and loads the result into one cached mesh. The
 * working lists are shared by both methods and refilled on each build, and the returned mesh is
 * overwritten by the next build, so a caller should not hold it as a snapshot.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A polyline drawn as a strip of quads, optionally closed, with widths and colours interpolated from
/// start to end, rounded caps, and either facing the camera or lying across the node's forward axis.
/// The strip is rebuilt as a world-space mesh when the backend asks for it from a given eye.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private List<Vector3> _positions = new();

    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Extra vertices rounding each corner (0 = mitred corners).</summary>
    public int NumCornerVertices { get; set; }

    /// <summary>Vertices of each rounded end cap (0 = square ends).</summary>
    public int NumCapVertices { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    private Mesh? _mesh;
    private readonly List<Vector3> _world = new();
    private readonly List<float> _along = new();
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            // Shrinking drops points from the end and growing pads with zero vectors: going from 3
            // to 5 keeps the three and adds two at the origin.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    public int GetPositions(Span<Vector3> into)
    {
        // A short span receives only the first points instead of causing an exception; the return
        // value says how many were written.
        int n = Math.Min(into.Length, _positions.Count);
        for (int i = 0; i < n; i++) into[i] = _positions[i];
        return n;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Count == 0) return new Bounds(Node.Position, default);
            var b = new Bounds(ToWorld(_positions[0]), default);
            foreach (var p in _positions) b.Encapsulate(ToWorld(p));
            // Each axis is padded by half the wider end: widths 0.1 and 0.3 with a multiplier of 2
            // add 0.3.
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }

    private Vector3 ToWorld(Vector3 p) => UseWorldSpace ? p : Node.TransformPoint(p);

    /// <summary>The strip as seen from <paramref name="eye"/>, in world coordinates, vertex-coloured; null when there is nothing to draw.</summary>
    public Mesh? BuildMesh(Vector3 eye)
    {
        int n = _positions.Count;
        if (n < 2) return null;
        // 32-bit indices are chosen before any data goes in, because SetVertices rejects more than
        // 65,535 vertices on a 16-bit mesh.
        _mesh ??= new Mesh($"{Name} line") { IndexFormat = IndexFormat.UInt32 };
        _world.Clear();
        _along.Clear();
        _v.Clear();
        _c.Clear();
        _uv.Clear();
        _t.Clear();

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = ToWorld(_positions[i]);
            // The running total is stored per point, so points at x = 0, 3 and 4 give distances 0,
            // 3 and 4.
            if (i > 0) total += Vector3.Distance(_world[i - 1], p);
            _world.Add(p);
            _along.Add(total);
        }
        int points = n;
        if (Loop)
        {
            // A loop repeats its first point as an extra last one, so the closing segment has its
            // own pair of vertices with t = 1 rather than sharing those with t = 0.
            total += Vector3.Distance(_world[n - 1], _world[0]);
            _world.Add(_world[0]);
            _along.Add(total);
            points = n + 1;
        }
        // When all points coincide the factor is 0, which keeps t at 0 instead of dividing by
        // zero.
        float inv = total > 1e-6f ? 1f / total : 0f;
        var forward = Node.Forward;

        for (int i = 0; i < points; i++)
        {
            var p = _world[i];
            // An open end uses itself as the absent neighbour, giving a zero direction. In a loop
            // the first point looks back to the last distinct one and the repeated point looks
            // ahead to index 1, so both compute the same side direction at the seam.
            Vector3 prev = i > 0 ? _world[i - 1] : Loop ? _world[n - 1] : p;
            Vector3 next = i < points - 1 ? _world[i + 1] : Loop ? _world[1] : p;
            var dIn = SafeNormal(p - prev);
            var dOut = SafeNormal(next - p);
            var tangent = SafeNormal(dIn + dOut);
            // A line that doubles straight back cancels the two directions; the outgoing segment
            // then decides, or the incoming one if there is no outgoing.
            if (tangent == Vector3.Zero) tangent = dOut != Vector3.Zero ? dOut : dIn;
            var across = Alignment == LineAlignment.View ? eye - p : forward;
            var side = SafeNormal(Vector3.Cross(tangent, across));
            // The cross product vanishes when the tangent is parallel to the view or forward axis,
            // so world up is tried instead. A vertical tangent still leaves zero, and the two
            // vertices then coincide.
            if (side == Vector3.Zero) side = SafeNormal(Vector3.Cross(tangent, Vector3.UnitY));
            // Mitre: keep the strip's edges parallel to each segment at a corner (capped for sharp turns).
            var segSide = SafeNormal(Vector3.Cross(dOut != Vector3.Zero ? dOut : dIn, across));
            // Dividing by the cosine between corner side and segment side widens the corner: a
            // right angle seen face-on has 0.707 and gives about 1.414. The floor of 0.5 limits
            // the factor to 2.
            float miter = segSide == Vector3.Zero ? 1f : 1f / MathF.Max(MathF.Abs(Vector3.Dot(side, segSide)), 0.5f);
            if (NumCornerVertices > 0) miter = MathF.Min(miter, 1.25f);
            float t = _along[i] * inv;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier * 0.5f * miter;
            var color = Color.Lerp(StartColor, EndColor, t);
            // Tiling divides distance by the start width, so 5 units along a 0.5-wide line gives u
            // = 10; the floor prevents division by zero.
            float u = TextureMode == LineTextureMode.Stretch ? t : _along[i] / MathF.Max(StartWidth * WidthMultiplier, 1e-4f);
            _v.Add(p - side * half);
            _v.Add(p + side * half);
            _c.Add(color);
            _c.Add(color);
            _uv.Add(new Vector2(u, 0f));
            _uv.Add(new Vector2(u, 1f));
            if (i > 0)
            {
                // Point i owns vertices 2i and 2i + 1, and two triangles join them to the previous
                // pair: for i = 1 these are 0, 2, 1 and 1, 2, 3.
                int a = (i - 1) * 2;
                _t.Add(a); _t.Add(a + 2); _t.Add(a + 1);
                _t.Add(a + 1); _t.Add(a + 2); _t.Add(a + 3);
            }
        }

        if (!Loop && NumCapVertices > 0)
        {
            // Caps come after the strip because they index its first and last vertex pairs; each
            // direction runs from the neighbouring point out through the end.
            AddCap(0, _world[0], SafeNormal(_world[0] - _world[1]), StartWidth * WidthMultiplier * 0.5f, StartColor, eye, forward);
            AddCap((points - 1) * 2, _world[points - 1], SafeNormal(_world[points - 1] - _world[points - 2]), EndWidth * WidthMultiplier * 0.5f, EndColor, eye, forward);
        }

        // A changed count drops the old arrays; an equal count lets the setters reuse them.
        // Vertices must precede triangles, as SetTriangles checks indices against the current
        // vertex count.
        if (_mesh.VertexCount != _v.Count) _mesh.Clear();
        _mesh.SetVertices(CollectionsMarshal.AsSpan(_v));
        _mesh.SetColors(CollectionsMarshal.AsSpan(_c));
        _mesh.SetUVs(0, CollectionsMarshal.AsSpan(_uv));
        _mesh.SetTriangles(CollectionsMarshal.AsSpan(_t), 0);
        _mesh.RecalculateBounds();
        return _mesh;
    }

    /// <summary>A half-disc fan beyond an end, from the strip's two end vertices round through the outward direction.</summary>
    private void AddCap(int firstStripVertex, Vector3 centre, Vector3 outward, float half, Color color, Vector3 eye, Vector3 forward)
    {
        // Coincident end points give no direction to round towards, so the cap is left out.
        if (outward == Vector3.Zero) return;
        var across = Alignment == LineAlignment.View ? eye - centre : forward;
        var side = SafeNormal(Vector3.Cross(-outward, across));
        if (side == Vector3.Zero) return;
        int centreIndex = _v.Count;
        _v.Add(centre);
        _c.Add(color);
        _uv.Add(new Vector2(0f, 0.5f));
        int prev = firstStripVertex;
        // Three cap vertices make four triangles, with new vertices at 45, 90 and 135 degrees; the
        // last step reuses the strip's second end vertex instead of adding one.
        int steps = NumCapVertices + 1;
        for (int k = 1; k <= steps; k++)
        {
            int idx;
            if (k == steps)
            {
                idx = firstStripVertex + 1;
            }
            else
            {
                float angle = MathF.PI * k / steps;
                // From -side round through the outward direction to +side.
                var dir = -side * MathF.Cos(angle) + outward * MathF.Sin(angle);
                idx = _v.Count;
                _v.Add(centre + dir * half);
                _c.Add(color);
                _uv.Add(new Vector2(0f, 0.5f));
            }
            _t.Add(centreIndex); _t.Add(prev); _t.Add(idx);
            prev = idx;
        }
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        // Near-zero vectors become exactly zero, which callers compare against; dividing by a zero
        // length would spread NaN into the vertices.
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        _mesh?.Destroy();
        _mesh = null;
    }
}
