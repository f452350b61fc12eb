/*
 * Lists the scene node names that the shop's lookups search for; where a name is an array, its
 * entries are spelling variants tried from first to last.
 */
namespace Grindle.Economy;

/// <summary>The node names the shop finds its pieces by, with the alternatives it also accepts, in the order tried.</summary>
public static class ShopNames
{
    /// <summary>
    /// ResolveHierarchy reads entries 0 and 1 by index, so the array must keep at least two
    /// entries.
    /// </summary>
    public static readonly string[] ColliderRoot = { "Shop Collder", "Shop Collider" };
    public const string Panel = "Shop Panel";
    public const string OpenButton = "Shop UI Button";
    public static readonly string[] CashBar = { "Cash bar", "Cash Bar" };
    /// <summary>
    /// The lookup trims outer blanks, so the first and last entries match the same nodes; only the
    /// quoted one differs.
    /// </summary>
    public static readonly string[] NameAndInfo = { "Name + Info Text ", "'Name + Info Text '", "Name + Info Text" };
    public const string InfoBarPrefix = "Info Bar";
    public const string ButtonArea = "Buttons bar";
    public static readonly string[] Back = { "Back" };
    public static readonly string[] Buy = { "Buy Button", "Buy", "BUy" };
    public static readonly string[] WatchAd = { "Watch Ad Button", "Watch Ad" };
    public static readonly string[] Select = { "Select  Button", "Select Button", "Select" };
    public const string NotEnoughCash = "Not enough Cash";
    public const string Content = "Content";
    public const string Indicator = "Indicator";
    public const string CardName = "Name ";
    public const string CardPrice = "Price Tag";
}
