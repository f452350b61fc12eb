using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Scenes;

/// <summary>
/// A test scene that saves a whole snapshot of settings every frame, so the game process itself can be
/// killed in the middle of saves and the file it leaves checked: every key must hold one generation.
/// </summary>
public static class SaveTestScene
{
    public const string Name = "SaveTest";
    public const string GenKey = "SaveTest_Gen";
    public const string TextKey = "SaveTest_Text";
    public const int IntKeyCount = 12;

    public static string IntKey(int i) => "SaveTest_K" + i;

    public static string TextFor(int gen) => ("gen-" + gen).PadRight(120, '.');

    public static void Build(Scene scene) => scene.CreateNode("Saver").AddComponent<SaveLoop>();

    internal sealed class SaveLoop : Component
    {
        private int _gen = -1;

        protected override void Start() => _gen = Prefs.GetInt(GenKey, -1);

        protected override void Update()
        {
            _gen++;
            for (int i = 0; i < IntKeyCount; i++) Prefs.SetInt(IntKey(i), _gen);
            Prefs.SetString(TextKey, TextFor(_gen));
            Prefs.SetInt(GenKey, _gen);
            Prefs.Save();
        }
    }
}
