namespace Grindle.Modes;

/// <summary>
/// One way to play, as data: the gameplay builder reads it to pick the map, the islands, the mud, the clocks,
/// the ads and the music, and the menu reads it for its panel. Adding a mode is adding one of these to
/// <see cref="GameModes.All"/>.
/// </summary>
public sealed class GameMode
{
    /// <summary>1-based; the menu's panel of the same number and <c>--mode N</c> open it.</summary>
    public required int Number { get; init; }

    /// <summary>The name the mode's stored progress keys carry.</summary>
    public required string Key { get; init; }
    public required string Title { get; init; }

    /// <summary>One line on the menu saying what the mode is.</summary>
    public required string Blurb { get; init; }

    /// <summary>Locked on the menu until a rewarded ad is watched (each time the menu loads).</summary>
    public bool LockedBehindAd { get; init; }
    public ModeGoal Goal { get; init; } = ModeGoal.AllIslands;
    public MapLook Map { get; init; } = MapLook.Home;
    public IslandLayout Islands { get; init; } = IslandLayout.Home;

    /// <summary>Layers of mud: above 1, a pass of a tool only takes off as many layers as the tool bites.</summary>
    public int MudLayers { get; init; } = 1;

    /// <summary>Sand a coil holds against the home crater's (the sale pays by the kilogram).</summary>
    public float CoilWeight { get; init; } = 1f;

    /// <summary>Seconds the player has; 0 for no clock.</summary>
    public float TimeLimitSeconds { get; init; }

    /// <summary>Cash to earn in one run to win; 0 for none.</summary>
    public int CashTarget { get; init; }

    /// <summary>Seconds counted down, the player held, before the run begins; 0 starts at once.</summary>
    public float CountdownSeconds { get; init; }

    /// <summary>Sold sand (kg) a run of an endless mode counts as reached: shown as the mark to beat first.</summary>
    public float ScoreMarkKg { get; init; }

    /// <summary>Seconds between two patches of mud growing back on cleaned ground; 0 for none.</summary>
    public float RegrowSeconds { get; init; }
    public float RegrowRadius { get; init; } = 0.9f;

    /// <summary>Seconds between meteor strikes; 0 for none.</summary>
    public float MeteorSeconds { get; init; }
    public float MeteorRadius { get; init; } = 1.6f;

    public bool Ads { get; init; } = true;
    public ModeMusic Music { get; init; } = ModeMusic.Ambient;

    /// <summary>The guided first run plays here while it has not been finished.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Each run starts from nothing (no cash, the starter tool, all mud); only the best is kept.</summary>
    public bool FreshEachRun { get; init; }

    /// <summary>The home crater keeps the keys the game has always used; every other mode its own.</summary>
    public bool IsHome => Number == 1;

    // Keys are made once: they are read when islands complete and sales end, which make no strings.
    private string? _keyPrefix, _bestKey, _bestOfKey;

    /// <summary>The prefix of this mode's own progress keys (empty for the home crater's).</summary>
    public string KeyPrefix => _keyPrefix ??= IsHome ? "" : $"Grindle_{Key}_";

    /// <summary>The key of the best the player reached in the mode.</summary>
    public string BestKey => _bestKey ??= $"Grindle_Best_{Key}";

    /// <summary>The key of the island count the best islands are out of.</summary>
    public string BestOfKey => _bestOfKey ??= BestKey + "_Of";

    /// <summary>The save id of the island layout's stored completions.</summary>
    public string ShapeSaveId => IsHome ? "MainMud" : Key;

    /// <summary>The key of a progress value: the home crater's written key, or the same name under this mode's prefix.</summary>
    public string ProgressKey(string homeKey) =>
        IsHome ? homeKey : KeyPrefix + (homeKey.StartsWith("Grindle_", StringComparison.Ordinal) ? homeKey["Grindle_".Length..] : homeKey);
}
