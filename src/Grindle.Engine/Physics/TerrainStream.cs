using System.Numerics;
using Grindle.Engine.Terrains;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grindle.Engine.Physics;

/// <summary>
/// A terrain's triangles in the physics world, only where something can touch them: the cells under and
/// around each moving body, and along each sphere cast. Putting all of a 129 × 129 grid's 32,768 triangles
/// into the broad phase at load took over 100 ms; a body needs a few hundred. Cells nobody has covered for a
/// while leave again, so the tree stays small. Rays never use the triangles (they walk the height grid).
/// </summary>
internal sealed class TerrainStream
{
    /// <summary>Room around a body beyond its box and the distance it may travel in a step.</summary>
    public const float Margin = 2f;
    /// <summary>Steps a cell stays after the last cover, and how often the stream looks for cells to drop.</summary>
    private const int KeepSteps = 250, SweepEvery = 50;
    /// <summary>A cover larger than this many cells a side is clamped around its centre (a very long cast).</summary>
    private const int MaxCoverCells = 96;

    private readonly JBody _body;
    private readonly TriangleMesh _mesh;
    private readonly int _cells; // cells per side
    private readonly Vector2 _cell;
    private readonly RigidBodyShape?[] _shapes; // two per cell
    private readonly bool _flipped;
    private readonly Vector3 _size;
    private readonly int[] _lastCover; // per cell: the step it was last covered, 0 = not in the world
    private readonly List<int> _present = new();
    private readonly List<RigidBodyShape> _adding = new();
    private int _step = 1;

    private TerrainStream(JBody body, TriangleMesh mesh, int cells, Vector2 cell, Vector3 size)
    {
        _body = body;
        _mesh = mesh;
        _cells = cells;
        _cell = cell;
        _size = size;
        _flipped = TerrainMeshPatch.NormalsFlipped(mesh);
        // Every triangle's shape is made now (about 10 ms for 32,768): made on first cover they were garbage
        // in the middle of play.
        _shapes = new RigidBodyShape?[cells * cells * 2];
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = new TriangleShape(mesh, i);
        _lastCover = new int[cells * cells];
    }

    /// <summary>The stream for a terrain's data on its static body; null when the mesh does not map two triangles to each cell.</summary>
    public static TerrainStream? Create(TerrainData data, JBody body)
    {
        int r = data.HeightmapResolution;
        var cell = data.CellSize;
        float sy = data.Size.Y;
        var heights = data.Heights;
        var verts = new JVector[r * r];
        for (int z = 0; z < r; z++)
            for (int x = 0; x < r; x++)
                verts[z * r + x] = new JVector(x * cell.X, heights[z * r + x] * sy, z * cell.Y);
        var mesh = new TriangleMesh(verts, data.BuildTriangleIndices(), ignoreDegenerated: true);
        int cells = r - 1;
        // Degenerate triangles would be dropped and shift the cell ↔ triangle mapping.
        if (mesh.Indices.Length != cells * cells * 2 || !(cell.X > 0f) || !(cell.Y > 0f)) return null;
        var stream = new TerrainStream(body, mesh, cells, cell, data.Size);
        stream.Warm(WarmCells);
        return stream;
    }

    /// <summary>Cells put in and taken out again at load: more than a walk and a long look around bring in at once.</summary>
    public const int WarmCells = 1024;

    /// <summary>
    /// Puts a block of about <paramref name="cells"/> cells into the world and takes it out again, so the broad
    /// phase, the body's shape list and the stream's own lists have grown to that size before play: growing
    /// them while the player looked along the ground was a few hundred kilobytes in the middle of play.
    /// </summary>
    private void Warm(int cells)
    {
        int side = Math.Min(_cells, (int)MathF.Ceiling(MathF.Sqrt(cells)));
        _present.EnsureCapacity(side * side);
        _adding.EnsureCapacity(2 * side * side);
        for (int row = 0; row < side; row++)
            for (int col = 0; col < side; col++)
            {
                int cell = row * _cells + col;
                _adding.Add(_shapes[2 * cell]!);
                _adding.Add(_shapes[2 * cell + 1]!);
            }
        for (int i = 0; i < _adding.Count; i++) _body.AddShape(_adding[i], MassInertiaUpdateMode.Preserve);
        for (int i = _adding.Count - 1; i >= 0; i--) _body.RemoveShape(_adding[i], MassInertiaUpdateMode.Preserve);
        _adding.Clear();
    }

    /// <summary>Whether the stream's mesh still matches the grid's resolution and size (otherwise it is rebuilt).</summary>
    public bool Fits(TerrainData data) => data.HeightmapResolution - 1 == _cells && data.Size == _size;

    /// <summary>Moves the triangles of a changed block of heights in place; those in the world are refit.</summary>
    public void Patch(TerrainData data, TerrainRegion region, PhysicsWorld? world) =>
        TerrainMeshPatch.Apply(_mesh, 0, 0, _cells, _cells, data, region, _flipped, _shapes, world);

    /// <summary>Triangles in the world now (for tests and diagnostics).</summary>
    public int TriangleCount => _present.Count * 2;

    /// <summary>Room around a sphere cast's own box: the box holds the swept sphere already, so only rounding needs room.</summary>
    public const float CastMargin = 0.25f;

    /// <summary>Makes sure the cells under a world-space box (grown by <paramref name="margin"/>) are in the world.</summary>
    public void Cover(JVector min, JVector max, float margin = Margin)
    {
        var origin = _body.Position;
        int c0 = (int)MathF.Floor((min.X - margin - origin.X) / _cell.X);
        int c1 = (int)MathF.Floor((max.X + margin - origin.X) / _cell.X);
        int r0 = (int)MathF.Floor((min.Z - margin - origin.Z) / _cell.Y);
        int r1 = (int)MathF.Floor((max.Z + margin - origin.Z) / _cell.Y);
        Clamp(ref c0, ref c1);
        Clamp(ref r0, ref r1);
        if (c0 > c1 || r0 > r1) return;
        _adding.Clear();
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
            {
                int cell = row * _cells + col;
                if (_lastCover[cell] == 0)
                {
                    _adding.Add(_shapes[2 * cell] ??= new TriangleShape(_mesh, 2 * cell));
                    _adding.Add(_shapes[2 * cell + 1] ??= new TriangleShape(_mesh, 2 * cell + 1));
                    _present.Add(cell);
                }
                _lastCover[cell] = _step;
            }
        // One at a time: the list overload enumerates through an interface, a boxed enumerator per call.
        for (int i = 0; i < _adding.Count; i++) _body.AddShape(_adding[i], MassInertiaUpdateMode.Preserve);
        _adding.Clear();
    }

    private void Clamp(ref int lo, ref int hi)
    {
        if (hi - lo >= MaxCoverCells)
        {
            int mid = (lo + hi) / 2;
            lo = mid - MaxCoverCells / 2;
            hi = lo + MaxCoverCells - 1;
        }
        lo = Math.Max(lo, 0);
        hi = Math.Min(hi, _cells - 1);
    }

    /// <summary>Ends a physics step: every so often the cells left uncovered for a while leave the world.</summary>
    public void EndStep()
    {
        _step++;
        if (_step % SweepEvery != 0) return;
        _adding.Clear();
        for (int i = _present.Count - 1; i >= 0; i--)
        {
            int cell = _present[i];
            if (_step - _lastCover[cell] <= KeepSteps) continue;
            _adding.Add(_shapes[2 * cell]!);
            _adding.Add(_shapes[2 * cell + 1]!);
            _lastCover[cell] = 0;
            _present[i] = _present[^1];
            _present.RemoveAt(_present.Count - 1);
        }
        for (int i = 0; i < _adding.Count; i++) _body.RemoveShape(_adding[i], MassInertiaUpdateMode.Preserve);
        _adding.Clear();
    }
}
