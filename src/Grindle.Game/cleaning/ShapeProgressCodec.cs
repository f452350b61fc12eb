using System.Globalization;

namespace Grindle.Cleaning;

/// <summary>
/// How completed islands are stored: their indices, comma-separated ("0,3,5"). Reading skips what does
/// not name an island of the current layout, so a damaged or foreign value restores nothing wrong.
/// </summary>
internal static class ShapeProgressCodec
{
    public static string Encode(CleanShapeSystem.Island[] islands, int count)
    {
        // Written into a buffer (an index and its comma take at most 12 chars), so the value is the only string made.
        int most = Math.Max(count, 0) * 12;
        Span<char> text = most <= 4096 ? stackalloc char[most] : new char[most];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (!islands[i].completed) continue;
            if (n > 0) text[n++] = ',';
            i.TryFormat(text[n..], out int written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        return n == 0 ? "" : new string(text[..n]);
    }

    /// <summary>The stored indices in order that lie in 0..<paramref name="count"/>−1 (duplicates kept; the caller skips done islands).</summary>
    public static List<int> Decode(string? value, int count) => Decode(value, count, out _);

    /// <summary>As <see cref="Decode(string?, int)"/>; <paramref name="damaged"/> tells whether anything was dropped
    /// or the text is not as the game writes it (a text the game wrote reads back whole).</summary>
    public static List<int> Decode(string? value, int count, out bool damaged)
    {
        var result = new List<int>();
        damaged = false;
        if (string.IsNullOrEmpty(value)) return result;
        int last = -1;
        foreach (var piece in value.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i >= count
                || piece.Length > 1 && piece[0] == '0')
            {
                damaged = true;
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out i) && i >= 0 && i < count) result.Add(i);
                continue;
            }
            // The game writes each index once, in ascending order.
            if (i <= last) damaged = true;
            last = i;
            result.Add(i);
        }
        return result;
    }
}
