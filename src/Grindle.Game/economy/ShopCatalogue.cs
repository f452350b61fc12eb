using System.Globalization;
using Grindle.Cleaning;

namespace Grindle.Economy;

/// <summary>
/// The shop's card records made from the tool table (<see cref="ToolCatalogue"/>), and the words it uses for a
/// tool: the four stat lines computed live from a tool's own parameters (so the card never disagrees with the
/// tool in hand).
/// </summary>
public static class ShopCatalogue
{
    public const string Dash = "—";

    /// <summary>Fresh records of the game's own tool table on every call, in display order.</summary>
    public static List<ShopItemCard> BuildDefaultCardData() => BuildCardData(ToolCatalogue.DefaultRows);

    /// <summary>A fresh card record per table row, in order; a locked row's card names no tool.</summary>
    public static List<ShopItemCard> BuildCardData(IReadOnlyList<ToolRow> rows)
    {
        var cards = new List<ShopItemCard>(rows.Count);
        int tool = 0;
        foreach (var row in rows)
        {
            bool locked = row.Locked || row.Look is null;
            var s = row.Stats;
            cards.Add(MakeCard(row.Name, row.Description, row.Price, locked ? -1 : tool++, locked, s.Width, s.Reach, s.Container, s.Where));
        }
        return cards;
    }

    public static ShopItemCard MakeCard(string name, string description, int price, int toolIndex, bool dummy,
        string width, string reach, string container, string where) => new()
        {
            itemName = name,
            description = description,
            price = price,
            toolIndex = toolIndex,
            isDummy = dummy,
            specWidth = width,
            specReach = reach,
            specContainer = container,
            specWhere = where,
        };

    /// <summary>The four stat lines of a tool, from its parameters.</summary>
    public static void BuildLiveSpecs(CleanToolSlot slot, string[] into)
    {
        Span<char> line = stackalloc char[MaxLiveSpecLength];
        for (int i = 0; i < 4; i++)
            into[i] = TryWriteLiveSpec(slot, i, line, out int n) ? new string(line[..n]) : Dash;
    }

    /// <summary>Longest stat line the live form writes with sane tool values; a line that does not fit is reported as not written.</summary>
    public const int MaxLiveSpecLength = 96;

    /// <summary>
    /// Writes stat line <paramref name="line"/> (0–3) of a tool into <paramref name="into"/> without making a
    /// string (the shop's detail panel shows them straight from here). False when it does not fit.
    /// </summary>
    public static bool TryWriteLiveSpec(CleanToolSlot slot, int line, Span<char> into, out int written)
    {
        // Piece by piece rather than interpolated: until the runtime has optimised it, an interpolated number
        // is boxed for its interface checks, and the panel changes too rarely to be optimised soon.
        var c = CultureInfo.CurrentCulture;
        int n = 0;
        bool ok;
        switch (line)
        {
            case 0:
                float width = MathF.Max(slot.brushWorldRadius, 0.08f) * 2f * 100f;
                ok = Put(into, ref n, "SPAN  ") && Put(into, ref n, width, "0.#", c) && Put(into, ref n, " cm clean width");
                break;
            case 1:
                int carry = Math.Max(slot.maxCarryCoils, 0);
                ok = Put(into, ref n, "PICK  ") && Put(into, ref n, carry, c) && Put(into, ref n, slot.maxCarryCoils == 1 ? " sand coil" : " sand coils");
                break;
            case 2:
                float pace = Math.Clamp(slot.cleanMoveSpeedMult, 0f, 1f);
                ok = Put(into, ref n, "CLEAN RUN  ") && Put(into, ref n, RunFeelLabel(slot.cleanMoveSpeedMult)) && Put(into, ref n, " (")
                    && Put(into, ref n, pace * 100f, "0", c) && Put(into, ref n, "%)");
                break;
            case 3:
                ok = Put(into, ref n, "SWEEP  ") && Put(into, ref n, SweepFeelLabel(slot.freshDiscsToFill)) && Put(into, ref n, " · ")
                    && Put(into, ref n, MathF.Max(slot.sandCapacityKg, 0.1f), "0.#", c) && Put(into, ref n, " kg bar");
                break;
            default:
                ok = false;
                break;
        }
        written = ok ? n : 0;
        return ok;
    }

    private static bool Put(Span<char> into, ref int at, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(into[at..])) return false;
        at += text.Length;
        return true;
    }

    private static bool Put(Span<char> into, ref int at, float value, string format, CultureInfo culture)
    {
        if (!value.TryFormat(into[at..], out int n, format, culture)) return false;
        at += n;
        return true;
    }

    private static bool Put(Span<char> into, ref int at, int value, CultureInfo culture)
    {
        if (!value.TryFormat(into[at..], out int n, default, culture)) return false;
        at += n;
        return true;
    }

    /// <summary>The card's own four lines, in order.</summary>
    public static void CardSpecs(ShopItemCard card, string[] into)
    {
        into[0] = card.specWidth;
        into[1] = card.specReach;
        into[2] = card.specContainer;
        into[3] = card.specWhere;
    }

    public static string RunFeelLabel(float mult) =>
        mult >= 0.95f ? "Full pace" : mult >= 0.7f ? "Steady" : mult >= 0.5f ? "Heavy" : "Slow drag";

    public static string SweepFeelLabel(float freshDiscsToFill) =>
        freshDiscsToFill <= 8f ? "Very fast fill" : freshDiscsToFill <= 25f ? "Quick fill" : freshDiscsToFill <= 50f ? "Average fill" : "Slow fill";
}
