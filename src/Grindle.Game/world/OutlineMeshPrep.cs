using System.Numerics;
using System.Runtime.CompilerServices;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// Readies meshes for the outline shader: averaged normals per shared position in texture-coordinate set
/// 3 (so the pushed-out shell has no cracks at hard edges) and, for meshes drawn in parts, one extra
/// part with every triangle so the appended outline materials cover the whole mesh. Each mesh is
/// prepared once per run, whoever asks first; meshes are changed in place.
/// </summary>
public static class OutlineMeshPrep
{
    public const int SmoothNormalSet = 3;

    // Keyed by the mesh object and let go with it, so meshes of finished engines (tests) are not held.
    private static readonly ConditionalWeakTable<Mesh, object> Registered = new();
    private static readonly object Seen = new();

    public static bool IsRegistered(Mesh mesh) => Registered.TryGetValue(mesh, out _);

    /// <summary>Prepares every mesh under <paramref name="root"/> on active nodes that is new to the run.</summary>
    public static void Prepare(Grindle.Engine.Core.Node root, List<Mesh>? bakeKeys, List<ListVector3>? bakeValues)
    {
        var filters = root.GetComponentsInChildren<MeshFilter>();
        foreach (var filter in filters)
        {
            var mesh = filter.SharedMesh;
            if (mesh is null) continue;
            if (!Registered.TryAdd(mesh, Seen)) continue;
            int baked = bakeKeys?.IndexOf(mesh) ?? -1;
            if (baked >= 0 && bakeValues is not null && baked < bakeValues.Count && bakeValues[baked].data.Count == mesh.VertexCount)
                mesh.SetUVs(SmoothNormalSet, bakeValues[baked].data);
            else
                mesh.SetUVs(SmoothNormalSet, SmoothNormals(mesh));
            var renderer = filter.Node.GetComponent<MeshRenderer>();
            if (renderer is not null) CombineSubmeshes(mesh, renderer.MaterialCount);
        }
    }

    /// <summary>Normals averaged over the vertices that share a position exactly; lone vertices keep theirs.</summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var result = new List<Vector3>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++) result.Add(i < normals.Length ? normals[i] : Vector3.Zero);
        var groups = new Dictionary<Vector3, List<int>>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var list)) groups[vertices[i]] = list = new List<int>(4);
            list.Add(i);
        }
        foreach (var group in groups.Values)
        {
            if (group.Count < 2) continue;
            var sum = Vector3.Zero;
            foreach (int i in group) sum += result[i];
            float len = sum.Length();
            var n = len > 0.00001f ? sum / len : Vector3.Zero;
            foreach (int i in group) result[i] = n;
        }
        return result;
    }

    /// <summary>Adds one part holding every triangle, when the mesh has several parts and each has a material.</summary>
    public static void CombineSubmeshes(Mesh mesh, int materialCount)
    {
        if (mesh.SubMeshCount == 1) return;
        if (mesh.SubMeshCount > materialCount) return;
        var all = mesh.Triangles;
        mesh.SubMeshCount += 1;
        mesh.SetTriangles(all, mesh.SubMeshCount - 1);
    }
}
