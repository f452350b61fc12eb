using System.Globalization;
using System.Runtime.CompilerServices;

namespace Grindle.Engine.UI;

/// <summary>
/// Writes an interpolated text into a label's scratch buffer (numbers and other values with the invariant
/// culture) for <see cref="Label.SetText(ref LabelTextWriter)"/>; the buffer grows when a text is longer than
/// any before, so a label that keeps changing stops allocating once warm.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelTextWriter
{
    private readonly Label _label;
    private Span<char> _buffer;
    private int _pos;

    public LabelTextWriter(int literalLength, int formattedCount, Label label)
    {
        _label = label;
        int guess = literalLength + formattedCount * 11;
        if (label.Scratch.Length < guess) label.GrowScratch(guess);
        _buffer = label.Scratch;
        _pos = 0;
    }

    internal readonly ReadOnlySpan<char> Written => _buffer[.._pos];

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(scoped ReadOnlySpan<char> value)
    {
        while (!value.TryCopyTo(_buffer[_pos..])) Grow(_pos + value.Length);
        _pos += value.Length;
    }

    public void AppendFormatted(char value)
    {
        if (_pos == _buffer.Length) Grow(_pos + 1);
        _buffer[_pos++] = value;
    }

    // The numbers the HUD shows go through a constrained call, which never boxes, even in unoptimised code.
    public void AppendFormatted(int value) => Write(value, null);

    public void AppendFormatted(int value, string? format) => Write(value, format);

    public void AppendFormatted(long value) => Write(value, null);

    public void AppendFormatted(long value, string? format) => Write(value, format);

    public void AppendFormatted(float value) => Write(value, null);

    public void AppendFormatted(float value, string? format) => Write(value, format);

    public void AppendFormatted(double value) => Write(value, null);

    public void AppendFormatted(double value, string? format) => Write(value, format);

    public void AppendFormatted(decimal value) => Write(value, null);

    public void AppendFormatted(decimal value, string? format) => Write(value, format);

    private void Write<T>(T value, string? format) where T : ISpanFormattable
    {
        int n;
        while (!value.TryFormat(_buffer[_pos..], out n, format, CultureInfo.InvariantCulture)) Grow(_buffer.Length + 1);
        _pos += n;
    }

    // Anything else. Optimised from the first call: unoptimised code would box a number for the interface checks, and a
    // label that changes now and then may never run often enough to be recompiled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        // Optimised, the casts on a value type are a constrained call, not a box.
        if (value is ISpanFormattable)
        {
            int n;
            while (!((ISpanFormattable)value).TryFormat(_buffer[_pos..], out n, format, CultureInfo.InvariantCulture)) Grow(_buffer.Length + 1);
            _pos += n;
        }
        else if (value is IFormattable)
        {
            AppendFormatted(((IFormattable)value).ToString(format, CultureInfo.InvariantCulture));
        }
        else
        {
            AppendFormatted(value?.ToString());
        }
    }

    private void Grow(int atLeast)
    {
        // The label keeps what was written so far when its scratch buffer is replaced.
        _label.GrowScratch(atLeast);
        _buffer = _label.Scratch;
    }
}
