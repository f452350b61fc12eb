using System.Globalization;
using System.Text;

namespace Grindle.Economy;

/// <summary>
/// The stored text of owned tools: decimal indices in ascending order joined by "," (e.g. 0,1,2). Reading
/// keeps every piece that is a whole number of 0 or more; tool 0 is always owned whatever the text says.
/// </summary>
public static class ShopOwnership
{
    /// <summary>Longest stored text read; anything longer is damage, not a list of a handful of tools.</summary>
    public const int MaxStoredLength = 4096;

    /// <summary>
    /// Fills <paramref name="owned"/> from the stored text. Indices past this scene's tool list are kept too:
    /// they are the player's tools from a scene with a longer list. Returns false when anything had to be skipped.
    /// </summary>
    public static bool Parse(string? text, HashSet<int> owned)
    {
        owned.Clear();
        owned.Add(0);
        if (string.IsNullOrEmpty(text)) return false; // our own writer always stores at least "0"
        if (text.Length > MaxStoredLength) return false;
        bool clean = true;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0
                || !owned.Add(index) && index != 0)
            {
                clean = false;
            }
        }
        return clean;
    }

    /// <summary>The stored form: ascending, decimal, joined by "," with no blanks.</summary>
    public static string Format(IEnumerable<int> owned)
    {
        var list = new List<int>(owned);
        list.Sort();
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
