using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>The mesh slot of a node: which mesh its <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The same slot, under the name code that shares meshes between nodes expects.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
