namespace Grindle.Engine.Core;

/// <summary>Tags the game compares by name. Any string may be used; these are the known ones.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Aster = "Aster";
    public const string MainCamera = "MainCamera";
    public const string EditorOnly = "EditorOnly";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string GameController = "GameController";
}
