using System.Globalization;

namespace Grindle.Engine.Core;

/// <summary>
/// A line of text put together in one reused buffer, for lines that come again and again (a log line per ad
/// impression): numbers are written with the invariant culture straight into the buffer, and
/// <see cref="Logger.Write(LogLevel, ReadOnlySpan{char}, string?)"/> takes <see cref="Text"/> without a string.
/// A line longer than the buffer sets <see cref="Overflowed"/>; the caller then makes its string as usual.
/// </summary>
public sealed class LineBuffer
{
    private readonly char[] _chars;
    private int _length;

    public LineBuffer(int capacity = Logger.RecentLineChars) => _chars = new char[capacity];

    public bool Overflowed { get; private set; }

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public LineBuffer Clear()
    {
        _length = 0;
        Overflowed = false;
        return this;
    }

    public LineBuffer Append(ReadOnlySpan<char> text)
    {
        if (Overflowed || !text.TryCopyTo(_chars.AsSpan(_length))) Overflowed = true;
        else _length += text.Length;
        return this;
    }

    public LineBuffer Append(string? text) => Append(text.AsSpan());

    public LineBuffer Append(int value)
    {
        if (Overflowed || !value.TryFormat(_chars.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture)) Overflowed = true;
        else _length += n;
        return this;
    }

    // Typed overloads rather than one generic: a generic formatting path boxes each number until it is
    // recompiled, and a line that comes twice a minute never gets that far.
    public LineBuffer Append(double value, string format)
    {
        if (Overflowed || !value.TryFormat(_chars.AsSpan(_length), out int n, format, CultureInfo.InvariantCulture)) Overflowed = true;
        else _length += n;
        return this;
    }
}
