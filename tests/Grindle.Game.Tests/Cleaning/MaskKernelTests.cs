/*
 * Checks the brush and polygon mask passes by reading texels back from small square targets. Each
 * test takes a mask and a buffer from Targets, builds a material with Brush or Polygon and hands
 * them to Run, which leaves the result in the mask, where 1 is clean and 0 is mud. Positions and
 * radii are in UV units, and offsets along u are multiplied by the aspect before distances are
 * measured.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

public class MaskKernelTests
{
    /// <summary>
    /// One texel is 1/256, about 0.0039 in UV; the sampling margins below depend on it.
    /// </summary>
    private const int Size = 256;

    private static (RenderTarget Mask, RenderTarget Buffer) Targets()
    {
        var mask = new RenderTarget(Size, RenderTargetFormat.R8, "mask");
        var buffer = new RenderTarget(Size, RenderTargetFormat.R8, "buffer");
        return (mask, buffer);
    }

    /// <summary>
    /// The pass reads the mask and writes the buffer, then the buffer is copied back. The result
    /// therefore sits in the mask again, and a second Run builds on the first.
    /// </summary>
    private static void Run(Material m, RenderTarget mask, RenderTarget buffer)
    {
        Passes.Run(m, mask, buffer);
        Passes.Copy(buffer, mask);
    }

    private static Material Brush(float u, float v, float aspect, float radius, float strength, float hardness)
    {
        var m = new Material(CleaningShaders.Brush());
        m.SetVector("_BrushUV", new Vector4(u, v, aspect, 1f));
        m.SetFloat("_BrushRadius", radius);
        m.SetFloat("_BrushStrength", strength);
        m.SetFloat("_BrushHardness", hardness);
        return m;
    }

    private static Material Polygon(float u, float v, float aspect, float radius, int sides, float rotation, int mode, float width = 0f)
    {
        var m = new Material(CleaningShaders.FillShape());
        m.SetVector("_FillUV", new Vector4(u, v, aspect, 0f));
        m.SetFloat("_FillRadius", radius);
        m.SetFloat("_FillSides", sides);
        m.SetFloat("_FillRotation", rotation);
        m.SetFloat("_FillMode", mode);
        m.SetFloat("_StrokeWidth", width);
        m.SetFloat("_FillStrength", 1f);
        return m;
    }

    /// <summary>
    /// The half-texel shift gives the middle of a texel: texel 0 lies at 0.5/256, not at 0.
    /// </summary>
    private static Vector2 TexelCentre(int x, int y) => new((x + 0.5f) / Size, (y + 0.5f) / Size);

    [Fact]
    public void Brush_marks_a_soft_disc_and_never_returns_clean_ground_to_mud()
    {
        var (mask, buffer) = Targets();
        // With radius 0.1 and hardness 0.4 the hard core ends at 0.04, so the samples at 0.035,
        // 0.08 and 0.12 fall in the core, the soft edge and outside.
        Run(Brush(0.5f, 0.5f, 1f, 0.1f, 1f, 0.4f), mask, buffer);
        Assert.Equal(1f, mask.Sample(0.5f, 0.5f), 2);
        Assert.Equal(1f, mask.Sample(0.5f + 0.035f, 0.5f), 2);        // inside the hard core
        float rim = mask.Sample(0.5f + 0.08f, 0.5f);
        Assert.InRange(rim, 0.02f, 0.98f);                              // soft edge
        Assert.Equal(0f, mask.Sample(0.5f + 0.12f, 0.5f));              // beyond the radius

        // A weak stamp on top leaves the clean core clean.
        Run(Brush(0.5f, 0.5f, 1f, 0.1f, 0.2f, 0.4f), mask, buffer);
        Assert.Equal(1f, mask.Sample(0.5f, 0.5f), 2);
        // The rim must keep its value too: a stamp that overwrote the mask would lower it, and one
        // that summed would raise it.
        Assert.Equal(rim, mask.Sample(0.5f + 0.08f, 0.5f), 2);
    }

    [Fact]
    public void Brush_measures_u_with_the_aspect()
    {
        var (mask, buffer) = Targets();
        // A patch twice as wide as deep: a round world disc spans half as much u as v.
        Run(Brush(0.5f, 0.5f, 2f, 0.2f, 1f, 0.9f), mask, buffer);
        // Along v the core reaches 0.2 × 0.9 = 0.18, so 0.17 is clean. Along u, 0.085 × 2 = 0.17
        // is inside as well, while 0.12 × 2 = 0.24 is past the radius.
        Assert.True(mask.Sample(0.5f, 0.5f + 0.17f) > 0.9f);
        Assert.True(mask.Sample(0.5f + 0.085f, 0.5f) > 0.9f);
        Assert.Equal(0f, mask.Sample(0.5f + 0.12f, 0.5f));
    }

    /// <summary>
    /// Compares the drawn shape with RegularPolygon.Inside, so that the ground shown as clean and
    /// the ground counted as clean agree. The 40-sided case comes close to a circle.
    /// </summary>
    [Theory]
    [InlineData(6, 0.5235988f, 1f)]
    [InlineData(6, 0.5235988f, 1.5f)]
    [InlineData(4, 0.3f, 1f)]
    [InlineData(5, 0f, 0.75f)]
    [InlineData(40, 0f, 1f)]
    public void Filled_polygon_matches_the_counting_geometry(int sides, float rotation, float aspect)
    {
        var (mask, buffer) = Targets();
        const float radius = 0.2f;
        Run(Polygon(0.5f, 0.5f, aspect, radius, sides, rotation, mode: 0), mask, buffer);
        // Texels within 1.5 texels of the border are left unchecked, since the edge may be blended
        // there; everywhere else the value must be exactly 0 or 1.
        float margin = 1.5f / Size;
        for (int y = 0; y < Size; y += 3)
            for (int x = 0; x < Size; x += 3)
            {
                var c = TexelCentre(x, y);
                float dx = (c.X - 0.5f) * aspect, dz = c.Y - 0.5f;
                float value = mask.GetValue(x, y);
                if (RegularPolygon.Inside(dx, dz, radius - margin, sides, rotation)) Assert.Equal(1f, value);
                else if (!RegularPolygon.Inside(dx, dz, radius + margin, sides, rotation)) Assert.Equal(0f, value);
            }
    }

    [Fact]
    public void Stroke_marks_only_a_band_along_the_border()
    {
        var (mask, buffer) = Targets();
        const float radius = 0.2f, width = 0.04f;
        Run(Polygon(0.5f, 0.5f, 1f, radius, 6, 0.5235988f, mode: 1, width: width), mask, buffer);
        // Along +z the hexagon with a corner on +z has its edge middle at 30°; sample along an edge normal.
        float angle = 0.5235988f * 0f - 0.5235988f; // edge normal at k·60° − 30°
        // This is the edge normal for k = 0, at −30°, or about (−0.5, 0.87). The radius is
        // measured along it to the middle of an edge, not to a corner.
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        Vector2 At(float d) => new(0.5f + dir.X * d, 0.5f + dir.Y * d);
        Assert.Equal(0f, mask.Sample(At(0.1f).X, At(0.1f).Y));      // the inside stays mud
        Assert.Equal(1f, mask.Sample(At(radius).X, At(radius).Y), 2);
        Assert.Equal(1f, mask.Sample(At(radius + 0.015f).X, At(radius + 0.015f).Y), 2);
        Assert.Equal(0f, mask.Sample(At(radius + 0.035f).X, At(radius + 0.035f).Y));
    }

    [Fact]
    public void A_small_stamp_touches_only_its_own_area()
    {
        var (mask, buffer) = Targets();
        // Empties the record of changed texels, so the next TakeDirty reports what the stamp alone
        // touched.
        mask.TakeDirty();
        Run(Brush(0.25f, 0.75f, 1f, 0.02f, 1f, 0.5f), mask, buffer);
        var dirty = mask.TakeDirty();
        Assert.False(dirty.IsEmpty);
        // A radius of 0.02 is about 5 texels, so the disc spans roughly 11 × 11; the limit of 400
        // leaves room for padding but fails if the pass or the copy marks the whole target.
        Assert.True(dirty.Area < 20 * 20, $"dirty {dirty}");
        Assert.True(dirty.Contains((int)(0.25f * Size), (int)(0.75f * Size)));
    }
}
