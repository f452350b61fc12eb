namespace Grindle.Modes;

/// <summary>How a map's mud is divided into islands: their size, how many at most, and the name their progress is stored under.</summary>
public sealed record IslandLayout
{
    /// <summary>The packing radius of one island, metres.</summary>
    public float Radius { get; init; } = 8f;
    public int MaxIslands { get; init; } = 120;

    /// <summary>The home crater's six hexagons.</summary>
    public static IslandLayout Home { get; } = new();
}
