using Grindle.Engine.Core;

namespace Grindle.FrontEnd;

/// <summary>
/// Who holds the game still. The player's pause (the pause panel) and the offline freeze (the connectivity
/// check) are separate holds on the one engine-wide time scale: the game runs only while neither holds it,
/// so an online check lifts the freeze but never a pause the player asked for. One per engine context.
/// </summary>
public sealed class GamePause
{
    public bool PlayerPaused { get; private set; }
    public bool OfflineFrozen { get; private set; }

    public static GamePause Current
    {
        get
        {
            var context = EngineContext.Current;
            var pause = context.GetService<GamePause>();
            if (pause is null) context.SetService(pause = new GamePause());
            return pause;
        }
    }

    public static void SetPlayerPause(bool paused) => Current.Set(paused, Current.OfflineFrozen);

    public static void SetOfflineFreeze(bool frozen)
    {
        if (EngineContext.CurrentOrNull is null) return;
        Current.Set(Current.PlayerPaused, frozen);
    }

    /// <summary>Lets go of both holds and runs the game (a loading screen or a restart).</summary>
    public static void ReleaseAll() => Current.Set(false, false);

    private void Set(bool player, bool offline)
    {
        PlayerPaused = player;
        OfflineFrozen = offline;
        Time.TimeScale = player || offline ? 0f : 1f;
    }
}
