using System.Text;

namespace Grindle.Engine.UI;

/// <summary>
/// A one-argument composite format ("${0}", "hold {0}", "{0,6:N0} coins") parsed once for
/// <see cref="Label.TrySetFormat{T}(string, T)"/>. A format whose only item is argument 0, used at most once,
/// is kept as the text before it, the item's alignment and format, and the text after it, so writing it
/// never goes through the runtime's generic formatting (which, not yet optimised, boxes the number);
/// anything else valid is written with the parsed <see cref="CompositeFormat"/>.
/// </summary>
internal sealed class LabelFormat
{
    private LabelFormat(CompositeFormat composite) => Composite = composite;

    public CompositeFormat Composite { get; }
    public bool Simple { get; private set; }
    public string Before { get; private set; } = "";
    public string After { get; private set; } = "";
    public bool HasItem { get; private set; }
    public int Alignment { get; private set; }
    public string? ItemFormat { get; private set; }

    /// <summary>The parsed format, or none when it is broken or asks for more than one argument.</summary>
    public static LabelFormat? Parse(string format)
    {
        CompositeFormat composite;
        try
        {
            composite = CompositeFormat.Parse(format);
        }
        catch (FormatException)
        {
            return null;
        }
        if (composite.MinimumArgumentCount > 1) return null;
        var f = new LabelFormat(composite);
        f.ParseSimple(format);
        return f;
    }

    private void ParseSimple(string s)
    {
        var before = new StringBuilder();
        var after = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var into = HasItem ? after : before;
            if ((c == '{' || c == '}') && i + 1 < s.Length && s[i + 1] == c)
            {
                into.Append(c);
                i++;
                continue;
            }
            if (c != '{')
            {
                into.Append(c);
                continue;
            }
            int close = s.IndexOf('}', i + 1);
            if (HasItem || close < 0 || !ParseItem(s.AsSpan(i + 1, close - i - 1))) return;
            HasItem = true;
            i = close;
        }
        Before = before.ToString();
        After = after.ToString();
        Simple = true;
    }

    // "0", "0,-6", "0:N0", "0,6:0.##" — nothing the simple path might read differently.
    private bool ParseItem(ReadOnlySpan<char> item)
    {
        if (item.IndexOfAny('{', ' ') >= 0 || item.Length == 0 || item[0] != '0') return false;
        item = item[1..];
        int colon = item.IndexOf(':');
        var align = colon < 0 ? item : item[..colon];
        if (!align.IsEmpty)
        {
            if (align[0] != ',' || !int.TryParse(align[1..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int a)) return false;
            Alignment = a;
        }
        if (colon >= 0) ItemFormat = item[(colon + 1)..].ToString();
        return true;
    }
}
