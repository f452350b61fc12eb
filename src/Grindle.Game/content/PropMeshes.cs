using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Content;

/// <summary>Low-poly prop meshes built in code (clockwise front faces, flat-shaded, vertex-coloured).</summary>
public static class PropMeshes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Each face: outward normal n and two in-face axes chosen so (b − a) × (c − a) = n for clockwise fronts.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int i = verts.Count;
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            verts.Add(c - du - dv);
            verts.Add(c - du + dv);
            verts.Add(c + du + dv);
            verts.Add(c + du - dv);
            tris.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish(name, verts, tris, color);
    }

    /// <summary>An upright cylinder standing on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color, string name = "Cylinder")
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            var up = new Vector3(0f, height, 0f);
            int i = verts.Count;
            // Side quad, then the top and bottom wedges.
            verts.AddRange(new[] { p1, p1 + up, p0 + up, p0 });
            tris.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            i = verts.Count;
            verts.AddRange(new[] { up, p0 + up, p1 + up });
            tris.AddRange(new[] { i, i + 1, i + 2 });
            i = verts.Count;
            verts.AddRange(new[] { Vector3.Zero, p1, p0 });
            tris.AddRange(new[] { i, i + 1, i + 2 });
        }
        return Finish(name, verts, tris, color);
    }

    /// <summary>
    /// A lumpy rock: an octahedron subdivided twice, pushed in and out by a seeded hash, faceted like
    /// chipped stone; each facet a shade of its own (a little warmer or cooler) and darker toward the foot.
    /// </summary>
    public static Mesh Rock(float radius, int seed, Color color, string name = "Rock")
    {
        var corners = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[] faces = { 2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1 };
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int f = 0; f < faces.Length; f += 3) tris.Add((corners[faces[f]], corners[faces[f + 1]], corners[faces[f + 2]]));
        for (int level = 0; level < 2; level++)
        {
            var finer = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                finer.Add((a, ab, ca)); finer.Add((ab, b, bc)); finer.Add((ca, bc, c)); finer.Add((ab, bc, ca));
            }
            tris = finer;
        }
        var rnd = new RandomService(seed);
        var bump = new Dictionary<Vector3, float>();
        // A few broad bulges plus a fine chip per vertex: broad shapes read from afar, chips close up.
        var lobes = new Vector3[3];
        for (int i = 0; i < lobes.Length; i++) lobes[i] = Vector3.Normalize(new Vector3(rnd.Value - 0.5f, rnd.Value * 0.6f - 0.2f, rnd.Value - 0.5f) + new Vector3(1e-3f));
        Vector3 P(Vector3 d)
        {
            var key = new Vector3(MathF.Round(d.X, 3), MathF.Round(d.Y, 3), MathF.Round(d.Z, 3));
            if (!bump.TryGetValue(key, out float k))
            {
                k = 0.8f + rnd.Value * 0.14f;
                foreach (var l in lobes) k += 0.16f * MathF.Max(0f, Vector3.Dot(d, l));
                bump[key] = k;
            }
            var p = d * radius * k * new Vector3(1f, 0.68f, 1f);
            // A flattened foot so the rock sits on the ground instead of balancing on a point.
            if (p.Y < -0.3f * radius) p.Y = -0.3f * radius + (p.Y + 0.3f * radius) * 0.25f;
            return p;
        }
        var verts = new List<Vector3>(tris.Count * 3);
        var colors = new Color[tris.Count * 3];
        var indices = new List<int>(tris.Count * 3);
        foreach (var (a, b, c) in tris)
        {
            int i = verts.Count;
            verts.Add(P(a)); verts.Add(P(b)); verts.Add(P(c));
            indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
            float shade = 0.86f + 0.24f * rnd.Value;
            float warm = (rnd.Value - 0.5f) * 0.06f;
            float y = (verts[i].Y + verts[i + 1].Y + verts[i + 2].Y) / (3f * radius);
            float foot = 0.72f + 0.28f * Math.Clamp(y * 1.6f + 0.55f, 0f, 1f);
            var fc = new Color(color.R * shade * foot * (1f + warm), color.G * shade * foot, color.B * shade * foot * (1f - warm), 1f);
            colors[i] = colors[i + 1] = colors[i + 2] = fc;
        }
        var mesh = Finish(name, verts, indices, color);
        mesh.SetColors(colors);
        return mesh;
    }

    /// <summary>A flat grid of cells lying on local y = 0, spanning ±size/2, texture coordinates 0..1.</summary>
    public static Mesh Grid(Vector2 size, int cells, float y, string name = "Grid")
    {
        int a = cells + 1;
        var verts = new Vector3[a * a];
        var uvs = new Vector2[a * a];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float u = (float)j / cells, v = (float)i / cells;
                verts[i * a + j] = new Vector3(-size.X / 2 + size.X * u, y, -size.Y / 2 + size.Y * v);
                uvs[i * a + j] = new Vector2(u, v);
            }
        var tris = new List<int>(cells * cells * 6);
        for (int i = 0; i < cells; i++)
            for (int k = 0; k < cells; k++)
            {
                int c = i * a + k;
                tris.AddRange(new[] { c, c + a, c + 1, c + 1, c + a, c + a + 1 });
            }
        var mesh = new Mesh(name) { IndexFormat = verts.Length > 65000 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.SetVertices(verts);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Per vertex, the average normal of all vertices at the same position (what an outline shell pushes along).</summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        for (int i = 0; i < v.Length; i++) sums[v[i]] = (sums.TryGetValue(v[i], out var s) ? s : Vector3.Zero) + n[i];
        var result = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) result[i] = Vector3.Normalize(sums[v[i]]);
        return result;
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<int> tris, Color color)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), 0);
        var colors = new Color[verts.Count];
        Array.Fill(colors, color);
        mesh.SetColors(colors);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
