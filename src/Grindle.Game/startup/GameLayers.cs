namespace Grindle.Startup;

/// <summary>
/// The game's physics/render layers, named in each engine at start-up (<see cref="GameRegistration"/>).
/// Layer 10 is the cleanable ground the brush aims at by default.
/// </summary>
public static class GameLayers
{
    public const int Player = 6;
    public const int Tool = 7;
    public const int SandCoil = 8;
    public const int Interactable = 9;
    public const int Ground = 10;
    public const int Terrain = 11;
    public const int Asteroid = 12;
    public const int Props = 13;

    public const string PlayerName = "Player";
    public const string ToolName = "Tool";
    public const string SandCoilName = "SandCoil";
    public const string GroundName = "Ground";

    /// <summary>Every layer the game names, with its index.</summary>
    public static IReadOnlyList<(int Layer, string Name)> All { get; } = new[]
    {
        (Player, PlayerName), (Tool, ToolName), (SandCoil, SandCoilName), (Interactable, "Interactable"),
        (Ground, GroundName), (Terrain, "Terrain"), (Asteroid, "Asteroid"), (Props, "Props"),
    };
}
