/*
 * Checks the ping-pong between two render targets: Passes.Run draws a stamp material from the mask
 * into the buffer, and Passes.Copy brings the result back to the mask. Pair supplies two equal
 * black targets and Stamp a disc given in UV units. The tests read single texels and the dirty
 * rectangles, which TakeDirty hands over and resets, to check that both targets agree and that no
 * more than the stamped region is touched.
 */
using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class PassTests
{
    /// <summary>
    /// The centre and radius are fractions of the target: on 64 texels, 0.25 is texel 16 and a
    /// radius of 0.1 is 6.4 texels.
    /// </summary>
    private static Material Stamp(float u, float v, float radius, float value = 1f)
    {
        var m = new Material(Shader.Find(ShaderNames.TestStamp)!);
        m.SetVector("_StampUV", new Vector4(u, v, 0, 0));
        m.SetFloat("_StampRadius", radius);
        m.SetFloat("_StampValue", value);
        return m;
    }

    private static (RenderTarget mask, RenderTarget buffer) Pair(int size = 64)
    {
        var mask = new RenderTarget(size, RenderTargetFormat.R8, "mask");
        var buffer = new RenderTarget(size, RenderTargetFormat.R8, "buffer");
        // Both targets start at zero, so a nonzero texel later must come from a stamp or from a
        // direct write by the test.
        mask.Clear(Color.Black);
        buffer.Clear(Color.Black);
        return (mask, buffer);
    }

    [Fact]
    public void A_stamp_changes_only_its_disc_and_the_copy_back_brings_it_to_the_mask()
    {
        var (mask, buffer) = Pair();
        // A pattern outside the disc must survive the pass untouched.
        for (int x = 0; x < 64; x++) mask.SetValue(x, 2, x / 63f);
        // The copy is needed because the pass and the copy back change the mask's own texels.
        var before = mask.Texels.ToArray();

        Passes.Run(Stamp(0.5f, 0.5f, 0.1f), mask, buffer);
        Passes.Copy(buffer, mask);

        var region = TexelRect.AroundDisc(0.5f, 0.5f, 0.1f, 1f, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = y * 64 + x;
                // The check uses the rectangle around the disc, so texels in its corners are not
                // compared with the old values.
                if (!region.Contains(x, y)) Assert.Equal(before[i], mask.Texels[i]);
                Assert.Equal(mask.Texels[i], buffer.Texels[i]);
            }
        Assert.Equal(1f, mask.GetValue(32, 32));
        Assert.Equal(0f, mask.GetValue(32, 40)); // 8 texels off centre, radius 6.4
    }

    [Fact]
    public void Dirty_rectangles_cover_what_changed_and_only_that()
    {
        var (mask, buffer) = Pair();
        Passes.Copy(mask, buffer);      // pair the two
        // Throws away the rectangles left by the setup, so that the next TakeDirty reports the
        // first stamp alone.
        mask.TakeDirty();
        buffer.TakeDirty();

        Passes.Run(Stamp(0.25f, 0.25f, 0.05f), mask, buffer);
        Passes.Copy(buffer, mask);
        var first = TexelRect.AroundDisc(0.25f, 0.25f, 0.05f, 1f, 64);
        Assert.Equal(first, buffer.TakeDirty());
        var maskDirty = mask.TakeDirty();
        Assert.False(maskDirty.IsEmpty);
        // A union that adds nothing proves the mask's rectangle lies inside the stamp's. It may be
        // smaller, so equality is not asked for.
        Assert.Equal(first, first.Union(maskDirty)); // the copy back dirties no more than the stamp

        Passes.Run(Stamp(0.75f, 0.75f, 0.05f), mask, buffer);
        Passes.Copy(buffer, mask);
        var second = TexelRect.AroundDisc(0.75f, 0.75f, 0.05f, 1f, 64);
        Assert.Equal(second, buffer.TakeDirty());
        Assert.Equal(second, second.Union(mask.TakeDirty()));
        // The line above already took the rectangle, so a second take must find nothing.
        Assert.True(mask.TakeDirty().IsEmpty);
    }

    [Fact]
    public void A_pass_without_copy_back_reverts_the_buffer_where_the_previous_pass_wrote()
    {
        var (mask, buffer) = Pair();
        Passes.Run(Stamp(0.25f, 0.25f, 0.05f), mask, buffer);
        // The mask is still black here because the first stamp was never copied back, so this pass
        // must also restore the buffer around texel (16, 16).
        Passes.Run(Stamp(0.75f, 0.75f, 0.05f), mask, buffer);

        Assert.Equal(0f, buffer.GetValue(16, 16));  // the buffer is pass(mask), not pass(pass(mask))
        Assert.Equal(1f, buffer.GetValue(48, 48));
        Assert.Equal(0f, mask.GetValue(48, 48));
    }

    [Fact]
    public void A_direct_write_between_passes_is_not_lost()
    {
        var (mask, buffer) = Pair();
        Passes.Run(Stamp(0.25f, 0.25f, 0.05f), mask, buffer);
        Passes.Copy(buffer, mask);
        mask.SetValue(60, 60, 1f);        // outside both stamps
        // This pass must carry the direct write into the buffer as well. Otherwise the copy back
        // could overwrite texel (60, 60) with the buffer's old zero.
        Passes.Run(Stamp(0.75f, 0.25f, 0.05f), mask, buffer);
        Passes.Copy(buffer, mask);

        Assert.Equal(1f, mask.GetValue(60, 60));
        Assert.Equal(1f, buffer.GetValue(60, 60));
        Assert.Equal(1f, mask.GetValue(16, 16));
        Assert.Equal(1f, mask.GetValue(48, 16));
    }

    [Fact]
    public void Passes_refuse_one_target_or_mismatched_ones()
    {
        var a = new RenderTarget(16);
        Assert.Throws<ArgumentException>(() => Passes.Run(Stamp(0.5f, 0.5f, 0.1f), a, a));
        Assert.Throws<ArgumentException>(() => Passes.Copy(a, new RenderTarget(32)));
        // The sizes agree here, so only the differing format can cause the refusal.
        Assert.Throws<ArgumentException>(() => Passes.Copy(a, new RenderTarget(16, RenderTargetFormat.Rgba32)));
    }
}
