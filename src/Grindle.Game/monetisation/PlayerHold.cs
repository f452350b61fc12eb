using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.World;

namespace Grindle.Monetisation;

/// <summary>
/// Holds the player still with a free pointer while an ad or an ad panel covers the view, the way the shop
/// does: remember the two controller switches, clear them, free the pointer; on release put both back.
/// A player someone else already holds is left to them, so two owners never restore each other's state.
/// </summary>
internal sealed class PlayerHold
{
    // How many ad-layer holds are on the current player (per thread: one engine context per thread).
    [ThreadStatic] private static FirstPersonController? _adHeldPlayer;
    [ThreadStatic] private static int _adHolds;

    private FirstPersonController? _held;
    private bool _couldMove, _couldLook;

    public bool IsHolding => _held is not null;

    public void Hold()
    {
        if (_held is not null) return;
        if (EngineContext.CurrentOrNull is null) return;
        var player = Component.FindFirst<FirstPersonController>();
        // Already held by someone else (the shop, the tutorial): theirs to release, so leave it alone.
        if (player is null || IsHeldElsewhere(player)) return;
        _held = player;
        if (!ReferenceEquals(_adHeldPlayer, player)) { _adHeldPlayer = player; _adHolds = 0; }
        _adHolds++;
        _couldMove = player.playerCanMove;
        _couldLook = player.cameraCanMove;
        player.playerCanMove = false;
        player.cameraCanMove = false;
        Input.SetCursorLocked(false);
    }

    /// <summary>Both controller switches are off: another owner holds the player.</summary>
    /// <summary>
    /// Reads the per-thread hold once: the runtime makes a thread's slots on their first use, so this runs at
    /// load rather than when the first ad covers the player.
    /// </summary>
    public static void PrepareThread() => GC.KeepAlive(_adHeldPlayer);

    public static bool IsHeldElsewhere(FirstPersonController player) => !player.playerCanMove && !player.cameraCanMove;

    /// <summary>Another owner (the shop, the tutorial) holds the player, and no ad panel does.</summary>
    public static bool IsHeldByOthers(FirstPersonController player) =>
        IsHeldElsewhere(player) && !(ReferenceEquals(_adHeldPlayer, player) && _adHolds > 0);

    public void Release()
    {
        var player = _held;
        _held = null;
        if (player is null) return;
        if (ReferenceEquals(_adHeldPlayer, player) && _adHolds > 0) _adHolds--;
        if (!player.IsAlive) return;
        player.playerCanMove = _couldMove;
        player.cameraCanMove = _couldLook;
        if (_couldLook && player.lockCursor) Input.SetCursorLocked(true);
    }
}
