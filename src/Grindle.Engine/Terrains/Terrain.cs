using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Terrains;

/// <summary>
/// A height-field terrain on its node: the grid's corner is the node's world position (the terrain is
/// never rotated or scaled). <see cref="Active"/> is the first running terrain.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? Data { get; set; }

    /// <summary>The first terrain that is running in this engine, or null.</summary>
    public static Terrain? Active
    {
        get
        {
            var list = EngineContext.CurrentOrNull?.GetService<TerrainList>();
            return list is { Items.Count: > 0 } ? list.Items[0] : null;
        }
    }

    /// <summary>World position of the grid's corner.</summary>
    public Vector3 Corner => Node.Position;

    /// <summary>Whether the point lies over the grid (x and z between the corner and corner + size).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (Data is null) return false;
        var p = world - Corner;
        return p.X >= 0f && p.X <= Data.Size.X && p.Z >= 0f && p.Z <= Data.Size.Z;
    }

    /// <summary>
    /// Height of the ground under a world point, in metres above the terrain node (add the node's y for
    /// a world height); 0 without data. Points off the grid use its nearest edge.
    /// </summary>
    public float SampleHeight(Vector3 world)
    {
        if (Data is null) return 0f;
        var p = world - Corner;
        return Data.GetInterpolatedHeight(p.X, p.Z);
    }

    protected internal override void OnEnable()
    {
        var ctx = EngineContext.Current;
        var list = ctx.GetService<TerrainList>();
        if (list is null)
        {
            list = new TerrainList();
            ctx.SetService(list);
        }
        list.Items.Add(this);
    }

    protected internal override void OnDisable() => EngineContext.CurrentOrNull?.GetService<TerrainList>()?.Items.Remove(this);

    /// <summary>The terrains that are running, in enable order.</summary>
    internal sealed class TerrainList
    {
        public readonly List<Terrain> Items = new();
    }
}
