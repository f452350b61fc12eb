using System.Numerics;

namespace Grindle.World;

/// <summary>One mesh's precomputed smoothed normals (a list inside a list, kept with the scene).</summary>
[Serializable]
public sealed class ListVector3
{
    public List<Vector3> data = new();
}
