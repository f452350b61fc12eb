/*
 * Puts a number on how different two colours look to a given viewer. DeltaE sends both colours
 * down the same path: the sRGB channels are decoded to linear light, multiplied by the matrix of
 * the sight, clamped and turned into CIE Lab, where the straight-line distance is the result.
 * Alpha plays no part.
 */
using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Accessibility;

/// <summary>
/// How a colour looks to a viewer with one kind of colour-vision deficiency (full severity, the linear-RGB
/// matrices of Machado, Oliveira and Fernandes 2009), and the CIE 1976 colour difference of two colours.
/// </summary>
public static class ColourVisionSim
{
    public enum Sight { Normal, Protan, Deutan, Tritan }

    /// <summary>
    /// Row by row: three weights for red, three for green, three for blue. Each row sums to about
    /// 1, so greys stay grey.
    /// </summary>
    private static readonly Dictionary<Sight, float[]> Matrices = new()
    {
        [Sight.Normal] = new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        [Sight.Protan] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [Sight.Deutan] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [Sight.Tritan] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    public static float DeltaE(Color a, Color b, Sight sight) => Vector3.Distance(Lab(Linear(a), sight), Lab(Linear(b), sight));

    private static Vector3 Linear(Color c) => new(Decode(c.R), Decode(c.G), Decode(c.B));

    private static float Decode(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static Vector3 Lab(Vector3 rgb, Sight sight)
    {
        var m = Matrices[sight];
        // Negative weights can push a channel out of range: pure blue under Protan gives red
        // −0.205, which becomes 0.
        float r = Math.Clamp(m[0] * rgb.X + m[1] * rgb.Y + m[2] * rgb.Z, 0f, 1f);
        float g = Math.Clamp(m[3] * rgb.X + m[4] * rgb.Y + m[5] * rgb.Z, 0f, 1f);
        float b = Math.Clamp(m[6] * rgb.X + m[7] * rgb.Y + m[8] * rgb.Z, 0f, 1f);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>
    /// The straight branch gives 16/116 at t = 0, so black gets lightness 0.
    /// </summary>
    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
