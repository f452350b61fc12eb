using System.Numerics;

namespace Grindle.Engine.UI;

/// <summary>
/// Breaks a label into lines and places them in its rectangle, in canvas units relative to the rectangle's
/// top-left corner (Y down). One instance is reused by the drawing each frame, so nothing allocates.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Start and Length index the text given to Build, so a line is readable only beside that same
    /// text.
    /// </summary>
    public readonly record struct Line(int Start, int Length, float Width, Vector2 Position);

    private readonly List<Line> _lines = new(16);

    public IReadOnlyList<Line> Lines => _lines;
    public float LineHeight { get; private set; }

    public void Build(ReadOnlySpan<char> text, float fontSize, bool bold, bool wrap, float maxWidth, float rectHeight, float hFactor, float vFactor)
    {
        _lines.Clear();
        var metrics = UiFonts.Metrics;
        LineHeight = fontSize * metrics.LineHeight;
        int start = 0;
        // Start may equal the length, so empty text or a trailing newline still yields an empty
        // line that counts towards the height.
        while (start <= text.Length)
        {
            int nl = text[start..].IndexOf('\n');
            if (nl >= 0) nl += start;
            int end = nl < 0 ? text.Length : nl;
            AddWrapped(text, start, end, fontSize, bold, wrap, maxWidth, metrics);
            if (nl < 0) break;
            start = nl + 1;
        }
        float total = _lines.Count * LineHeight;
        // With height 100, two lines of 20 and vFactor 0.5, y is 30; text taller than the
        // rectangle gives a negative y unless vFactor is 0.
        float y = (rectHeight - total) * vFactor;
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            _lines[i] = l with { Position = new Vector2((maxWidth - l.Width) * hFactor, y + i * LineHeight) };
        }
    }

    /// <summary>
    /// The font size to draw a label at under the player's text size <paramref name="scale"/>: the full
    /// <paramref name="baseSize"/> × scale where the text still fits its rectangle, else as much of the growth
    /// as fits (halving it up to four times), never below the authored size. Leaves the layout built at that size.
    /// </summary>
    public float FitFontSize(ReadOnlySpan<char> text, float baseSize, float scale, bool bold, bool wrap, float maxWidth, float rectHeight, float hFactor, float vFactor)
    {
        float size = baseSize * MathF.Max(scale, 1f);
        for (int step = 0; step < 5 && size > baseSize; step++)
        {
            Build(text, size, bold, wrap, maxWidth, rectHeight, hFactor, vFactor);
            if (Fits(maxWidth, rectHeight)) return size;
            size = step == 3 ? baseSize : baseSize + (size - baseSize) * 0.5f;
        }
        Build(text, baseSize, bold, wrap, maxWidth, rectHeight, hFactor, vFactor);
        return baseSize;
    }

    private bool Fits(float maxWidth, float rectHeight)
    {
        if (rectHeight > 0f && _lines.Count * LineHeight > rectHeight + 0.5f) return false;
        if (maxWidth > 0f)
            for (int i = 0; i < _lines.Count; i++)
                if (_lines[i].Width > maxWidth + 0.5f) return false;
        return true;
    }

    private void AddWrapped(ReadOnlySpan<char> text, int start, int end, float fontSize, bool bold, bool wrap, float maxWidth, IFontMetrics m)
    {
        if (!wrap || maxWidth <= 0f)
        {
            _lines.Add(new Line(start, end - start, m.MeasureWidth(text.Slice(start, end - start), fontSize, bold), default));
            return;
        }
        int lineStart = start;
        while (true)
        {
            float w = m.MeasureWidth(text[lineStart..end], fontSize, bold);
            if (w <= maxWidth)
            {
                _lines.Add(new Line(lineStart, end - lineStart, w, default));
                return;
            }
            // The last space that still fits ends the line; a single word too long stays whole.
            int cut = -1;
            // Starting one past lineStart keeps every cut beyond it, so each pass consumes text.
            // With unit-wide characters and maxWidth 5, "aa bb cc" cuts at 5, leaving "cc".
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (m.MeasureWidth(text[lineStart..i], fontSize, bold) > maxWidth) break;
                cut = i;
            }
            if (cut < 0)
            {
                int next = text[(lineStart + 1)..end].IndexOf(' ');
                if (next >= 0) next += lineStart + 1;
                if (next < 0)
                {
                    _lines.Add(new Line(lineStart, end - lineStart, w, default));
                    return;
                }
                cut = next;
            }
            _lines.Add(new Line(lineStart, cut - lineStart, m.MeasureWidth(text[lineStart..cut], fontSize, bold), default));
            // Skips just the space at the cut; further spaces in a run open the next line.
            lineStart = cut + 1;
        }
    }
}
