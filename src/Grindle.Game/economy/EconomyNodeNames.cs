namespace Grindle.Economy;

/// <summary>The cash bar's node names, written once for its builder, the cash HUD and the tests.</summary>
public static class EconomyNodeNames
{
    /// <summary>The layer above the rest of the HUD that holds the bar and the flying icons.</summary>
    public const string CashCanvas = "Cash Canvas";
    public const string CashBar = "Cash Bar";
    public const string Amount = "Amount";
    public const string CashIcon = "Cash Icon";
    public const string FlyCash = "FlyCash";
}
