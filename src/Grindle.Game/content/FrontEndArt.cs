using System.Numerics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Content;

/// <summary>
/// The front end's pictures, painted at run time: the title moon, the profile flags and avatars, the rating
/// stars. Each is a pure function of its index, so the same index always gives the same picture.
/// </summary>
public static class FrontEndArt
{
    /// <summary>
    /// Must match the number of pattern arms in Flag, since it is the modulus that selects one; the
    /// default arm draws pattern 9.
    /// </summary>
    public const int FlagCount = 10;
    /// <summary>
    /// Spaces the badge hues evenly round the colour circle, 0.1 apart; Avatar does not limit its
    /// index to this count.
    /// </summary>
    public const int AvatarCount = 10;

    private static readonly Color[] Palette =
    {
        new(0.86f, 0.2f, 0.22f), new(0.98f, 0.98f, 0.96f), new(0.15f, 0.32f, 0.7f), new(0.98f, 0.78f, 0.16f),
        new(0.12f, 0.56f, 0.32f), new(0.1f, 0.1f, 0.12f), new(0.96f, 0.5f, 0.12f), new(0.36f, 0.72f, 0.9f),
        new(0.55f, 0.2f, 0.6f),
    };

    /// <summary>Flag <paramref name="index"/> (0 ≤ index &lt; <see cref="FlagCount"/>), 96 × 64 with a thin dark rim.</summary>
    public static UiSprite Flag(int index)
    {
        const int w = 96, h = 64;
        var tex = new UiTexture($"Flag_{index}", w, h);
        if (TryCopy(FlagArt, index, tex)) return new UiSprite(tex, $"Flag_{index}");
        Color P(int k) => Palette[(k + index * 2) % Palette.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                Color c = (index % FlagCount) switch
                {
                    0 => u < 1f / 3f ? P(0) : u < 2f / 3f ? P(1) : P(2),                        // vertical tricolour
                    1 => v < 1f / 3f ? P(3) : v < 2f / 3f ? P(4) : P(5),                        // horizontal tricolour
                    2 => MathF.Abs(u - 0.36f) < 0.07f || MathF.Abs(v - 0.5f) < 0.1f ? P(1) : P(2), // nordic cross
                    3 => u + v < 1f ? P(0) : P(3),                                             // diagonal halves
                    4 => Dist(u * 1.5f, v, 0.75f, 0.5f) < 0.26f ? P(0) : P(1),                  // sun disc
                    5 => (int)(v * 7f) % 2 == 0 ? P(0) : P(1),                                  // stripes
                    6 => u < 0.4f && v < 0.5f ? (InStar(u / 0.4f, v / 0.5f) ? P(1) : P(2)) : (int)(v * 6f) % 2 == 0 ? P(0) : P(1), // canton with a star
                    7 => v < 0.5f ? (u < 0.5f ? P(4) : P(1)) : (u < 0.5f ? P(1) : P(4)),        // quarters
                    8 => MathF.Abs(v - 0.5f) < 0.5f - u * 0.9f ? P(5) : v < 0.5f ? P(6) : P(7), // chevron
                    _ => Dist(u * 1.5f, v, 0.75f, 0.5f) < 0.3f && Dist(u * 1.5f, v, 0.85f, 0.45f) > 0.26f ? P(1) : P(7), // crescent
                };
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1) c = new Color(0.08f, 0.08f, 0.1f, 1f);
                tex.SetPixel(x, y, c);
            }
        Keep(FlagArt, index, tex);
        tex.MarkChanged();
        return new UiSprite(tex, $"Flag_{index}");
    }

    /// <summary>Avatar <paramref name="index"/>: an astronaut's helmet on a round badge, 128 × 128, transparent outside the badge.</summary>
    public static UiSprite Avatar(int index)
    {
        const int n = 128;
        var tex = new UiTexture($"Avatar_{index}", n, n);
        if (TryCopy(AvatarArt, index, tex)) return new UiSprite(tex, $"Avatar_{index}");
        float hue = index / (float)AvatarCount;
        var badge = Hsv(hue, 0.55f, 0.85f);
        var suit = Hsv(hue + 0.5f, 0.25f, 0.95f);
        var visor = Hsv(hue + 0.15f, 0.7f, 0.35f);
        bool wideVisor = index % 2 == 0;
        bool antenna = index % 3 == 0;
        bool stripe = index % 4 >= 2;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float r = Dist(u, v, 0.5f, 0.5f);
                float a = Math.Clamp((0.5f - r) * n + 0.5f, 0f, 1f);
                var c = Color.Lerp(badge, badge * 0.7f, v);
                // Shoulders.
                if (Dist(u, v, 0.5f, 1.1f) < 0.5f) c = suit * (0.85f + 0.15f * (1f - v));
                // Helmet and visor.
                float hr = Dist(u, v, 0.5f, 0.46f);
                if (hr < 0.27f) c = suit * (1f - 0.25f * Math.Clamp((u - 0.3f) * 1.2f, 0f, 1f));
                float vx = (u - 0.5f) / (wideVisor ? 0.2f : 0.15f), vy = (v - 0.47f) / (wideVisor ? 0.12f : 0.15f);
                if (vx * vx + vy * vy < 1f) c = Color.Lerp(visor, new Color(0.9f, 0.95f, 1f), Math.Clamp(0.6f - (vx + 1.2f) * (vy + 1.2f) * 0.35f, 0f, 0.7f));
                if (stripe && hr < 0.27f && MathF.Abs(u - 0.5f) < 0.03f && v < 0.34f) c = badge * 0.6f;
                if (antenna && MathF.Abs(u - 0.66f) < 0.012f && v > 0.1f && v < 0.24f) c = new Color(0.2f, 0.2f, 0.24f);
                if (antenna && Dist(u, v, 0.66f, 0.1f) < 0.03f) c = new Color(0.95f, 0.3f, 0.25f);
                tex.SetPixel(x, y, c.WithAlpha(a));
            }
        Keep(AvatarArt, index, tex);
        tex.MarkChanged();
        return new UiSprite(tex, $"Avatar_{index}");
    }

    /// <summary>The title moon: a grey disc with shaded craters and a soft rim light, 256 × 256.</summary>
    public static UiSprite TitleMoon() => new(Moon("Title_Moon", 256), "Title_Moon");

    /// <summary>The title moon painted at <paramref name="n"/> × <paramref name="n"/> (the game's icon too), transparent outside the disc.</summary>
    public static UiTexture Moon(string name, int n)
    {
        var tex = new UiTexture(name, n, n);
        if (TryCopy(MoonArt, n, tex)) return tex;
        Span<Vector3> craters = stackalloc Vector3[]
        {
            new(0.35f, 0.38f, 0.09f), new(0.62f, 0.3f, 0.06f), new(0.55f, 0.62f, 0.12f), new(0.3f, 0.66f, 0.05f),
            new(0.72f, 0.52f, 0.05f), new(0.45f, 0.2f, 0.04f), new(0.7f, 0.74f, 0.04f),
        };
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.65f));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
                float rr = dx * dx + dy * dy;
                float a = Math.Clamp((1f - MathF.Sqrt(rr)) * n * 0.5f + 0.5f, 0f, 1f);
                float dz = MathF.Sqrt(MathF.Max(0f, 1f - rr));
                float shade = MathF.Max(0.12f, Vector3.Dot(new Vector3(dx, dy, dz), light));
                float g = 0.62f + 0.08f * MathF.Sin(u * 23f) * MathF.Sin(v * 17f);
                foreach (var cr in craters)
                {
                    float d = Dist(u, v, cr.X, cr.Y) / cr.Z;
                    if (d < 1f) g *= 0.78f + 0.22f * d;
                    else if (d < 1.2f) g *= 1.12f;
                }
                float c = g * shade;
                tex.SetPixel(x, y, new Color(c * 0.98f, c * 0.97f, c, a));
            }
        Keep(MoonArt, n, tex);
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A five-pointed star, filled or as an outline, 96 × 96, white (tint it).</summary>
    public static UiSprite Star(bool filled)
    {
        const int n = 96;
        string name = filled ? "Star_Filled" : "Star_Empty";
        var tex = new UiTexture(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps the texture to -1..1 with y pointing up, as StarEdge expects.
                float px = (x + 0.5f) / n * 2f - 1f, py = 1f - (y + 0.5f) / n * 2f;
                float inside = StarEdge(px, py) * n * 0.5f;
                // The outline is opaque from 1 to 7 texels inside the edge and fades out at 0 and
                // 8, so it stays within the filled star's shape. The depth is measured along the
                // radius, so the band looks thinner on slanted sides.
                float a = filled ? Math.Clamp(inside + 0.5f, 0f, 1f) : Math.Clamp(4f - MathF.Abs(inside - 4f), 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.MarkChanged();
        return new UiSprite(tex, name);
    }

    // Each picture is painted once and copied after: the menu shows the title moon three times (and the splash
    // once before), the profile's first avatar twice; painting them all again cost the menu's start some 10 ms.
    private const int FlagArt = 0, AvatarArt = 1, MoonArt = 2;
    private static readonly Dictionary<(int Kind, int Arg), byte[]> Painted = new();
    private static readonly object PaintedGate = new();

    private static bool TryCopy(int kind, int arg, UiTexture into)
    {
        byte[]? pixels;
        lock (PaintedGate)
            if (!Painted.TryGetValue((kind, arg), out pixels)) return false;
        pixels.CopyTo(into.Pixels, 0);
        into.MarkChanged();
        return true;
    }

    private static void Keep(int kind, int arg, UiTexture painted)
    {
        lock (PaintedGate) Painted[(kind, arg)] = (byte[])painted.Pixels.Clone();
    }

    /// <summary>Signed distance-like measure inside a unit star (positive inside).</summary>
    private static float StarEdge(float px, float py)
    {
        float r = MathF.Sqrt(px * px + py * py);
        float a = MathF.Atan2(px, py);
        // Folds the angle, measured from straight up, into five equal sectors: 1 at a tip, 0
        // midway between tips. The second remainder is needed because % keeps a negative sign:
        // -18° gives -0.25, then 0.75, then 0.5, the same as +18°.
        float sector = MathF.Abs(((a / (MathF.PI * 2f / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        // The radius runs from 0.42 in the notches to 0.92 at the tips, so the star fits inside
        // -1..1.
        float edge = 0.42f + 0.5f * sector * sector;
        return edge - r;
    }

    /// <summary>
    /// Takes 0..1 box coordinates with v downwards; the 2.4 scale leaves a margin, with tips 0.38
    /// of the box from its centre.
    /// </summary>
    private static bool InStar(float u, float v) => StarEdge((u - 0.5f) * 2.4f, (0.5f - v) * 2.4f) > 0f;

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static Color Hsv(float h, float s, float v)
    {
        // Wraps any hue into 0..1 first, so callers may add offsets past 1, then splits the circle
        // into six sectors. Hue 0.5 gives sector 3 with f = 0, hence (p, v, v), a cyan.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch { 0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t), 3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q) };
    }
}
