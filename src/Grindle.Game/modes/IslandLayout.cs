using Grindle.Cleaning;

namespace Grindle.Modes;

/// <summary>How a map's mud is divided into islands: their shape, their size and how many at most.</summary>
public sealed record IslandLayout
{
    public IslandShape Shape { get; init; } = IslandShape.Hexagon;

    /// <summary>The packing radius of one island, metres.</summary>
    public float Radius { get; init; } = 8f;
    public int MaxIslands { get; init; } = 120;

    /// <summary>The home crater's six hexagons.</summary>
    public static IslandLayout Home { get; } = new();
}
