using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The polygon pass of the clean mask: mode 0 marks the inside of a regular polygon clean, mode 1 a band
/// of "_StrokeWidth" along its border. Same geometry as the shape counting (<see cref="RegularPolygon"/>),
/// so a carved shape matches its counted cells. Combines with the mask by maximum; texels it cannot
/// change are left alone (a pass starts with the destination equal to the source).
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
        // Cheap radial bounds first: inside the inscribed circle a texel is surely inside the polygon,
        // beyond the corners' circle surely outside; only the ring between needs the angle.
        float cosHalf = sides >= RegularPolygon.CircleSides ? 1f : MathF.Cos(MathF.PI / sides);
        float reach = stroke ? halfWidth + aa : aa;
        float sureInside = stroke ? MathF.Max(radius - reach, 0f) : radius;
        float sureInside2 = sureInside * sureInside;
        float sureOutside = (radius + reach) / cosHalf;
        float sureOutside2 = sureOutside * sureOutside;

        float uPerV = 1f / aspect;
        // Edge normals, so the ring needs only dot products: for a regular polygon the largest projection on
        // an edge normal is the sector formula's distance (the nearest normal by angle gives the largest dot).
        bool circle = sides >= RegularPolygon.CircleSides;
        Span<float> nx = stackalloc float[circle ? 1 : sides];
        Span<float> nz = stackalloc float[circle ? 1 : sides];
        if (!circle)
        {
            float step = 2f * MathF.PI / sides;
            for (int k = 0; k < sides; k++)
            {
                float a = k * step - rotation;
                nx[k] = MathF.Sin(a);
                nz[k] = MathF.Cos(a);
            }
        }
        for (int y = region.Y; y < region.YMax; y++)
        {
            float dz = (y + 0.5f) * inv - uv.Y;
            float dz2 = dz * dz;
            if (dz2 >= sureOutside2) continue; // the whole row is beyond the corners: the destination already holds the source
            var src = source.Row(y);
            var dst = destination.Row(y);
            // Columns whose texel centres fall inside the circle that surely holds the polygon.
            float half = MathF.Sqrt(sureOutside2 - dz2) * uPerV;
            int x0 = Math.Max(region.X, (int)MathF.Floor((uv.X - half) * size - 0.5f));
            int x1 = Math.Min(region.XMax, (int)MathF.Ceiling((uv.X + half) * size + 0.5f));
            // And those surely inside (fill) or surely clear of the band (stroke).
            int in0 = x1, in1 = x1;
            if (dz2 < sureInside2)
            {
                float inner = MathF.Sqrt(sureInside2 - dz2) * uPerV;
                in0 = Math.Clamp((int)MathF.Ceiling((uv.X - inner) * size - 0.5f), x0, x1);
                in1 = Math.Clamp((int)MathF.Floor((uv.X + inner) * size - 0.5f) + 1, in0, x1);
            }
            for (int x = x0; x < x1; x++)
            {
                if (x == in0 && in1 > in0)
                {
                    if (!stroke)
                    {
                        byte full = (byte)(strength * 255f + 0.5f);
                        for (int i = in0 * bpt; i < in1 * bpt; i++) dst[i] = Math.Max(src[i], full);
                    }
                    x = in1 - 1;
                    continue;
                }
                float dx = ((x + 0.5f) * inv - uv.X) * aspect;
                float d;
                if (circle)
                {
                    d = MathF.Sqrt(dx * dx + dz * dz) - radius;
                }
                else
                {
                    float best = float.NegativeInfinity;
                    for (int e = 0; e < nx.Length; e++) best = MathF.Max(best, dx * nx[e] + dz * nz[e]);
                    d = best - radius;
                }
                float outside = stroke ? MathF.Abs(d) - halfWidth : d;
                float k = outside <= 0f ? 1f : outside >= aa ? 0f : 1f - outside / aa;
                if (k <= 0f) continue;
                byte stamped = (byte)(strength * k * 255f + 0.5f);
                int o = x * bpt;
                for (int c = 0; c < bpt; c++) dst[o + c] = Math.Max(src[o + c], stamped);
            }
        }
    }
}
