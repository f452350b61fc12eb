namespace Grindle.Engine.UI;

/// <summary>Text measuring for layout; the backend installs the real font's metrics, tests use the approximation.</summary>
public interface IFontMetrics
{
    /// <summary>Width in the text's own units (canvas units at <paramref name="fontSize"/>).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines as a factor of the font size.</summary>
    float LineHeight { get; }
}
