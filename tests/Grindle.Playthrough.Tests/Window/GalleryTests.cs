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
        var (exit, output) = XvfbRun.Run($"--gallery \"{pictures}\" --hidden-window", _dir, timeoutMs: 1_200_000);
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
                    Raylib.UnloadImage(image);
                }
            }
        Assert.Equal(GalleryViews.All.Count * GalleryDirector.Sizes.Count, Directory.GetFiles(pictures, "*.png").Length);
        HudTextReadsOverTheGround(pictures);
    }

    /// <summary>
    /// Every HUD text plate in every picture, as drawn over whatever ground lay behind it: the text against
    /// the lightest of the plate's own pixels beside the text keeps the WCAG contrast of 4.5:1 or more.
    /// </summary>
    private static void HudTextReadsOverTheGround(string pictures)
    {
        var lines = File.ReadAllLines(Path.Combine(pictures, GalleryPlates.FileName));
        Assert.True(lines.Length >= GalleryViews.All.Count * GalleryDirector.Sizes.Count, $"{lines.Length} plates listed");
        var images = new Dictionary<string, Raylib_cs.Image>();
        try
        {
            foreach (var line in lines)
            {
                var f = line.Split('\t');
                string file = f[0];
                var v = f.Skip(1).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                if (!images.TryGetValue(file, out var image)) images[file] = image = Raylib.LoadImage(Path.Combine(pictures, file));
                float lightest = LightestBeside(image, v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
                float text = Luminance(v[4], v[5], v[6]);
                float ratio = (MathF.Max(text, lightest) + 0.05f) / (MathF.Min(text, lightest) + 0.05f);
                Assert.True(ratio >= 4.5f, $"{file}: the plate at ({v[0]:0}, {v[1]:0}) {v[2]:0}×{v[3]:0} gives its text {ratio:0.0}:1");
            }
        }
        finally
        {
            foreach (var image in images.Values) Raylib.UnloadImage(image);
        }
    }

    // The plate's pixels in two bands beside the text (its left and right tenth, the middle half of its
    // height, clear of the rounded corners), less any that are the text's own colour: the light end (90th
    // percentile, so a few edge pixels blended with a letter do not count) of the plate over the ground.
    private static float LightestBeside(Raylib_cs.Image image, float x, float y, float w, float h, float r, float g, float b)
    {
        var seen = new List<float>();
        int y0 = (int)(y + h * 0.25f), y1 = (int)(y + h * 0.75f);
        foreach (var (a, e) in new[] { (x + 3f, x + MathF.Max(w * 0.1f, 4f)), (x + w - MathF.Max(w * 0.1f, 4f), x + w - 3f) })
            for (int py = Math.Max(y0, 0); py < Math.Min(y1, image.Height); py++)
                for (int px = Math.Max((int)a, 0); px < Math.Min((int)e, image.Width); px++)
                {
                    var c = Raylib.GetImageColor(image, px, py);
                    float cr = c.R / 255f, cg = c.G / 255f, cb = c.B / 255f;
                    if ((cr - r) * (cr - r) + (cg - g) * (cg - g) + (cb - b) * (cb - b) < 0.12f) continue;
                    seen.Add(Luminance(cr, cg, cb));
                }
        if (seen.Count == 0) return 0f;
        seen.Sort();
        return seen[(int)(seen.Count * 0.9f)];
    }

    private static float Luminance(float r, float g, float b) => 0.2126f * Lin(r) + 0.7152f * Lin(g) + 0.0722f * Lin(b);

    private static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
