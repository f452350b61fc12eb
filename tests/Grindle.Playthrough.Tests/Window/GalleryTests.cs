/*
 * Runs the gallery command once in a hidden window and then checks the folder of pictures it
 * wrote. The expected files come from crossing GalleryViews.All with GalleryDirector.Sizes, so a
 * view or size added there is tested without a change here. Each picture must exist, have the
 * exact size and hold enough different colours not to be blank.
 */
using Grindle.Gallery;
using Raylib_cs;

namespace Grindle.Playthrough.Tests.Window;

/// <summary>The --gallery command, run for real in a hidden window: every view at every size, each a real picture.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-gallery-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_gallery_writes_every_view_at_both_sizes()
    {
        string pictures = Path.Combine(_dir, "gallery");
        var (exit, output) = XvfbRun.Run($"--gallery \"{pictures}\" --hidden-window", _dir, timeoutMs: 300_000);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        foreach (var view in GalleryViews.All)
            foreach (var (w, h) in GalleryDirector.Sizes)
            {
                string png = Path.Combine(pictures, GalleryDirector.FileName(view.Name, w, h));
                Assert.True(File.Exists(png), $"{png} is missing: {output}");
                var image = Raylib.LoadImage(png);
                try
                {
                    Assert.Equal((w, h), (image.Width, image.Height));
                    var distinct = new HashSet<int>();
                    // Every eighth pixel in each direction is enough to judge variety, and each
                    // colour is packed into one int for the set. A blank picture would give a
                    // count of 1.
                    for (int y = 0; y < h; y += 8)
                        for (int x = 0; x < w; x += 8)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            distinct.Add(c.R << 16 | c.G << 8 | c.B);
                        }
                    Assert.True(distinct.Count > 300, $"{png}: only {distinct.Count} distinct colours");
                }
                finally
                {
                    // The pixels live in native memory that the garbage collector does not free,
                    // so they are released even when an assertion throws.
                    Raylib.UnloadImage(image);
                }
            }
        // Catches stray pictures left over in the folder, such as one for a size that is not
        // listed.
        Assert.Equal(GalleryViews.All.Count * GalleryDirector.Sizes.Count, Directory.GetFiles(pictures, "*.png").Length);
    }
}
