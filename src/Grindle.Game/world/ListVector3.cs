using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.World;

/// <summary>One mesh's precomputed smoothed normals (a list inside a list, kept with the scene).</summary>
public sealed class ListVector3 : ISettingsRecord
{
    public List<Vector3> data = new();
}
