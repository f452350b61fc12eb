using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Content;

/// <summary>
/// Round props turned from a profile (clockwise front faces, smooth-shaded, vertex-coloured): the sand
/// coil bottle and the sand heap. A profile runs from the bottom up; a point repeated with a new colour
/// makes a sharp colour line, a radius of zero closes the shape.
/// </summary>
public static class LatheMeshes
{
    public readonly record struct Ring(float Radius, float Y, Color Color);

    public static readonly Color Sand = new(0.88f, 0.72f, 0.44f);
    public static readonly Color SandDark = new(0.66f, 0.52f, 0.3f);
    public static readonly Color Label = new(0.96f, 0.95f, 0.9f);
    public static readonly Color Cap = new(0.16f, 0.5f, 0.95f);

    /// <summary>Turns <paramref name="profile"/> about the y axis in <paramref name="segments"/> steps.</summary>
    public static Mesh Lathe(IReadOnlyList<Ring> profile, int segments, string name, Func<int, int, float>? radiusJitter = null)
    {
        int rings = profile.Count;
        var verts = new Vector3[rings * segments];
        var colors = new Color[verts.Length];
        for (int k = 0; k < rings; k++)
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float r = profile[k].Radius * (radiusJitter?.Invoke(k, s) ?? 1f);
                verts[k * segments + s] = new Vector3(MathF.Sin(a) * r, profile[k].Y, MathF.Cos(a) * r);
                colors[k * segments + s] = profile[k].Color;
            }
        var tris = new List<int>((rings - 1) * segments * 6);
        for (int k = 0; k + 1 < rings; k++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = k * segments + s1, b = (k + 1) * segments + s1, c = (k + 1) * segments + s, d = k * segments + s;
                tris.AddRange(new[] { a, b, c, a, c, d });
            }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), 0);
        mesh.SetColors(colors);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The sand coil: a round-shouldered bottle of sand with a white label band, a narrow neck and a blue
    /// cap, about half a metre tall, its middle on the origin (as the coil's pivot expects).
    /// </summary>
    public static Mesh Bottle(string name = "Coil Bottle")
    {
        var p = new Ring[]
        {
            new(0f, -0.22f, SandDark), new(0.11f, -0.22f, SandDark), new(0.11f, -0.22f, SandDark),
            new(0.135f, -0.205f, Sand), new(0.14f, -0.17f, Sand), new(0.14f, -0.1f, Sand),
            new(0.14f, -0.1f, Label), new(0.141f, 0.02f, Label), new(0.14f, 0.02f, Sand),
            new(0.138f, 0.07f, Sand), new(0.12f, 0.115f, Sand), new(0.085f, 0.145f, Sand),
            new(0.058f, 0.165f, Sand), new(0.055f, 0.19f, Sand),
            new(0.055f, 0.19f, Cap), new(0.072f, 0.195f, Cap), new(0.072f, 0.25f, Cap),
            new(0.055f, 0.258f, Cap), new(0f, 0.26f, Cap),
        };
        return Lathe(p, 12, name);
    }

    /// <summary>A low, lumpy heap of sand standing on the origin, lighter where the sun meets its crown.</summary>
    public static Mesh Heap(float radius, float height, int seed, string name = "Sand Heap")
    {
        const int rings = 7, segments = 18;
        var p = new Ring[rings + 1];
        for (int k = 0; k < rings; k++)
        {
            float t = k / (float)rings;
            float r = radius * (1f - t);
            float y = height * MathF.Pow(1f - (1f - t) * (1f - t), 0.9f);
            var c = Color.Lerp(SandDark, Sand, 0.35f + 0.65f * t);
            p[k] = new Ring(r, y, c);
        }
        p[rings] = new Ring(0f, height, Sand);
        uint Hash(int k, int s)
        {
            unchecked
            {
                uint h = (uint)k * 374761393u + (uint)s * 668265263u + (uint)seed * 2246822519u;
                h = (h ^ (h >> 13)) * 1274126177u;
                return h ^ (h >> 16);
            }
        }
        return Lathe(p, segments, name, (k, s) => k == 0 || k == rings ? 1f : 0.9f + 0.2f * (Hash(k, s) & 0xFFFF) / 65535f);
    }

    public static readonly Color PadGrey = new(0.36f, 0.38f, 0.43f);
    public static readonly Color PadDark = new(0.16f, 0.17f, 0.2f);
    public static readonly Color Marking = new(1f, 0.78f, 0.12f);
    public static readonly Color HopperOrange = new(0.93f, 0.55f, 0.14f);
    public static readonly Color HopperInside = new(0.2f, 0.14f, 0.08f);

    /// <summary>
    /// The drop pad: a low bevelled disc standing on the origin, its top painted with a yellow rim band,
    /// a dark field and a yellow target ring around a dark centre, so it reads as "put it here" from afar.
    /// </summary>
    public static Mesh DropPad(float radius, float height, string name = "Drop Pad")
    {
        float r = radius, h = height;
        var p = new Ring[]
        {
            new(0f, 0f, PadDark), new(r, 0f, PadDark), new(r, 0f, PadGrey),
            new(r, h - 0.06f, PadGrey), new(r - 0.06f, h, PadGrey), new(r - 0.06f, h, Marking),
            new(r * 0.84f, h, Marking), new(r * 0.84f, h, PadDark), new(r * 0.5f, h, PadDark),
            new(r * 0.5f, h, Marking), new(r * 0.4f, h, Marking), new(r * 0.4f, h, PadDark), new(0f, h, PadDark),
        };
        // The profile runs outward along the bottom, then up and in across the top: bottom first, so the
        // bottom's fan faces down and the top's faces up.
        return Lathe(p, 28, name);
    }

    /// <summary>The sell machine's hopper: a funnel on a short throat, orange outside, dark inside, standing on the origin.</summary>
    public static Mesh Hopper(float topRadius, float height, string name = "Hopper")
    {
        float t = topRadius, h = height;
        var p = new Ring[]
        {
            new(0.2f * t, 0f, HopperOrange), new(0.32f * t, 0.25f * h, HopperOrange), new(t, h, HopperOrange),
            new(t, h, HopperOrange), new(0.92f * t, h, HopperOrange), new(0.92f * t, h, HopperInside),
            new(0.3f * t, 0.32f * h, HopperInside), new(0f, 0.28f * h, HopperInside),
        };
        return Lathe(p, 16, name);
    }
}
