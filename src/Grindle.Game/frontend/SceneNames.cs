namespace Grindle.FrontEnd;

/// <summary>The three scenes of the game by name; the loaders choose what comes next by these.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Gameplay = "Gameplay";
}
