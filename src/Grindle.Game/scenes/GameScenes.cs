using Grindle.Engine.Core;

namespace Grindle.Scenes;

/// <summary>The build order: every scene the game can load, by name and index.</summary>
public static class GameScenes
{
    public const string Gameplay = GameplayScene.Name;
    public const string EngineTest = "EngineTest";
    public const string RenderTest = "RenderTest";
    public const string UiTest = "UiTest";

    /// <summary>Registers the scenes in build order (the first one is where the game starts).</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        // Until the splash and the menu exist, the game starts straight in the gameplay scene.
        scenes.Register(Gameplay, GameplayScene.Build);
        scenes.Register(EngineTest, EngineTestScene.Build);
        // Test scenes stay at the end of the build order: the first scene is where the game starts.
        scenes.Register(RenderTest, RenderTestScene.Build);
        scenes.Register(UiTest, UiTestScene.Build);
        scenes.Register(SaveTestScene.Name, SaveTestScene.Build);
    }
}
