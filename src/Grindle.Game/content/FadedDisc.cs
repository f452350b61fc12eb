using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Content;

/// <summary>
/// A unit disc facing up whose vertex colour is full at the centre and fades to nothing at the rim: the ground
/// decal under blob shadows and the tool lamp's pool, tinted by their material.
/// </summary>
public static class FadedDisc
{
    public static Mesh Build(string name, int segments)
    {
        var verts = new Vector3[segments + 2];
        var colors = new Color[segments + 2];
        var tris = new int[segments * 3];
        verts[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            verts[s + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            colors[s + 1] = new Color(1f, 1f, 1f, 0f);
        }
        for (int s = 0; s < segments; s++)
        {
            tris[s * 3] = 0;
            tris[s * 3 + 1] = s + 1;
            tris[s * 3 + 2] = s + 2;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.SetColors(colors);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
