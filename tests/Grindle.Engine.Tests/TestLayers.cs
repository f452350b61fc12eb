namespace Grindle.Engine.Tests;

/// <summary>Layer indices for physics tests; the engine leaves them unnamed (a game names its own).</summary>
internal static class TestLayers
{
    public const int Player = 6;
    public const int Tool = 7;
    public const int SandCoil = 8;
    public const int Ground = 10;
    public const int Terrain = 11;
    public const int Props = 13;
}
