using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Plain text in the rectangle — no markup: every character is drawn as written. Lines break at '\n' and,
/// with <see cref="WordWrap"/>, at spaces to fit the width; text may overflow the rectangle's height.
/// A text that changes often (a count-up, a fill bar) is written with <see cref="SetText(ReadOnlySpan{char})"/>
/// or its formatting forms into the label's own character buffer, so changing it makes no string; drawing
/// and layout read <see cref="TextSpan"/>, and <see cref="Text"/> makes the string only when asked for.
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

    // The text is either a string (_text, set through Text) or the first _length chars of _chars (set from
    // a span); _text is then null until someone reads Text, and is kept until the text changes.
    private string? _text = "";
    // Room for a short text from the start: a label first written from a span in play (a key hint on a
    // button that first shows mid-game, "click SHOP or press Left Shift") made its buffer then.
    private const int FirstRoom = 48;
    private char[] _chars = new char[FirstRoom];
    private int _length;
    private bool _inBuffer;
    // Where the formatting forms write before comparing with what is shown.
    private char[] _scratch = Array.Empty<char>();
    private string? _formatSource;
    private LabelFormat? _format;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (!_inBuffer && ReferenceEquals(value, _text)) return;
            _text = value;
            _inBuffer = false;
            TextVersion++;
        }
    }

    /// <summary>The text as drawn, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _inBuffer ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Goes up every time the text changes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's buffer; nothing changes when it reads the same,
    /// and nothing is allocated once the buffer has held a text this long.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(FirstRoom, _chars.Length * 2))];
        text.CopyTo(_chars);
        _length = text.Length;
        _inBuffer = true;
        _text = null;
        TextVersion++;
    }

    /// <summary>Shows an interpolated text (numbers written with the invariant culture) without making a string.</summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref LabelTextWriter text) => SetText(text.Written);

    /// <summary>
    /// Shows <c>string.Format(InvariantCulture, format, arg)</c> without making a string (the parsed format is
    /// kept while the same format is passed). False, and the text unchanged, when the format is broken or
    /// asks for more than one argument.
    /// </summary>
    public bool TrySetFormat<T>(string format, T arg) where T : ISpanFormattable
    {
        var f = FormatOf(format);
        if (f is null) return false;
        if (!f.Simple) return WriteComposite(f.Composite, arg);
        int n = Literal(f.Before, 0);
        if (f.HasItem)
        {
            int written;
            while (!arg.TryFormat(_scratch.AsSpan(n), out written, f.ItemFormat, CultureInfo.InvariantCulture)) GrowScratch(_scratch.Length + 1);
            n = Align(n, written, f.Alignment);
        }
        n = Literal(f.After, n);
        SetText(_scratch.AsSpan(0, n));
        return true;
    }

    /// <summary><see cref="TrySetFormat{T}(string, T)"/> with a text for the argument.</summary>
    public bool TrySetFormat(string format, string arg)
    {
        var f = FormatOf(format);
        if (f is null) return false;
        if (!f.Simple) return WriteComposite(f.Composite, arg);
        int n = Literal(f.Before, 0);
        if (f.HasItem) n = Align(n, Literal(arg, n) - n, f.Alignment);
        n = Literal(f.After, n);
        SetText(_scratch.AsSpan(0, n));
        return true;
    }

    private LabelFormat? FormatOf(string format)
    {
        if (ReferenceEquals(format, _formatSource)) return _format;
        _formatSource = format;
        _format = LabelFormat.Parse(format);
        return _format;
    }

    private bool WriteComposite<T>(CompositeFormat format, T arg)
    {
        int n;
        while (!_scratch.AsSpan().TryWrite(CultureInfo.InvariantCulture, format, out n, arg)) GrowScratch(_scratch.Length + 1);
        SetText(_scratch.AsSpan(0, n));
        return true;
    }

    // Copies text into the scratch buffer at `at`; returns the end.
    private int Literal(string text, int at)
    {
        if (_scratch.Length < at + text.Length) GrowScratch(at + text.Length);
        text.CopyTo(_scratch.AsSpan(at));
        return at + text.Length;
    }

    // Pads the item written at [start, start + length) to the alignment's width (right-aligned when positive).
    private int Align(int start, int length, int alignment)
    {
        int width = Math.Abs(alignment);
        if (length >= width) return start + length;
        int pad = width - length;
        if (_scratch.Length < start + width) GrowScratch(start + width);
        var s = _scratch.AsSpan(start, width);
        if (alignment > 0)
        {
            s[..length].CopyTo(s[pad..]);
            s[..pad].Fill(' ');
        }
        else
        {
            s[length..].Fill(' ');
        }
        return start + width;
    }

    internal Span<char> Scratch => _scratch;

    internal void GrowScratch(int atLeast) =>
        Array.Resize(ref _scratch, Math.Max(atLeast, Math.Max(32, _scratch.Length * 2)));

    public float FontSize { get; set; } = 32f;

    /// <summary>The size the player's text size asks for (<see cref="FontSize"/> times it); drawing takes as much of it as the rectangle holds.</summary>
    public float DrawnFontSize => FontSize * UiTextScale.Current;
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
            var s = TextSpan;
            while (true)
            {
                int nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                best = MathF.Max(best, UiFonts.Metrics.MeasureWidth(line, DrawnFontSize, Bold));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return best;
        }
    }

    // The copy shows the source's text but never shares its buffers.
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var from = (Label)source;
        _chars = new char[FirstRoom];
        _scratch = Array.Empty<char>();
        _inBuffer = false;
        _length = 0;
        _formatSource = null;
        _format = null;
        _text = from.Text;
    }
}
