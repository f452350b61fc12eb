using Grindle.Engine.Rendering;
namespace Grindle.Engine.UI;

/// <summary>
/// A small RGBA8 picture the UI draws from, kept on the CPU; the backend uploads it on first use and
/// again whenever <see cref="Version"/> changes. Sprites made at run time (plain white, rounded panels)
/// live here.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, 4 bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering (true) or nearest (false).</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads on a change.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, c);
        MarkChanged();
    }

    /// <summary>An opaque white texture of the given size.</summary>
    public static UiTexture White(string name, int width, int height)
    {
        var t = new UiTexture(name, width, height);
        t.Fill(Color.White);
        return t;
    }
}
