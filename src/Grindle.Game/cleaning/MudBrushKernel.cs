using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The brush pass of the clean mask: marks a soft disc as clean. Inside hardness × radius the stamp is at
/// full strength, and it fades smoothly to nothing at the radius. A cleaning stamp never turns clean ground
/// back into mud: it combines with the mask by maximum. A soiling stamp ("_BrushSoil" 1) is the same disc in
/// reverse: it lays mud down, combining by minimum, and never cleans.
/// </summary>
internal sealed class MudBrushKernel : IPassKernel
{
    internal static readonly int BrushUV = Shader.PropertyToID("_BrushUV");
    internal static readonly int BrushRadius = Shader.PropertyToID("_BrushRadius");
    internal static readonly int BrushStrength = Shader.PropertyToID("_BrushStrength");
    internal static readonly int BrushHardness = Shader.PropertyToID("_BrushHardness");
    internal static readonly int BrushSoil = Shader.PropertyToID("_BrushSoil");

    public TexelRect Region(Material material, int size)
    {
        var uv = material.GetVector(BrushUV);
        return TexelRect.AroundDisc(uv.X, uv.Y, material.GetFloat(BrushRadius), MathF.Max(uv.Z, 1e-4f), size);
    }

    public void Run(Material material, RenderTarget source, RenderTarget destination, TexelRect region)
    {
        var uv = material.GetVector(BrushUV);
        float aspect = MathF.Max(uv.Z, 1e-4f);
        float radius = MathF.Max(material.GetFloat(BrushRadius), 1e-6f);
        float strength = Math.Clamp(material.GetFloat(BrushStrength), 0f, 1f);
        float hardness = Math.Clamp(material.GetFloat(BrushHardness), 0f, 0.999f);
        bool soil = material.GetFloat(BrushSoil) > 0.5f;
        int size = source.Size;
        int bpt = source.BytesPerTexel;
        float inv = 1f / size;
        // Half a texel of antialiasing at the rim, so even a fully hard stamp has a clean edge.
        float texelV = inv / radius;

        for (int y = region.Y; y < region.YMax; y++)
        {
            var src = source.Row(y);
            var dst = destination.Row(y);
            float dv = (y + 0.5f) * inv - uv.Y;
            for (int x = region.X; x < region.XMax; x++)
            {
                float du = ((x + 0.5f) * inv - uv.X) * aspect;
                float n = MathF.Sqrt(du * du + dv * dv) / radius;
                float k;
                if (n >= 1f + texelV) k = 0f;
                else if (n <= hardness) k = 1f;
                else
                {
                    float t = Math.Clamp((n - hardness) / (1f + texelV - hardness), 0f, 1f);
                    k = 1f - t * t * (3f - 2f * t);
                }
                byte stamped = (byte)(strength * k * 255f + 0.5f);
                int i = x * bpt;
                if (soil)
                {
                    byte left = (byte)(255 - stamped);
                    for (int c = 0; c < bpt; c++) dst[i + c] = Math.Min(src[i + c], left);
                }
                else
                {
                    for (int c = 0; c < bpt; c++) dst[i + c] = Math.Max(src[i + c], stamped);
                }
            }
        }
    }
}
