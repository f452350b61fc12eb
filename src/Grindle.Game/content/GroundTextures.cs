using System.Runtime.CompilerServices;
using Grindle.Engine.Rendering;

namespace Grindle.Content;

/// <summary>
/// The ground's repeating detail textures, made in code from a seed: grey moon regolith with pebbles and
/// pits, wet and dry mud with clods, and fresh swept regolith with fine brush streaks. Each is a square
/// RGBA texture centred on mid grey (the programs multiply the base colour by twice its value), tiling
/// seamlessly. Made once per kind and seed and cached for the process.
/// </summary>
public static class GroundTextures
{
    public const int Size = 256;

    private static readonly Dictionary<(GroundDetail, int), RenderTarget> Cache = new();
    private static readonly Dictionary<(GroundDetail, int), Task<RenderTarget>> Making = new();
    private static readonly object Gate = new();

    /// <summary>The cached texture of <paramref name="kind"/> for <paramref name="seed"/>, made on first use (or taken from its <see cref="Prefetch"/>).</summary>
    public static RenderTarget Get(GroundDetail kind, int seed)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((kind, seed), out var known) && known.IsAlive && known.IsCreated) return known;
            // A prefetch never takes the gate, so waiting for it here cannot deadlock.
            var made = Making.Remove((kind, seed), out var making) ? making.GetAwaiter().GetResult() : Make(kind, seed);
            Cache[(kind, seed)] = made;
            return made;
        }
    }

    /// <summary>Starts making the texture on a worker thread, so a later <see cref="Get"/> finds it made (or waits for the rest).</summary>
    public static void Prefetch(GroundDetail kind, int seed)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((kind, seed), out var known) && known.IsAlive && known.IsCreated) return;
            if (Making.ContainsKey((kind, seed))) return;
            Making[(kind, seed)] = Task.Run(() => Make(kind, seed));
        }
    }

    /// <summary>A fresh texture of <paramref name="kind"/> for <paramref name="seed"/> (the same texels for the same seed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RenderTarget Make(GroundDetail kind, int seed)
    {
        var t = new RenderTarget(Size, RenderTargetFormat.Rgba32, $"Ground Detail {kind} {seed}") { Clamp = false, Bilinear = true };
        var texels = t.Texels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = kind switch
                {
                    GroundDetail.Regolith => Regolith(x, y, seed),
                    GroundDetail.Mud => Mud(x, y, seed),
                    _ => Fresh(x, y, seed),
                };
                int i = (y * Size + x) * 4;
                texels[i] = Color.ToByte(r);
                texels[i + 1] = Color.ToByte(g);
                texels[i + 2] = Color.ToByte(b);
                texels[i + 3] = 255;
            }
        t.MarkDirty(new TexelRect(0, 0, Size, Size));
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float, float) Regolith(int x, int y, int seed)
    {
        float v = 0.5f + (Fbm(x, y, seed, 16) - 0.5f) * 0.32f;
        // Scattered pebbles: a bright cap and a dark foot, and a few small dark pits.
        float pebble = Spots(x, y, seed + 11, 8, 0.18f, 0.2f);
        float pit = Spots(x, y, seed + 23, 32, 0.1f, 0.22f);
        v += pebble * 0.09f - pit * 0.08f + (Hash(x, y, seed + 5) - 0.5f) * 0.07f;
        return (v, v, v * 1.01f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float, float) Mud(int x, int y, int seed)
    {
        // Large wet (dark, cool) and dry (light, warm) patches, clods and fine grain.
        float wet = Smooth(0.35f, 0.65f, Fbm(x, y, seed + 101, 64));
        float v = 0.5f + (Fbm(x, y, seed, 16) - 0.5f) * 0.28f;
        float clod = Spots(x, y, seed + 31, 8, 0.22f, 0.3f);
        v += clod * 0.06f + (Hash(x, y, seed + 7) - 0.5f) * 0.08f;
        v *= 1.08f - 0.2f * wet;
        return (v * (1.04f - 0.06f * wet), v, v * (0.96f + 0.08f * wet));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float, float) Fresh(int x, int y, int seed)
    {
        // Fine sweep streaks along one axis over a soft, even grain: swept, not trodden.
        float streak = Value(x / 2f, y / 32f, seed + 41, Size / 2, Size / 32) - 0.5f;
        float v = 0.5f + streak * 0.07f + (Fbm(x, y, seed, 32) - 0.5f) * 0.16f + (Hash(x, y, seed + 3) - 0.5f) * 0.05f;
        v -= Spots(x, y, seed + 57, 24, 0.12f, 0.2f) * 0.08f;
        return (v * 1.01f, v, v * 0.98f);
    }

    // ---------------------------------------------------------------- tiling noise

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Four octaves of value noise starting with cells of <paramref name="cell"/> texels, tiling over the texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(int x, int y, int seed, int cell)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 4 && cell >= 2; o++, cell /= 2, amp *= 0.5f)
        {
            sum += amp * Value(x / (float)cell, y / (float)cell, seed + o * 977, Size / cell, Size / cell);
            norm += amp;
        }
        return norm > 0f ? sum / norm : 0.5f;
    }

    /// <summary>Smooth value noise on a lattice that wraps after <paramref name="periodX"/> × <paramref name="periodY"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Value(float fx, float fy, int seed, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float L(int ix, int iy) => Hash(Wrap(ix, periodX), Wrap(iy, periodY), seed);
        float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
        float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Round spots, at most one per cell of <paramref name="cell"/> texels (that fraction of cells has one), 0..1 inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Spots(int x, int y, int seed, int cell, float chance, float radiusOfCell)
    {
        int periods = Size / cell;
        int cx = x / cell, cy = y / cell;
        float best = 0f;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = Wrap(cx + dx, periods), gy = Wrap(cy + dy, periods);
                if (Hash(gx, gy, seed) > chance) continue;
                float px = (cx + dx + 0.2f + 0.6f * Hash(gx, gy, seed + 1)) * cell;
                float py = (cy + dy + 0.2f + 0.6f * Hash(gx, gy, seed + 2)) * cell;
                float r = cell * radiusOfCell * (0.6f + 0.8f * Hash(gx, gy, seed + 3));
                float d = MathF.Sqrt((x + 0.5f - px) * (x + 0.5f - px) + (y + 0.5f - py) * (y + 0.5f - py)) / r;
                best = MathF.Max(best, 1f - Smooth(0.6f, 1f, d));
            }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>An integer hash to 0..1: the same on every machine for the same inputs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
