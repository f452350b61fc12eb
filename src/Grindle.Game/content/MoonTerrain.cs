using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;

namespace Grindle.Content;

/// <summary>
/// The moon's ground: a height grid with gentle rolling ground and a few craters, kept calm around the
/// play area so the mud lies on nearly level ground there. Seed 0 is the home crater; any other seed grows
/// another ground (its own craters and rolling) from the same recipe.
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
    public static float HeightAt(float x, float z, Vector2 calmCentre, float calmRadius) => HeightAt(x, z, calmCentre, calmRadius, Home);

    /// <summary>The ground of one seed: where its craters lie and how its rolling ground is shifted.</summary>
    public sealed record Ground((Vector2 Centre, float Radius, float Depth)[] Craters, Vector2 Phase, float Rolling);

    private static readonly Ground Home = new(Craters, Vector2.Zero, 1f);

    /// <summary>The ground of a seed: the home crater's for 0, else craters and rolling drawn from the seed.</summary>
    public static Ground GroundOf(int seed)
    {
        if (seed == 0) return Home;
        var random = new RandomService(seed);
        var craters = new (Vector2, float, float)[random.Range(7, 11)];
        for (int i = 0; i < craters.Length; i++)
        {
            // Around the play area, never on it: the mud wants level ground.
            float radius = random.Range(8f, 26f);
            float angle = random.Range(0f, MathF.Tau), distance = radius * 1.6f + random.Range(32f, 60f);
            craters[i] = (new Vector2(MathF.Cos(angle) * distance, 8f + MathF.Sin(angle) * distance), radius, radius * random.Range(0.09f, 0.15f));
        }
        return new Ground(craters, new Vector2(random.Range(0f, 40f), random.Range(0f, 40f)), random.Range(1.1f, 1.6f));
    }

    /// <summary>Ground height (world metres) at world (x, z) on a seed's ground.</summary>
    public static float HeightAt(float x, float z, Vector2 calmCentre, float calmRadius, Ground ground)
    {
        float d = Vector2.Distance(new Vector2(x, z), calmCentre);
        float away = Math.Clamp((d - calmRadius) / 30f, 0f, 1f);
        float px = x + ground.Phase.X, pz = z + ground.Phase.Y;
        float rolling = (MathF.Sin(px * 0.045f + 0.7f) * MathF.Cos(pz * 0.038f) * 1.6f + MathF.Sin(px * 0.13f + pz * 0.09f) * 0.45f) * ground.Rolling;
        // Inside the play area only a whisper of the rolling ground is left, so the mud visibly follows it.
        float h = rolling * (0.08f + 0.92f * away);
        foreach (var (c, r, depth) in ground.Craters)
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
    public static TerrainData Build(Vector2 calmCentre, float calmRadius, int seed = 0)
    {
        var ground = GroundOf(seed);
        var data = new TerrainData(Samples, new Vector3(Size, HeightRange, Size));
        float step = Size / (Samples - 1);
        data.FillHeights((ix, iz) =>
        {
            float x = -Size / 2 + ix * step, z = -Size / 2 + iz * step;
            return Math.Clamp((HeightAt(x, z, calmCentre, calmRadius, ground) - BaseY) / HeightRange, 0f, 1f);
        });
        return data;
    }

    public static Vector3 Corner => new(-Size / 2, BaseY, -Size / 2);
}
