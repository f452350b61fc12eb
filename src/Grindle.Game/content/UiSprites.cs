using System.Numerics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Content;

/// <summary>Sprites the HUD is drawn with, made at run time from small textures.</summary>
public static class UiSprites
{
    /// <summary>A white rounded rectangle for sliced panels and buttons (corner radius <paramref name="radius"/> px).</summary>
    public static UiSprite Rounded(string name, int radius = 16)
    {
        int n = radius * 3;
        var tex = new UiTexture(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, n - radius), cy = Math.Clamp(y + 0.5f, radius, n - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.MarkChanged();
        return new UiSprite(tex, new Vector4(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius), name);
    }

    /// <summary>A white ring with a dot: the crosshair.</summary>
    public static UiSprite Crosshair(string name, int size = 32)
    {
        var tex = new UiTexture(name, size, size);
        float c = size / 2f, ring = size * 0.38f, width = size * 0.07f, dot = size * 0.08f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = MathF.Max(Math.Clamp(width - MathF.Abs(d - ring) + 0.5f, 0f, 1f), Math.Clamp(dot - d + 0.5f, 0f, 1f));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.MarkChanged();
        return new UiSprite(tex, new Vector4(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, name);
    }

    /// <summary>
    /// A white coin: a filled disc with a slightly darker rim band and a soft one-texel edge, drawn large
    /// (<paramref name="size"/> px) so it stays crisp when shown smaller. Tinted by the image colour.
    /// </summary>
    public static UiSprite Coin(string name, int size = 96)
    {
        var tex = new UiTexture(name, size, size);
        float c = size / 2f, r = size / 2f - 1f, rim = size * 0.085f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                float band = Math.Clamp(d - (r - rim) + 0.5f, 0f, 1f);
                float v = 1f - 0.22f * band;
                tex.SetPixel(x, y, new Color(v, v, v, a));
            }
        tex.MarkChanged();
        return new UiSprite(tex, new Vector4(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, name);
    }
}
