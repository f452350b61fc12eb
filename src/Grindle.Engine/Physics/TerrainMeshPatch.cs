using System.Runtime.CompilerServices;
using Grindle.Engine.Terrains;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

/// <summary>
/// Brings a Jitter triangle mesh made from a block of a height grid up to changed heights in place: the
/// vertices of the changed samples move (x and z never change, only y), the triangles that own them get
/// fresh normals, and those of their shapes that are in the world are refit in the broad phase. The mesh
/// must hold the block's samples row by row and two triangles per cell, cell by cell (the split of
/// <see cref="TerrainData.BuildTriangleIndices"/>), as both a chunked collider and a whole-grid mesh do.
/// Nothing is allocated, so a stroke that digs every frame costs only the cells it touches.
/// </summary>
internal static class TerrainMeshPatch
{
    /// <summary>Whether the mesh's stored normals point the other way from (b − a) × (c − a).</summary>
    public static bool NormalsFlipped(TriangleMesh mesh)
    {
        if (mesh.Indices.Length == 0) return false;
        ref readonly var t = ref mesh.Indices[0];
        return JVector.Dot(FaceNormal(mesh.Vertices[t.IndexA], mesh.Vertices[t.IndexB], mesh.Vertices[t.IndexC]), t.Normal) < 0f;
    }

    /// <summary>
    /// Applies the heights of <paramref name="region"/> to the mesh of samples [<paramref name="x0"/>..<paramref name="x1"/>] ×
    /// [<paramref name="z0"/>..<paramref name="z1"/>]; <paramref name="shapes"/> holds each triangle's shape, or null for one
    /// that is not in the world. Returns the triangles renewed.
    /// </summary>
    public static int Apply(TriangleMesh mesh, int x0, int z0, int x1, int z1, TerrainData data, TerrainRegion region,
        bool flipped, ReadOnlySpan<RigidBodyShape?> shapes, PhysicsWorld? world)
    {
        int r = data.HeightmapResolution, nx = x1 - x0 + 1;
        float sy = data.Size.Y;
        var heights = data.Heights;
        int sx0 = Math.Max(region.X, x0), sx1 = Math.Min(region.X + region.Width - 1, x1);
        int sz0 = Math.Max(region.Z, z0), sz1 = Math.Min(region.Z + region.Height - 1, z1);
        if (sx0 > sx1 || sz0 > sz1) return 0;

        // Jitter keeps the mesh's arrays behind read-only views; writing through them is the point here.
        ref var v0 = ref Unsafe.AsRef(in mesh.Vertices[0]);
        for (int z = sz0; z <= sz1; z++)
            for (int x = sx0; x <= sx1; x++)
                Unsafe.Add(ref v0, (z - z0) * nx + (x - x0)).Y = heights[z * r + x] * sy;

        // The cells that own a changed sample.
        int qx0 = Math.Max(sx0 - 1, x0), qx1 = Math.Min(sx1, x1 - 1);
        int qz0 = Math.Max(sz0 - 1, z0), qz1 = Math.Min(sz1, z1 - 1);
        var vertices = mesh.Vertices;
        ref var t0 = ref Unsafe.AsRef(in mesh.Indices[0]);
        int renewed = 0;
        for (int z = qz0; z <= qz1; z++)
            for (int x = qx0; x <= qx1; x++)
            {
                int first = ((z - z0) * (nx - 1) + (x - x0)) * 2;
                for (int k = first; k < first + 2; k++)
                {
                    ref var tri = ref Unsafe.Add(ref t0, k);
                    var n = FaceNormal(vertices[tri.IndexA], vertices[tri.IndexB], vertices[tri.IndexC]);
                    tri.Normal = flipped ? -n : n;
                    var shape = k < shapes.Length ? shapes[k] : null;
                    if (shape is not null && shape.RigidBody is not null) world?.RefitShape(shape);
                    renewed++;
                }
            }
        return renewed;
    }

    private static JVector FaceNormal(in JVector a, in JVector b, in JVector c)
    {
        var n = JVector.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n * (1f / len) : JVector.UnitY;
    }
}
