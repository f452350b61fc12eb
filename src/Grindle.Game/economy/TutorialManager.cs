using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Economy;

/// <summary>
/// The guided first run. This half holds what other systems read before the tutorial's own steps exist:
/// whether it was ever completed, and whether the player's hands stay empty until a tool is chosen in the shop.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public const string PrefsKey = "Grindle_TutorialDone";

    private bool _hasSelectedTool;

    /// <summary>The tutorial of the running gameplay scene, or none. Looked up in the current engine, so
    /// engines running side by side (tests) never see each other's tutorial.</summary>
    public static TutorialManager? Instance =>
        EngineContext.CurrentOrNull is null ? null : FindFirst<TutorialManager>(includeInactive: true);

    /// <summary>True once the tutorial has been finished (stored as 1).</summary>
    public static bool IsCompleted() => Prefs.GetInt(PrefsKey, 0) == 1;

    /// <summary>
    /// A player who never finished the tutorial starts with empty hands until the tutorial has seen a tool
    /// equipped; with no tutorial in the scene that holds until it has been completed once.
    /// </summary>
    public static bool ShouldHoldToolUntilSelect =>
        !IsCompleted() && (Instance is not { } t || !t._hasSelectedTool);

    /// <summary>The tutorial has seen a tool equipped; the hands are no longer held empty.</summary>
    internal void MarkToolSelected() => _hasSelectedTool = true;
}
