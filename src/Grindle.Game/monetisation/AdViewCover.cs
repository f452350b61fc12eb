using Grindle.Engine.Core;
using Grindle.World;

namespace Grindle.Monetisation;

/// <summary>
/// Whether the banner and MRec stand aside (hidden as around an app-open ad, what the game wants kept): while
/// the device is offline, and in a scene with a player while a panel or popup of the game's holds the focus —
/// ad views sit above the game's UI and would cover its buttons. Standing aside, they count no impressions.
/// </summary>
internal sealed class AdViewCover
{
    private readonly AdsManager _m;
    private FirstPersonController? _player;

    public AdViewCover(AdsManager manager) => _m = manager;

    /// <summary>The views stand aside now.</summary>
    public bool Covered { get; private set; }

    /// <summary>The connectivity check's last answer.</summary>
    public bool DeviceOffline { get; set; }

    /// <summary>Once a frame: stands the views aside or brings them back when the answer changes.</summary>
    public void Update()
    {
        if (_player is null || !_player.IsAlive)
        {
            _player = null;
            if (Time.FrameCount % 30 == 0) _player = FindPlayer();
            if (_player is null)
            {
                if (Covered != DeviceOffline) Set(DeviceOffline);
                return;
            }
        }
        bool covered = DeviceOffline || HeldByGame(Focus.FocusStack.Current);
        if (covered != Covered) Set(covered);
    }

    /// <summary>The player the scene bound to the focus stack, else the first one in the loaded scenes (a scene that bound none).</summary>
    private FirstPersonController? FindPlayer() =>
        Focus.FocusStack.Current.Player is { IsAlive: true } bound ? bound : Wiring.SceneLookup.First<FirstPersonController>(_m, "player", includeInactive: false);

    /// <summary>Something of the game's holds the focus; the ad layer's own holds (the offer, an ad) do not count.</summary>
    private static bool HeldByGame(Focus.FocusStack focus)
    {
        var entries = focus.Entries;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Owner is not PlayerHold) return true;
        return false;
    }

    private void Set(bool covered)
    {
        Covered = covered;
        if (covered) _m.HideBannerAndReactAfterAppOpen();
        else _m.ShowBannerAndReactAfterAppOpen();
    }
}
