using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Terrains;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

/// <summary>
/// The solid ground of a height-field terrain: its own <see cref="Data"/>, or the data of the
/// <see cref="Terrain"/> on the same node. Bodies collide with its triangles, which enter the physics world
/// only around bodies and casts (<see cref="TerrainStream"/>); rays use an exact walk over the height grid.
/// The triangles are rebuilt when the heights change (a whole-grid rebuild, so digging every frame is
/// costly on big grids).
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private TerrainData? _subscribed;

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

    internal override bool AlwaysStatic => true;
    internal override bool FollowsRotation => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Resubscribe();
        var data = Data;
        if (data is null) return;
        int r = data.HeightmapResolution;
        var cell = data.CellSize;
        float sy = data.Size.Y;
        var heights = data.Heights;
        var verts = new JVector[r * r];
        for (int z = 0; z < r; z++)
            for (int x = 0; x < r; x++)
                verts[z * r + x] = new JVector(x * cell.X, heights[z * r + x] * sy, z * cell.Y);
        var mesh = new TriangleMesh(verts, data.BuildTriangleIndices(), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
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

    private void OnHeightsChanged(TerrainData data, TerrainRegion region) => MarkShapeDirty();
}
