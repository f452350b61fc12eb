namespace Grindle.Engine.Core;

/// <summary>
/// The engine's own tags. Any string may be set as a node's tag; a game adds the names it uses to the
/// context's <see cref="TagTable"/> at start-up.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string EditorOnly = "EditorOnly";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string GameController = "GameController";
}
