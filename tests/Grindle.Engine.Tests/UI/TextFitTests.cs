using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

public sealed class TextFitTests
{
    public enum Growth { Full, Some, None }

    /// <summary>Text in a box (width, height, wrapping) at a player's scale over the authored 30: how much of the growth it gets.</summary>
    public static TheoryData<string, float, float, bool, float, Growth> Boxes => new()
    {
        { "OK", 400f, 200f, true, 1.5f, Growth.Full },
        { "A longer line of text that wraps", 300f, 80f, true, 1f, Growth.None },
        { "Two words", 260f, 40f, false, 1.5f, Growth.Some },
        { "Clean the mud, turn it into sand bottles and sell them", 400f, 120f, true, 1.5f, Growth.Some },
        { "Far too long for this box at any size", 60f, 10f, false, 1.5f, Growth.None },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Grown_text_keeps_inside_its_box_and_never_shrinks_below_its_size(string text, float w, float h, bool wrap, float scale, Growth growth)
    {
        var layout = new TextLayout();
        float size = layout.FitFontSize(text, 30f, scale, false, wrap, w, h, 0f, 0f);

        switch (growth)
        {
            case Growth.Full: Assert.Equal(30f * scale, size, 3); break;
            case Growth.None: Assert.Equal(30f, size); break;
            default: Assert.InRange(size, 30.01f, 30f * scale - 0.01f); break;
        }
        // The layout left behind is the one for the size chosen, and a grown text stays inside its box.
        Assert.Equal(size * UiFonts.Metrics.LineHeight, layout.LineHeight, 3);
        if (size > 30f)
        {
            Assert.True(layout.Lines.Count * layout.LineHeight <= h + 0.5f, $"{size}: {layout.Lines.Count} lines of {layout.LineHeight}");
            Assert.All(layout.Lines, l => Assert.True(l.Width <= w + 0.5f));
        }
    }
}
