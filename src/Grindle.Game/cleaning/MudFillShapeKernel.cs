using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The polygon pass of the clean mask: mode 0 marks the inside of a regular polygon clean, mode 1 a band
/// of "_StrokeWidth" along its border. Same geometry as the shape counting (<see cref="RegularPolygon"/>),
/// so a carved shape matches its counted cells. Combines with the mask by maximum.
/// </summary>
internal sealed class MudFillShapeKernel : IPassKernel
{
    internal static readonly int FillUV = Shader.PropertyToID("_FillUV");
    internal static readonly int FillRadius = Shader.PropertyToID("_FillRadius");
    internal static readonly int FillSides = Shader.PropertyToID("_FillSides");
    internal static readonly int FillRotation = Shader.PropertyToID("_FillRotation");
    internal static readonly int FillMode = Shader.PropertyToID("_FillMode");
    internal static readonly int StrokeWidth = Shader.PropertyToID("_StrokeWidth");
    internal static readonly int FillStrength = Shader.PropertyToID("_FillStrength");

    public TexelRect Region(Material material, int size)
    {
        var uv = material.GetVector(FillUV);
        int sides = Math.Max(3, (int)MathF.Round(material.GetFloat(FillSides)));
        float reach = RegularPolygon.Circumradius(material.GetFloat(FillRadius), sides);
        if (material.GetFloat(FillMode) >= 0.5f) reach += material.GetFloat(StrokeWidth) * 0.5f;
        return TexelRect.AroundDisc(uv.X, uv.Y, reach, MathF.Max(uv.Z, 1e-4f), size);
    }

    public void Run(Material material, RenderTarget source, RenderTarget destination, TexelRect region)
    {
        var uv = material.GetVector(FillUV);
        float aspect = MathF.Max(uv.Z, 1e-4f);
        float radius = material.GetFloat(FillRadius);
        int sides = Math.Max(3, (int)MathF.Round(material.GetFloat(FillSides)));
        float rotation = material.GetFloat(FillRotation);
        bool stroke = material.GetFloat(FillMode) >= 0.5f;
        float halfWidth = material.GetFloat(StrokeWidth) * 0.5f;
        float strength = Math.Clamp(material.GetFloat(FillStrength), 0f, 1f);
        int size = source.Size;
        int bpt = source.BytesPerTexel;
        float inv = 1f / size;
        float aa = inv; // one texel of soft edge, in v units

        for (int y = region.Y; y < region.YMax; y++)
        {
            var src = source.Row(y);
            var dst = destination.Row(y);
            float dz = (y + 0.5f) * inv - uv.Y;
            for (int x = region.X; x < region.XMax; x++)
            {
                float dx = ((x + 0.5f) * inv - uv.X) * aspect;
                float d = RegularPolygon.EdgeDistance(dx, dz, radius, sides, rotation);
                float outside = stroke ? MathF.Abs(d) - halfWidth : d;
                float k = outside <= 0f ? 1f : outside >= aa ? 0f : 1f - outside / aa;
                byte stamped = (byte)(strength * k * 255f + 0.5f);
                int i = x * bpt;
                for (int c = 0; c < bpt; c++) dst[i + c] = Math.Max(src[i + c], stamped);
            }
        }
    }
}
