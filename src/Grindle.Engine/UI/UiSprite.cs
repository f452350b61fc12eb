using System.Numerics;

namespace Grindle.Engine.UI;

/// <summary>
/// A rectangle of a <see cref="UiTexture"/> with a pivot and a nine-slice border (pixels of the texture:
/// left, bottom, right, top) that sliced images keep unstretched.
/// </summary>
public sealed class UiSprite
{
    public UiSprite(UiTexture texture, string? name = null)
        : this(texture, new Vector4(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, name) { }

    /// <param name="rect">x, y (from the texture's top left), width, height in pixels.</param>
    public UiSprite(UiTexture texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public UiTexture Texture { get; }
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top slice widths in texture pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite over a new opaque white texture (the HUD's plain gauge and panel sprite).</summary>
    public static UiSprite CreateWhite(string name, int size = 4) => new(UiTexture.White(name, size, size), name);
}
