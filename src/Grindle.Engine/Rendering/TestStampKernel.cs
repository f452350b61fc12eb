namespace Grindle.Engine.Rendering;

/// <summary>
/// Raises the first channel inside a disc to at least "_StampValue": centre "_StampUV" (u, v), radius
/// "_StampRadius" in v units, a one-texel soft edge. Exercises the pass mechanism; the game's own brush
/// and polygon kernels follow the same pattern.
/// </summary>
internal sealed class TestStampKernel : IPassKernel
{
    private static readonly int UvId = Shader.PropertyToID("_StampUV");
    private static readonly int RadiusId = Shader.PropertyToID("_StampRadius");
    private static readonly int ValueId = Shader.PropertyToID("_StampValue");

    public TexelRect Region(Material material, int size)
    {
        var uv = material.GetVector(UvId);
        return TexelRect.AroundDisc(uv.X, uv.Y, material.GetFloat(RadiusId), 1f, size);
    }

    public void Run(Material material, RenderTarget source, RenderTarget destination, TexelRect region)
    {
        var uv = material.GetVector(UvId);
        float rTexels = material.GetFloat(RadiusId) * source.Size;
        float cx = uv.X * source.Size, cy = uv.Y * source.Size;
        float value = Math.Clamp(material.GetFloat(ValueId), 0f, 1f) * 255f;
        int bpt = source.BytesPerTexel;
        for (int y = region.Y; y < region.YMax; y++)
        {
            var src = source.Row(y);
            var dst = destination.Row(y);
            float dy = y + 0.5f - cy;
            for (int x = region.X; x < region.XMax; x++)
            {
                float dx = x + 0.5f - cx;
                float coverage = Math.Clamp(rTexels - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = x * bpt;
                byte stamped = (byte)MathF.Round(value * coverage);
                for (int c = 0; c < bpt; c++) dst[i + c] = Math.Max(src[i + c], stamped);
            }
        }
    }
}
