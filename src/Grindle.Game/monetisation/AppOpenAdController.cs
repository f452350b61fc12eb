using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The app-open ad: shown on resume and by the scene loader only while no interstitial or rewarded ad is up,
/// with the banner and MRec out of the way until one of its events brings them back. A failed load is not
/// retried; a display failure or a close loads the next one.
/// </summary>
internal sealed class AppOpenAdController
{
    private readonly AdsManager _m;
    private readonly FullScreenAdState _fullScreen;
    private readonly Action<string, AdInfo> _loaded, _displayed, _hidden, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;
    private readonly Action<string, AdErrorInfo, AdInfo> _displayFailed;

    public AppOpenAdController(AdsManager manager, FullScreenAdState fullScreen)
    {
        _m = manager;
        _fullScreen = fullScreen;
        _loaded = OnLoaded;
        _displayed = OnDisplayed;
        _hidden = OnDismissed;
        _clicked = OnClicked;
        _loadFailed = OnLoadFailed;
        _displayFailed = OnDisplayFailed;
    }

    private string Unit => _m.AppOpenAdUnitId;

    /// <summary>Subscribes the six app-open events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        var e = mediation.Events(AdFormat.AppOpen);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Displayed += _displayed;
        e.DisplayFailed += _displayFailed;
        e.Hidden += _hidden;
        e.Clicked += _clicked;
        LoadAppOpen();
    }

    /// <summary>Only while no interstitial or rewarded ad is up: the views out of the way, then the ad if ready.</summary>
    public void ShowAppOpen()
    {
        if (!_fullScreen.AdsOff) return;
        _m.HideBannerAndReactAfterAppOpen();
        ShowAdIfReady();
    }

    /// <summary>Shows a ready app-open ad, or asks for one.</summary>
    public void ShowAdIfReady()
    {
        var mediation = _m.Mediation;
        if (mediation is null) return;
        if (mediation.IsReady(AdFormat.AppOpen, Unit)) mediation.Show(AdFormat.AppOpen, Unit, null);
        else LoadAppOpen();
    }

    public void LoadAppOpen()
    {
        var mediation = _m.Mediation;
        if (!_m.isAdsStatus || mediation is null) return;
        _m.AdLogs("AppOpen ad load");
        mediation.Load(AdFormat.AppOpen, Unit);
    }

    private void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("OnAppOpenAdLoadedEvent event received");
        _m.ShowBannerAndReactAfterAppOpen();
    }

    private void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        _m.AdLogs("OnAppOpenAdLoadFailedEvent event received with error: " + error.Message);
        _m.ShowBannerAndReactAfterAppOpen();
    }

    private void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("OnAppOpenAdOpenedEvent event received");
        _m.HideBannerAndReactAfterAppOpen();
        _fullScreen.SetOnScreen(AdFormat.AppOpen, true);
    }

    private void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        _m.AdLogs("OnAppOpenAdDisplayFailedEvent event received with error: " + error.Message);
        _fullScreen.SetOnScreen(AdFormat.AppOpen, false);
        _m.ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    /// <summary>The app-open ad was closed.</summary>
    public void OnDismissed(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("OnAppOpenAdClosedEvent event received");
        _fullScreen.SetOnScreen(AdFormat.AppOpen, false);
        _m.ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnClicked(string adUnitId, AdInfo adInfo)
    {
        _m.Always("AppOpen AD is Clicked");
        _m.ReportClick(adInfo, adUnitId, 2, "AppOpen");
    }
}
