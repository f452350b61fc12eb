using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Terrains;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

/// <summary>
/// The solid ground of a height-field terrain: its own <see cref="Data"/>, or the data of the
/// <see cref="Terrain"/> on the same node. Bodies collide with its triangles, which enter the physics world
/// only around bodies and casts (<see cref="TerrainStream"/>); rays use an exact walk over the height grid.
/// A change to a block of heights moves the touched triangles in place; a change to the whole grid (or to its
/// size) rebuilds everything. A grid that cannot stream keeps its triangles in square chunks of
/// <see cref="ChunkCells"/> cells instead, and a change rebuilds only the chunks it touches.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private TerrainData? _subscribed;
    private List<RigidBodyShape>[] _chunkShapes = Array.Empty<List<RigidBodyShape>>();
    private TriangleMesh?[] _chunkMeshes = Array.Empty<TriangleMesh?>();
    private bool _flipNormals;
    private int _perSide;
    private int _builtCells;
    private Vector3 _builtSize;
    private readonly List<int> _scratchIndices = new();
    private JVector[] _scratchVertices = Array.Empty<JVector>();

    /// <summary>The height field; when null, the data of the <see cref="Terrain"/> on the same node.</summary>
    public TerrainData? Data
    {
        get => _data ?? NodeOrNull?.GetComponent<Terrain>()?.Data;
        set
        {
            _data = value;
            Resubscribe();
            MarkShapeDirty();
        }
    }

    /// <summary>Cells per side of one collision chunk (the unit a height change rebuilds).</summary>
    public int ChunkCells { get; set; } = 16;

    /// <summary>How many chunks were rebuilt one by one since the shapes were last built whole.</summary>
    public int ChunkRebuilds { get; private set; }

    internal override bool AlwaysStatic => true;
    internal override bool FollowsRotation => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Resubscribe();
        var data = Data;
        _chunkShapes = Array.Empty<List<RigidBodyShape>>();
        _chunkMeshes = Array.Empty<TriangleMesh?>();
        _perSide = 0;
        ChunkRebuilds = 0;
        if (data is null) return;
        int cells = data.HeightmapResolution - 1;
        _builtCells = Math.Clamp(ChunkCells, 1, cells);
        _builtSize = data.Size;
        _perSide = (cells + _builtCells - 1) / _builtCells;
        _chunkShapes = new List<RigidBodyShape>[_perSide * _perSide];
        _chunkMeshes = new TriangleMesh?[_perSide * _perSide];
        for (int cz = 0; cz < _perSide; cz++)
            for (int cx = 0; cx < _perSide; cx++)
            {
                var list = new List<RigidBodyShape>();
                _chunkMeshes[cz * _perSide + cx] = BuildChunk(data, cx, cz, list);
                _chunkShapes[cz * _perSide + cx] = list;
                into.AddRange(list);
            }
    }

    private TriangleMesh? BuildChunk(TerrainData data, int cx, int cz, List<RigidBodyShape> into)
    {
        int r = data.HeightmapResolution, cells = r - 1;
        int x0 = cx * _builtCells, z0 = cz * _builtCells;
        int x1 = Math.Min(x0 + _builtCells, cells), z1 = Math.Min(z0 + _builtCells, cells);
        int nx = x1 - x0 + 1, nz = z1 - z0 + 1;
        var cell = data.CellSize;
        float sy = data.Size.Y;
        var heights = data.Heights;
        if (_scratchVertices.Length < nx * nz) _scratchVertices = new JVector[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                _scratchVertices[z * nx + x] = new JVector((x0 + x) * cell.X, heights[(z0 + z) * r + x0 + x] * sy, (z0 + z) * cell.Y);
        // The same split as the whole grid: each cell along its (x, z)–(x + 1, z + 1) diagonal, front faces up.
        _scratchIndices.Clear();
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                _scratchIndices.Add(a); _scratchIndices.Add(c); _scratchIndices.Add(d);
                _scratchIndices.Add(a); _scratchIndices.Add(d); _scratchIndices.Add(b);
            }
        var mesh = new TriangleMesh(_scratchVertices.AsSpan(0, nx * nz), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_scratchIndices), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
        // Height-field cells never degenerate, so triangle i is the i-th of the grid; anything else is rebuilt whole on change.
        if (mesh.Indices.Length != _scratchIndices.Count / 3 || mesh.Vertices.Length != nx * nz) return null;
        for (int i = into.Count - mesh.Indices.Length, k = 0; i < into.Count; i++, k++)
            if (into[i] is not TriangleShape { Index: var index } || index != k) return null;
        if (cx == 0 && cz == 0) _flipNormals = TerrainMeshPatch.NormalsFlipped(mesh);
        return mesh;
    }

    /// <summary>The triangles in the world, where bodies and casts need them (null before the collider is homed, or for a grid that cannot stream).</summary>
    internal TerrainStream? Stream;

    /// <summary>A stream of this terrain's triangles on its static body; null when the grid's triangles go in whole.</summary>
    internal TerrainStream? CreateStream(Jitter2.Dynamics.RigidBody body)
    {
        Resubscribe();
        var data = Data;
        return data is null ? null : TerrainStream.Create(data, body);
    }

    /// <summary>Exact ray test against the height grid (front faces only), in world space.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var data = Data;
        if (data is null) return false;
        return HeightFieldRay.Cast(data, origin - Node.Position, direction, maxDistance, out distance, out normal);
    }

    protected internal override void OnEnable()
    {
        Resubscribe();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed is not null) _subscribed.HeightsChanged -= OnHeightsChanged;
        _subscribed = null;
    }

    private void Resubscribe()
    {
        var data = IsActiveAndEnabled ? Data : null;
        if (data == _subscribed) return;
        if (_subscribed is not null) _subscribed.HeightsChanged -= OnHeightsChanged;
        _subscribed = data;
        if (data is not null) data.HeightsChanged += OnHeightsChanged;
    }

    private void OnHeightsChanged(TerrainData data, TerrainRegion region)
    {
        var body = OwnBody;
        int r = data.HeightmapResolution;
        bool whole = region.Width >= r && region.Height >= r;
        if (Stream is { } stream && body is not null && !whole && !ShapeDirty && stream.Fits(data))
        {
            stream.Patch(data, region, World);
            ChunkRebuilds++;
            body.SetActivationState(true);
            return;
        }
        if (whole || body is null || ShapeDirty || _perSide == 0 || data.Size != _builtSize)
        {
            MarkShapeDirty();
            return;
        }
        // A sample belongs to the cells on both sides of it.
        int cells = r - 1;
        int cx0 = Math.Clamp((region.X - 1) / _builtCells, 0, _perSide - 1);
        int cz0 = Math.Clamp((region.Z - 1) / _builtCells, 0, _perSide - 1);
        int cx1 = Math.Clamp(Math.Min(region.X + region.Width - 1, cells - 1) / _builtCells, 0, _perSide - 1);
        int cz1 = Math.Clamp(Math.Min(region.Z + region.Height - 1, cells - 1) / _builtCells, 0, _perSide - 1);
        bool rebuilt = false;
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int i = cz * _perSide + cx;
                var mesh = _chunkMeshes[i];
                if (mesh is not null)
                {
                    int x0 = cx * _builtCells, z0 = cz * _builtCells;
                    TerrainMeshPatch.Apply(mesh, x0, z0, Math.Min(x0 + _builtCells, cells), Math.Min(z0 + _builtCells, cells), data, region,
                        _flipNormals, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chunkShapes[i]), World);
                    ChunkRebuilds++;
                    continue;
                }
                var list = _chunkShapes[i];
                if (list.Count > 0) body.RemoveShapes(list, MassInertiaUpdateMode.Preserve);
                list.Clear();
                _chunkMeshes[i] = BuildChunk(data, cx, cz, list);
                if (list.Count > 0) body.AddShapes(list, MassInertiaUpdateMode.Preserve);
                ChunkRebuilds++;
                rebuilt = true;
            }
        if (rebuilt)
        {
            Shapes.Clear();
            foreach (var list in _chunkShapes) Shapes.AddRange(list);
        }
        body.SetActivationState(true);
    }
}
