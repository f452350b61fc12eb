/*
 * Finds the mesh to draw through the filter on the same node and derives the world bounds from it.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same node with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? Filter
    {
        get
        {
            // A filter that died or moved to another node is looked up again; a missing one is
            // searched for on each read.
            if (_filter is null || !_filter.IsAlive || _filter.NodeOrNull != NodeOrNull) _filter = Node.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public Mesh? Mesh => Filter?.Mesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Node.Position, default);
            return mesh.Bounds.Transformed(Node.LocalToWorld);
        }
    }
}
