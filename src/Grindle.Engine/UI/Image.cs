namespace Grindle.Engine.UI;

/// <summary>
/// A sprite (or plain colour without one) in the rectangle: stretched, nine-sliced by the sprite's border,
/// or filled to <see cref="FillAmount"/> along <see cref="FillMethod"/> from <see cref="FillOrigin"/>.
/// </summary>
public sealed class Image : Graphic
{
    public enum ImageType { Simple = 0, Sliced = 1, Filled = 3 }

    public enum FillMethods { Horizontal = 0, Vertical = 1 }

    /// <summary>Where a fill starts: bottom (vertical) or left (horizontal) for 0, top or right for 1.</summary>
    public enum FillOrigins { BottomOrLeft = 0, TopOrRight = 1 }

    public UiSprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethods FillMethod { get; set; } = FillMethods.Vertical;
    public FillOrigins FillOrigin { get; set; } = FillOrigins.BottomOrLeft;

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Scales the sliced border's on-screen size (1 = one texture pixel per canvas unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>
    /// The visible part of the rectangle as fractions (x0, y0, x1, y1) of it, Y up: the whole rectangle
    /// unless filled.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1) VisibleFraction()
    {
        if (Type != ImageType.Filled) return (0f, 0f, 1f, 1f);
        float f = _fillAmount;
        bool fromStart = FillOrigin == FillOrigins.BottomOrLeft;
        return FillMethod == FillMethods.Vertical
            ? (fromStart ? (0f, 0f, 1f, f) : (0f, 1f - f, 1f, 1f))
            : (fromStart ? (0f, 0f, f, 1f) : (1f - f, 0f, 1f, 1f));
    }
}
