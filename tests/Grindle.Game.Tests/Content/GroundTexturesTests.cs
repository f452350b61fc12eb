using Grindle.Content;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Content;

public class GroundTexturesTests
{
    private static double MeanLuma(RenderTarget t)
    {
        long sum = 0;
        var texels = t.Texels;
        for (int i = 0; i < texels.Length; i += 4) sum += texels[i + 1];
        return sum / (texels.Length / 4.0) / 255.0;
    }

    /// <summary>Mean step between neighbouring texels across the wrap seams, and inside the texture, in 0..255.</summary>
    private static (double Seam, double Inside) Steps(RenderTarget t)
    {
        int n = t.Size;
        var px = t.Texels.ToArray();
        int G(int x, int y) => px[(y * n + x) * 4 + 1];
        double seam = 0, inside = 0;
        for (int y = 0; y < n; y++)
        {
            seam += Math.Abs(G(n - 1, y) - G(0, y)) + Math.Abs(G(y, n - 1) - G(y, 0));
            for (int x = 1; x < n; x++) inside += Math.Abs(G(x, y) - G(x - 1, y)) + Math.Abs(G(y, x) - G(y, x - 1));
        }
        return (seam / (2.0 * n), inside / (2.0 * n * (n - 1)));
    }

    [Theory]
    [InlineData(GroundDetail.Regolith)]
    [InlineData(GroundDetail.Mud)]
    [InlineData(GroundDetail.Fresh)]
    public void A_detail_texture_is_the_same_for_a_seed_differs_between_seeds_tiles_and_sits_around_mid_grey(GroundDetail kind)
    {
        var a = GroundTextures.Make(kind, 3);
        var b = GroundTextures.Make(kind, 3);
        var other = GroundTextures.Make(kind, 4);
        Assert.True(a.Texels.SequenceEqual(b.Texels), "same seed, different texels");
        Assert.False(a.Texels.SequenceEqual(other.Texels), "another seed gave the same texels");
        Assert.False(a.Clamp);
        // The programs multiply the base colour by twice the texel: mid grey keeps the colour.
        Assert.InRange(MeanLuma(a), 0.42, 0.58);
        // Repeating across the ground, the seam must be no harsher than steps inside the texture.
        var (seam, inside) = Steps(a);
        Assert.True(seam < inside * 1.25 + 0.5, $"seam step {seam:0.##} against {inside:0.##} inside");
    }

    [Fact]
    public void The_cached_texture_is_made_once_per_kind_and_seed()
    {
        Assert.Same(GroundTextures.Get(GroundDetail.Mud, 9), GroundTextures.Get(GroundDetail.Mud, 9));
        Assert.NotSame(GroundTextures.Get(GroundDetail.Mud, 9), GroundTextures.Get(GroundDetail.Fresh, 9));
    }

    [Theory]
    [InlineData(GroundDetail.Regolith)]
    [InlineData(GroundDetail.Mud)]
    [InlineData(GroundDetail.Fresh)]
    public void A_prefetched_texture_is_the_one_get_hands_out_with_the_texels_make_gives(GroundDetail kind)
    {
        // A seed no other test asks for, so nothing is cached before the prefetch.
        const int seed = 611;
        GroundTextures.Prefetch(kind, seed);
        GroundTextures.Prefetch(kind, seed);
        var got = GroundTextures.Get(kind, seed);
        Assert.True(got.Texels.SequenceEqual(GroundTextures.Make(kind, seed).Texels), "a worker made other texels");
        Assert.Same(got, GroundTextures.Get(kind, seed));
    }
}
