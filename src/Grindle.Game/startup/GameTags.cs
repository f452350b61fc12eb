namespace Grindle.Startup;

/// <summary>The tags the game compares by name (doors open for both), defined in each engine at start-up.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Aster = "Aster";

    public static IReadOnlyList<string> All { get; } = new[] { Player, Aster };
}
