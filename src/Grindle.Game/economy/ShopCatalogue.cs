using System.Globalization;
using Grindle.Cleaning;

namespace Grindle.Economy;

/// <summary>
/// The shop's built-in catalogue and the words it uses for a tool: the six default rows, and the four stat
/// lines computed live from a tool's own parameters (so the card never disagrees with the tool in hand).
/// </summary>
public static class ShopCatalogue
{
    public const int DefaultRowCount = 6;
    public const string Dash = "—";
    private const string LockedText = "Locked — not for sale yet.";

    /// <summary>Fresh records on every call, in display order.</summary>
    public static List<ShopItemCard> BuildDefaultCardData() => new()
    {
        MakeCard("Brush", "Starter scrubber — tight corners, slow walk while cleaning, light coil carry.", 5, 0, false,
            "SPAN  28 cm clean width", "PICK  3 sand coils", "CLEAN RUN  Slow drag (44%)", "SWEEP  Slow fill · 5 kg bar"),
        MakeCard("Hand Brush", "Wider head — cleaner lanes, steadier clean-run, carries more sand coils.", 10, 1, false,
            "SPAN  160 cm clean width", "PICK  5 sand coils", "CLEAN RUN  Steady (75%)", "SWEEP  Quick fill · 5 kg bar"),
        MakeCard("Broom", "Full grindler — huge clean disc, full pace while scrubbing, heavy pick load.", 25, 2, false,
            "SPAN  280 cm clean width", "PICK  8 sand coils", "CLEAN RUN  Full pace (100%)", "SWEEP  Very fast fill · 5 kg bar"),
        LockedCard("Building tool", 50),
        LockedCard("Wide broom", 75),
        LockedCard("Extra wide broom", 150),
    };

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

    private static ShopItemCard LockedCard(string name, int price) =>
        MakeCard(name, LockedText, price, -1, true, "SPAN  " + Dash, "PICK  " + Dash, "CLEAN RUN  " + Dash, "SWEEP  " + Dash);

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
