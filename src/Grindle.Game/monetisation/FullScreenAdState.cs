using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// Whether a full-screen ad is up, in the two senses the ad layer needs. <see cref="AdsOff"/> is the request
/// state the app-open ad waits on: false from the moment an interstitial or rewarded ad is asked to show until
/// it is hidden, fails, pays or finds nothing loaded. The on-screen set is what the service reports shown: the
/// player is held while any format is on screen (a reward or a refused second request clears the request
/// state while an ad is still up).
/// </summary>
internal sealed class FullScreenAdState
{
    private readonly PlayerHold _playerHold;
    private int _onScreen;

    public FullScreenAdState(Action closeFullScreen) =>
        _playerHold = new PlayerHold(Focus.FocusNames.FullScreenAd, closeFullScreen, Focus.FocusKind.Overlay);

    /// <summary>No interstitial or rewarded ad is asked for or on screen.</summary>
    public bool AdsOff { get; set; } = true;

    /// <summary>An interstitial or rewarded ad was asked to show (true) or is over (false).</summary>
    public void SetRequested(bool adUp) => AdsOff = !adUp;

    /// <summary>The service reports an ad of <paramref name="format"/> on screen or gone.</summary>
    public void SetOnScreen(AdFormat format, bool shown)
    {
        int bit = 1 << (int)format;
        _onScreen = shown ? _onScreen | bit : _onScreen & ~bit;
        if (_onScreen != 0) _playerHold.Hold();
        else _playerHold.Release();
    }

    /// <summary>A full-screen ad is on screen (as the service reported it).</summary>
    public bool AnyOnScreen => _onScreen != 0;

    /// <summary>An ad the player did not ask for (an interstitial or an app-open ad) is on screen.</summary>
    public bool UnaskedOnScreen => (_onScreen & ((1 << (int)AdFormat.Interstitial) | (1 << (int)AdFormat.AppOpen))) != 0;

    /// <summary>The manager goes: the player is not left held.</summary>
    public void Release() => _playerHold.Release();
}
