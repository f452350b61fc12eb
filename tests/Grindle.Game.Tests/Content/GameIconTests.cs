/*
 * Paints the game icon at its listed sizes and samples single pixels to check the disc's outline,
 * its shading and the refusal of size 0.
 */
using Grindle.Content;

namespace Grindle.Game.Tests.Content;

public class GameIconTests
{
    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha as the fourth.
    /// </summary>
    private static byte Alpha(Grindle.Engine.UI.UiTexture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void Every_desktop_size_is_the_moon_filling_its_square_with_clear_corners()
    {
        foreach (int size in GameIcon.Sizes)
        {
            var icon = GameIcon.Paint(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            int last = size - 1, mid = size / 2;
            foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) })
                Assert.True(Alpha(icon, x, y) == 0, $"{size} px: corner ({x}, {y}) is not clear");
            // The centre and four points one pixel in from the edges: at 64 px, mid is 32 and last
            // - 1 is 62.
            foreach (var (x, y) in new[] { (mid, mid), (mid, 1), (1, mid), (mid, last - 1), (last - 1, mid) })
                Assert.True(Alpha(icon, x, y) > 128, $"{size} px: ({x}, {y}) inside the disc is not drawn");
        }
    }

    [Fact]
    public void The_moon_is_shaded_not_flat()
    {
        var icon = GameIcon.Paint(64);
        // Both samples lie 12 pixels from the centre at 32 on the same diagonal, so the difference
        // comes from shading, not from distance to the rim.
        var lit = icon.Pixels[((20 * 64) + 20) * 4];   // towards the light, top left
        var dark = icon.Pixels[((44 * 64) + 44) * 4];  // away from it
        Assert.True(lit > dark + 20, $"lit {lit}, dark {dark}");
    }

    [Fact]
    public void A_size_below_one_pixel_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(0));
}
