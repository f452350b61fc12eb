namespace Grindle.Modes;

/// <summary>What a mode asks of the player, and so what its best means on the menu.</summary>
public enum ModeGoal
{
    /// <summary>Complete every island of the map; the best is the most islands completed.</summary>
    AllIslands,

    /// <summary>Earn the cash target before the clock runs out; the best is the shortest time.</summary>
    CashBeforeTime,

    /// <summary>Sell as much sand as possible; endless; the best is the most kilograms sold in one run.</summary>
    SandScore,
}
