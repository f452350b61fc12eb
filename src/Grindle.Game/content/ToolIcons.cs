/*
 * Paints square shop icons texel by texel on the CPU: a tool's side view scaled from its
 * ToolModels.Look, and a fixed padlock. Each drawing method starts from a clear texture, lays
 * shapes down with y growing downward, marks the texture changed after the last write and wraps it
 * in a sprite. Rect handles the rounding and clipping for both.
 */
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Content;

/// <summary>
/// Shop pictures drawn in code, once: a tool seen from the side, made from the same dimensions and colours
/// as its model (handle up, head across, bristles below), and a padlock for tools not for sale.
/// </summary>
public static class ToolIcons
{
    public const int Size = 128;
    private static readonly Color Handle = new(0.55f, 0.38f, 0.22f, 1f);

    public static UiSprite Draw(string name, ToolModels.Look look)
    {
        var tex = new UiTexture("Icon " + name, Size, Size);
        tex.Fill(Color.Clear);
        float handle = MathF.Max(look.HandleLength, 0.05f);
        float tall = handle + look.Head.Y + look.Bristle;
        // The tighter axis sets the scale, leaving 8 texels of margin per side. The broom is 0.7
        // wide and 1.32 tall, so 112 / 1.32, about 85 texels per unit, wins over 160.
        float scale = MathF.Min((Size - 16) / look.Head.X, (Size - 16) / tall);
        float headW = look.Head.X * scale, headH = MathF.Max(look.Head.Y * scale, 6f), bristle = MathF.Max(look.Bristle * scale, 4f);
        float handleW = MathF.Max(look.HandleRadius * 2f * scale, 5f), handleH = handle * scale;
        // Summed after the minimum sizes are applied, so the picture stays centred even when a
        // thin part was thickened.
        float total = handleH + headH + bristle;
        float top = (Size - total) * 0.5f, cx = Size * 0.5f;
        Rect(tex, cx - handleW * 0.5f, top, handleW, handleH, Handle);
        Rect(tex, cx - headW * 0.5f, top + handleH, headW, headH, look.HeadColor);
        // Bristles as a row of tufts, so the picture reads as a brush even when small.
        float tuft = MathF.Max(headW / 9f, 3f);
        for (float x = cx - headW * 0.5f + 1f; x < cx + headW * 0.5f - 1f; x += tuft)
            Rect(tex, x, top + handleH + headH, tuft * 0.7f, bristle, look.BristleColor);
        tex.MarkChanged();
        return new UiSprite(tex, name + " Icon");
    }

    public static UiSprite Padlock()
    {
        var tex = new UiTexture("Icon Locked", Size, Size);
        tex.Fill(Color.Clear);
        var c = new Color(0.85f, 0.85f, 0.88f, 1f);
        float cx = Size * 0.5f, cy = Size * 0.42f, r = 24f, w = 8f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Keeps the upper half of a ring, 20 to 28 texels from the centre, as the shackle.
                if (dy < 0f && MathF.Abs(d - r) < w * 0.5f) tex.SetPixel(x, y, c);
            }
        for (int y = (int)cy; y < (int)cy + 4; y++)
        {
            tex.SetPixel((int)(cx - r), y, c);
            tex.SetPixel((int)(cx + r) - 1, y, c);
        }
        Rect(tex, cx - r - w * 0.5f, cy, w, 6f, c);
        Rect(tex, cx + r - w * 0.5f, cy, w, 6f, c);
        Rect(tex, cx - 36f, cy + 4f, 72f, 52f, c);
        // The keyhole goes last because it overwrites the body.
        Rect(tex, cx - 5f, cy + 20f, 10f, 18f, new Color(0.25f, 0.25f, 0.3f, 1f));
        tex.MarkChanged();
        return new UiSprite(tex, "Locked Icon");
    }

    private static void Rect(UiTexture tex, float x, float y, float w, float h, Color c)
    {
        // Rounding both edges, not the size, lets rectangles that share an edge meet without a gap
        // or overlap.
        int x0 = Math.Max((int)MathF.Round(x), 0), y0 = Math.Max((int)MathF.Round(y), 0);
        int x1 = Math.Min((int)MathF.Round(x + w), Size), y1 = Math.Min((int)MathF.Round(y + h), Size);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++) tex.SetPixel(xx, yy, c);
    }
}
