using System.Numerics;
using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class MudDepthTests
{
    private const float Gap = 0.3f;

    /// <summary>
    /// Stamps the same spot once per pass with a tool biting <paramref name="bite"/> layers of
    /// <paramref name="layers"/>-deep mud, waiting past the pass gap between passes (or not, when
    /// <paramref name="oneSweep"/>: then every stamp is still the same pass).
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false, true)]   // ordinary mud: one pass of any tool cleans it
    [InlineData(2, 1, 1, false, false)]  // thick mud, the starter brush: one pass only thins it
    [InlineData(2, 1, 2, false, true)]   // ... and a second pass cleans it through
    [InlineData(2, 1, 6, true, false)]   // brushing on without lifting away is still one pass
    [InlineData(2, 2, 1, false, true)]   // a better tool cleans thick mud in one pass
    [InlineData(3, 2, 1, false, false)]
    [InlineData(3, 2, 2, false, true)]
    public void A_pass_takes_off_only_its_bite_of_thick_mud(int layers, int bite, int passes, bool oneSweep, bool cleanThrough)
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene);
            s.mudLayers = layers;
            s.passGapSeconds = Gap;
        });
        int painted = 0;
        s!.OnPainted += (_, _) => painted++;
        var point = new Vector3(2.1f, 0f, 3.3f);
        float area = 0f;
        for (int i = 0; i < passes; i++)
        {
            area += s.PaintWorldPoint(point, 0.5f, 1f, 0.4f, bite);
            f.Frames(oneSweep ? 1 : 30); // 30 frames = 0.5 s away, past the gap
        }
        Assert.True(s.WorldToMaskUV(point, out var uv));
        float mask = s.Mask!.Sample(uv.X, uv.Y);
        Assert.Equal(cleanThrough, mask > 0.5f);
        // Only ground cleaned through pays sand and counts toward its island; thinned mud still draws as mud.
        Assert.Equal(cleanThrough, area > 0f);
        Assert.Equal(cleanThrough, painted > 0);
        Assert.Equal(cleanThrough ? 0 : layers - Math.Min(layers - 1, bite * (oneSweep ? 1 : passes)), s.MudLayersLeftAt(point));
        if (!cleanThrough && layers > 1) Assert.True(mask > 0.3f, "thinned mud looks thinner");
    }

    /// <summary>
    /// Two passes of the starter brush over two-layer mud, the second beside the first. The grid's cells are
    /// 0.28 m: x = 2.12 is a cell edge of the 40 m test surface, so 2.06 and 2.18 lie in neighbouring cells.
    /// A second pass inside the strip the first one painted cleans through, even in the next cell and with a
    /// brush narrower than a cell; one beside the strip only thins.
    /// </summary>
    [Theory]
    [InlineData(0.14f, 2.06f, 2.06f, true)]  // the same spot
    [InlineData(0.14f, 2.06f, 2.18f, true)]  // 12 cm over, across a cell edge: still inside the painted strip
    [InlineData(0.5f, 2.06f, 2.56f, true)]   // a wide brush: its strip reaches well into the cell beyond the next
    [InlineData(0.14f, 2.06f, 2.62f, false)] // beside the strip: fresh thick mud, only thinned
    public void A_second_pass_over_the_strip_the_first_one_painted_cleans_it_through(float radius, float firstX, float secondX, bool through)
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene);
            s.mudLayers = 2;
            s.passGapSeconds = Gap;
        });
        Assert.Equal(0f, s!.PaintWorldPoint(new Vector3(firstX, 0f, 3.3f), radius, 1f, 0.4f, 1));
        f.Frames(30);
        var second = new Vector3(secondX, 0f, 3.3f);
        Assert.Equal(through, s.PaintWorldPoint(second, radius, 1f, 0.4f, 1) > 0f);
        Assert.Equal(through ? 0 : 1, s.MudLayersLeftAt(second));
    }

    [Fact]
    public void Clearing_the_mask_puts_thick_mud_back_to_its_full_depth()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene);
            s.mudLayers = 2;
        });
        var point = new Vector3(-4f, 0f, 1f);
        s!.PaintWorldPoint(point, 0.5f, 1f, 0.4f, 1);
        Assert.Equal(1, s.MudLayersLeftAt(point));
        s.ClearMask();
        Assert.Equal(2, s.MudLayersLeftAt(point));
    }

    [Fact]
    public void Ground_put_back_from_the_store_keeps_what_was_thinned_and_what_was_cleaned_through()
    {
        var thinned = new Vector3(-3f, 0f, 2f);
        var through = new Vector3(5f, 0f, -4f);
        var untouched = new Vector3(12f, 0f, 12f);
        (int, byte[], int, byte[]) ground;
        MudCleanSurface? s = null;
        using (var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene);
            s.mudLayers = 2;
        }))
        {
            s!.PaintWorldPoint(thinned, 0.5f, 1f, 0.4f, 1);
            s.PaintWorldPoint(through, 0.5f, 1f, 0.4f, 2);
            ground = s.CaptureGround()!.Value;
        }
        using var again = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene);
            s.mudLayers = 2;
        });
        var (res, texels, bits, credits) = ground;
        Assert.True(s!.RestoreGround(res, texels, bits, credits));
        Assert.Equal(1, s.MudLayersLeftAt(thinned));
        Assert.Equal(0, s.MudLayersLeftAt(through));
        Assert.Equal(2, s.MudLayersLeftAt(untouched));
        // One more pass of the starter brush finishes the thinned spot.
        again.Frames(30);
        Assert.True(s.PaintWorldPoint(thinned, 0.5f, 1f, 0.4f, 1) > 0f);
    }
}
