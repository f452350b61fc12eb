using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A terrain's layer weights as the mesh builder reads them: a square weight grid (layer fastest) and one
/// tint per layer. A vertex's colour is the weight-blended tint, sampled bilinearly between weight cells, so
/// the mud and clean layers meet in a soft edge. The default (no layers) blends to white.
/// </summary>
public readonly ref struct HeightFieldLayers
{
    public HeightFieldLayers(ReadOnlySpan<float> weights, int resolution, ReadOnlySpan<Vector4> tints)
    {
        if (resolution < 1 || weights.Length < resolution * resolution * tints.Length)
            throw new ArgumentException($"{resolution}×{resolution} cells of {tints.Length} weights expected.", nameof(weights));
        Weights = weights;
        Resolution = resolution;
        Tints = tints;
    }

    public ReadOnlySpan<float> Weights { get; }
    public int Resolution { get; }
    public ReadOnlySpan<Vector4> Tints { get; }

    /// <summary>The blended tint at a point given as fractions 0..1 of the grid along x and z.</summary>
    public Color ColorAt(float u, float v)
    {
        int n = Tints.Length;
        if (n == 0) return Color.White;
        int r = Resolution;
        float fx = Math.Clamp(u, 0f, 1f) * (r - 1), fz = Math.Clamp(v, 0f, 1f) * (r - 1);
        int x0 = Math.Min((int)fx, Math.Max(r - 2, 0)), z0 = Math.Min((int)fz, Math.Max(r - 2, 0));
        int x1 = Math.Min(x0 + 1, r - 1), z1 = Math.Min(z0 + 1, r - 1);
        float tx = fx - x0, tz = fz - z0;
        var sum = Vector4.Zero;
        for (int l = 0; l < n; l++)
        {
            float w00 = Weights[(z0 * r + x0) * n + l], w10 = Weights[(z0 * r + x1) * n + l];
            float w01 = Weights[(z1 * r + x0) * n + l], w11 = Weights[(z1 * r + x1) * n + l];
            float w = (w00 + (w10 - w00) * tx) * (1f - tz) + (w01 + (w11 - w01) * tx) * tz;
            sum += Tints[l] * w;
        }
        return new Color(sum.X, sum.Y, sum.Z, 1f);
    }
}
