using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.World;

namespace Grindle.Monetisation;

/// <summary>
/// Holds the player still with a free pointer while an ad or an ad panel covers the view, the way the shop
/// does: remember the two controller switches, clear them, free the pointer; on release put both back.
/// </summary>
internal sealed class PlayerHold
{
    private FirstPersonController? _held;
    private bool _couldMove, _couldLook;

    public bool IsHolding => _held is not null;

    public void Hold()
    {
        if (_held is not null) return;
        if (EngineContext.CurrentOrNull is null) return;
        var player = Component.FindFirst<FirstPersonController>();
        if (player is null) return;
        _held = player;
        _couldMove = player.playerCanMove;
        _couldLook = player.cameraCanMove;
        player.playerCanMove = false;
        player.cameraCanMove = false;
        Input.SetCursorLocked(false);
    }

    public void Release()
    {
        var player = _held;
        _held = null;
        if (player is null || !player.IsAlive) return;
        player.playerCanMove = _couldMove;
        player.cameraCanMove = _couldLook;
        if (_couldLook && player.lockCursor) Input.SetCursorLocked(true);
    }
}
