using Grindle.Engine.Core;

namespace Grindle.Scenes;

/// <summary>The build order: every scene the game can load, by name and index.</summary>
public static class GameScenes
{
    public const string Splash = SplashScene.Name;
    public const string MainMenu = MainMenuScene.Name;
    public const string Gameplay = GameplayScene.Name;
    public const string EngineTest = "EngineTest";
    public const string RenderTest = "RenderTest";
    public const string UiTest = "UiTest";

    /// <summary>Registers the scenes in build order (the first one is where the game starts).</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        // The game starts at the splash (0); the splash goes on to build index 1.
        scenes.Register(Splash, SplashScene.Build);
        scenes.Register(MainMenu, MainMenuScene.Build);
        scenes.Register(Gameplay, GameplayScene.Build);
        scenes.Register(EngineTest, EngineTestScene.Build);
        // Test scenes stay at the end of the build order: the first scene is where the game starts.
        scenes.Register(RenderTest, RenderTestScene.Build);
        scenes.Register(UiTest, UiTestScene.Build);
        scenes.Register(SaveTestScene.Name, SaveTestScene.Build);
    }
}
