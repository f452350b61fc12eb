/*
 * Builds a render mesh in one pass: a grid of vertices centred on the origin, each height sampled
 * from the terrain, then two triangles per cell. Without a terrain the sheet is flat at the bias
 * height. Nothing is kept between calls, so a changed terrain needs a new build.
 */
using System.Numerics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;

namespace Grindle.Cleaning;

/// <summary>
/// A flat grid of <c>res</c> × <c>res</c> quads over a surface's extent whose vertices sit on the terrain
/// (plus a small bias so layers stack without fighting), in the frame of a node at <c>origin</c>.
/// </summary>
internal static class TerrainFollowingMesh
{
    public static Mesh Build(Vector3 origin, Terrain? terrain, Vector2 extent, int res, string meshName, float yBias)
    {
        // At least 8 quads a side, so a res of 0 still gives 81 vertices and 384 indices.
        int r = Math.Max(res, 8);
        int a = r + 1;
        var p = origin;
        var vertices = new Vector3[a * a];
        var normals = new Vector3[a * a];
        var uvs = new Vector2[a * a];
        float terrainY = terrain is not null ? terrain.Node.Position.Y : 0f;
        for (int i = 0; i <= r; i++)
        {
            for (int j = 0; j <= r; j++)
            {
                float u = j / (float)r, v = i / (float)r;
                float x = -extent.X * 0.5f + extent.X * u;
                float z = -extent.Y * 0.5f + extent.Y * v;
                // The sample plus terrainY is a world height; subtracting p.Y brings it into the
                // node's frame, as x and z already are.
                float y = terrain is not null
                    ? terrain.SampleHeight(new Vector3(p.X + x, p.Y, p.Z + z)) + terrainY - p.Y + yBias
                    : yBias;
                int idx = i * a + j;
                vertices[idx] = new Vector3(x, y, z);
                normals[idx] = Vector3.UnitY;
                uvs[idx] = new Vector2(u, v);
            }
        }
        var triangles = new int[r * r * 6];
        int t = 0;
        for (int i = 0; i < r; i++)
        {
            for (int k = 0; k < r; k++)
            {
                int c = i * a + k;
                // Corner, next row, next column: this order turns both triangles' faces towards
                // +Y.
                triangles[t++] = c; triangles[t++] = c + a; triangles[t++] = c + 1;
                triangles[t++] = c + 1; triangles[t++] = c + a; triangles[t++] = c + a + 1;
            }
        }
        var mesh = new Mesh(meshName);
        // 16-bit indices reach only 65535: r = 253 gives 64516 vertices and stays 16-bit, r = 254
        // gives 65025 and switches.
        mesh.IndexFormat = vertices.Length > 65000 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
