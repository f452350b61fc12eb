namespace Grindle.Coils;

/// <summary>
/// Every node name the sand sell machine looks up, written once for the machine's builder, the machine and
/// the tests. Where a scene may spell a piece two ways, the list holds both, the builder's first.
/// </summary>
public static class SellMachineNodeNames
{
    public const string Screen = "Sand Sell Machine Screen";
    public const string RateLabel = "Sand Rate";
    public const string WeightLabel = "Weight bar";
    public const string TotalLabel = "Total Amount bar";
    public const string SellUiButton = "Sell UI Button";
    public const string SellButton = "Sell button";
    public const string SandPile = "SandPile";
    public const string FanParticle = "Fan Particle WhirlwindSides";

    public static readonly IReadOnlyList<string> SellButtonNames = new[] { SellButton, "Sell Button" };
    public static readonly IReadOnlyList<string> PileNames = new[] { SandPile, "sandpile" };
    public static readonly IReadOnlyList<string> FanNames = new[] { FanParticle, "Fan Particle" };
}
