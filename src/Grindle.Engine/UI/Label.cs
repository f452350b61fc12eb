namespace Grindle.Engine.UI;

/// <summary>
/// Plain text in the rectangle — no markup: every character is drawn as written. Lines break at '\n' and,
/// with <see cref="WordWrap"/>, at spaces to fit the width; text may overflow the rectangle's height.
/// </summary>
public sealed class Label : Graphic
{
    public enum TextAlignment
    {
        TopLeft, Top, TopRight,
        Left, Center, Right,
        BottomLeft, Bottom, BottomRight,
    }

    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Horizontal placement factor: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalFactor => ((int)Alignment % 3) * 0.5f;

    /// <summary>Vertical placement factor: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalFactor => ((int)Alignment / 3) * 0.5f;

    /// <summary>Width of the text's widest line at the label's size, in canvas units (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            float best = 0f;
            var s = Text.AsSpan();
            while (true)
            {
                int nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                best = MathF.Max(best, UiFonts.Metrics.MeasureWidth(line, FontSize, Bold));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return best;
        }
    }
}
