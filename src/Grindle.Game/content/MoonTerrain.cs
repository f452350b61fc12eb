using System.Numerics;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;

namespace Grindle.Content;

/// <summary>
/// The moon's ground: a height grid with gentle rolling ground and a few craters, kept calm around the
/// play area so the mud lies on nearly level ground there.
/// </summary>
public static class MoonTerrain
{
    public const int Samples = 129;
    public const float Size = 200f;
    public const float HeightRange = 14f;
    /// <summary>World height of height fraction 0 (the terrain node's y).</summary>
    public const float BaseY = -4f;

    private static readonly (Vector2 Centre, float Radius, float Depth)[] Craters =
    {
        (new(52f, 44f), 16f, 2.2f),
        (new(-58f, 30f), 22f, 2.8f),
        (new(40f, -55f), 12f, 1.6f),
        (new(-35f, -62f), 18f, 2f),
        (new(5f, 78f), 26f, 3f),
        (new(-12f, -26f), 4f, 0.35f),   // a small, shallow one near the mud's edge
        (new(30f, 10f), 6f, 0.8f),
    };

    /// <summary>Ground height (world metres) at world (x, z), with the play area centred on <paramref name="calmCentre"/>.</summary>
    public static float HeightAt(float x, float z, Vector2 calmCentre, float calmRadius)
    {
        float d = Vector2.Distance(new Vector2(x, z), calmCentre);
        float away = Math.Clamp((d - calmRadius) / 30f, 0f, 1f);
        float rolling = MathF.Sin(x * 0.045f + 0.7f) * MathF.Cos(z * 0.038f) * 1.6f + MathF.Sin(x * 0.13f + z * 0.09f) * 0.45f;
        // Inside the play area only a whisper of the rolling ground is left, so the mud visibly follows it.
        float h = rolling * (0.08f + 0.92f * away);
        foreach (var (c, r, depth) in Craters)
        {
            float k = Vector2.Distance(new Vector2(x, z), c) / r;
            if (k >= 1.6f) continue;
            float bowl = k < 1f ? (k * k - 1f) * depth : 0f;
            float rim = MathF.Exp(-(k - 1f) * (k - 1f) * 14f) * depth * 0.45f;
            h += bowl + rim;
        }
        return h;
    }

    /// <summary>Terrain data for the grid centred on the world origin (its corner at (−Size/2, BaseY, −Size/2)).</summary>
    public static TerrainData Build(Vector2 calmCentre, float calmRadius)
    {
        var data = new TerrainData(Samples, new Vector3(Size, HeightRange, Size));
        float step = Size / (Samples - 1);
        data.FillHeights((ix, iz) =>
        {
            float x = -Size / 2 + ix * step, z = -Size / 2 + iz * step;
            return Math.Clamp((HeightAt(x, z, calmCentre, calmRadius) - BaseY) / HeightRange, 0f, 1f);
        });
        return data;
    }

    public static Vector3 Corner => new(-Size / 2, BaseY, -Size / 2);
}
