/*
 * Checks that a Label reads the same whichever way its text is set: as a string, through
 * TrySetFormat, or through SetText with a span or an interpolated string. The tests start an
 * EngineFixture, take a label from NewLabel and compare its Text with TextSpan, string.Format or a
 * TextLayout. Number tests also open a CultureScope, so that output following the current culture
 * would show the wrong separators. TextVersion and reference equality tell whether a write counted
 * as a change.
 */
using System.Globalization;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

public sealed class LabelTextTests
{
    private static Label NewLabel(EngineFixture fx) =>
        RectTransform.Create("Line", Canvas.CreateScreenCanvas("HUD").Node).Node.AddComponent<Label>();

    /// <summary>
    /// Format, argument and expected text; a null expectation means TrySetFormat must return false.
    /// In "[{0,6}]" the three characters of -42 are padded on the left to six, and a negative width
    /// pads on the right.
    /// </summary>
    public static TheoryData<string, int, string?> Formats => new()
    {
        { "${0}", 1250, "$1250" },
        { "{0:N0} coins", 1250000, "1,250,000 coins" },
        { "{{0}} is {0}", 7, "{0} is 7" },
        { "[{0,6}]", -42, "[   -42]" },
        { "no number", 3, "no number" },
        { "{1}", 3, null },       // asks for a second argument
        { "{0", 3, null },        // broken
        { "{0:X}", 255, "FF" },
        { "[{0,-5}]", 12, "[12   ]" },
        { "{0} and {0:D3}", 4, "4 and 004" },  // the item twice
        { "}}{0}{{", 1, "}1{" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_format_reads_as_string_Format_and_a_broken_one_leaves_the_text(string format, int value, string? expected)
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        label.Text = "before";
        // Under this culture a formatter that ignored the invariant rule would write 1250000 as
        // "1.250.000".
        using var culture = new CultureScope();
        bool ok = label.TrySetFormat(format, value);
        Assert.Equal(expected is not null, ok);
        Assert.Equal(expected ?? "before", label.Text);
        // string.Format throws on the formats expected to fail, so the comparison is made for the
        // valid ones.
        if (expected is not null) Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, value), label.Text);
        Assert.Equal(expected ?? "before", label.TextSpan.ToString());
    }

    [Theory]
    [InlineData("hold {0}", "hold SPACE")]
    [InlineData("[{0,7}]", "[  SPACE]")]
    [InlineData("{0}", "SPACE")]
    public void A_format_takes_a_text_argument(string format, string expected)
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        Assert.True(label.TrySetFormat(format, "SPACE"));
        Assert.Equal(expected, label.Text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, "SPACE"), label.Text);
    }

    /// <summary>
    /// Covers holes of different types: int, float, decimal, char, string and span. With 0.## the
    /// amount 12.3456 rounds to 12.35, and a culture slip would show as "1,5" or "12,35".
    /// </summary>
    [Fact]
    public void Interpolated_texts_write_numbers_in_the_invariant_culture()
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        using var culture = new CultureScope();
        int held = 2;
        float kg = 1.5f;
        decimal amount = 12.3456m;
        string name = "Broom";
        char sign = '€';
        label.SetText($"{held}/{3} · {kg:0.0} KG · {amount:0.##} {sign} {name} {name.AsSpan(0, 2)}");
        Assert.Equal("2/3 · 1.5 KG · 12.35 € Broom Br", label.Text);
        // Longer than any buffer so far: it grows and keeps what was written before.
        string longName = new('x', 200);
        label.SetText($"{longName}{held}{longName}");
        Assert.Equal(longName + "2" + longName, label.Text);
    }

    [Fact]
    public void The_text_changes_only_when_it_reads_differently_and_a_read_string_is_kept()
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        label.SetText("Island 4 %");
        int version = label.TextVersion;
        var first = label.Text;
        Assert.Same(first, label.Text);
        // Formats to the same ten characters as the plain string before it, so neither the version
        // nor the cached string instance may change.
        label.SetText($"Island {4} %");
        Assert.Equal(version, label.TextVersion);
        Assert.Same(first, label.Text);
        label.SetText($"Island {5} %");
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("Island 5 %", label.Text);
        // Setting a string again takes over from the buffer, and the buffer back from the string.
        label.Text = "Done";
        Assert.Equal("Done", label.TextSpan.ToString());
        // These are the characters the label held before "Done". Comparing them with leftover
        // buffer content instead of the current text would miss the change.
        label.SetText("Island 5 %");
        Assert.Equal("Island 5 %", label.Text);
        label.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", label.Text);
        Assert.True(label.TextSpan.IsEmpty);
    }

    [Fact]
    public void A_copied_label_shows_the_text_without_sharing_the_buffer()
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        label.SetText($"{120} m");
        var copy = Node.Instantiate(label.Node, Vector3.Zero, Quaternion.Identity).GetComponent<Label>()!;
        Assert.Equal("120 m", copy.Text);
        copy.SetText($"{99} m");
        // This is the first read of Text on the source label, so a buffer shared with the copy
        // would show up here as altered characters.
        Assert.Equal("120 m", label.Text);
        Assert.Equal("99 m", copy.Text);
    }

    /// <summary>
    /// Widths are given in multiples of the font size, so the expected breaks don't depend on the
    /// label's default size. The trailing newline in "a\nb\n" opens an empty third line.
    /// </summary>
    [Theory]
    [InlineData("short", false, 0f, 1)]
    [InlineData("one two three four", true, 4f, 3)]   // "one two", "three", "four"
    [InlineData("a\nb\n", false, 0f, 3)]
    public void Layout_breaks_a_buffered_text_like_the_same_string(string text, bool wrap, float widthInSizes, int lines)
    {
        using var fx = new EngineFixture();
        var label = NewLabel(fx);
        var fromString = new TextLayout();
        var fromBuffer = new TextLayout();
        float width = widthInSizes * label.FontSize;
        fromString.Build(text, label.FontSize, false, wrap, width, 100f, 0.5f, 0.5f);
        label.SetText(text.AsSpan());
        fromBuffer.Build(label.TextSpan, label.FontSize, false, wrap, width, 100f, 0.5f, 0.5f);
        Assert.Equal(lines, fromBuffer.Lines.Count);
        Assert.Equal(fromString.Lines, fromBuffer.Lines);
    }

    /// <summary>A current culture that writes numbers the other way round (1.250,5), for the test's thread.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it holds the culture that was
        /// current before the swap.
        /// </summary>
        private readonly CultureInfo _was = CultureInfo.CurrentCulture;

        public CultureScope()
        {
            // InvariantCulture is read-only; its clone can be changed without touching the shared
            // instance.
            var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            c.NumberFormat.NumberDecimalSeparator = ",";
            c.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = c;
        }

        public void Dispose() => CultureInfo.CurrentCulture = _was;
    }
}
