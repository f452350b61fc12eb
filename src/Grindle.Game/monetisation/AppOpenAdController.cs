using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The app-open ad: shown on resume and by the scene loader only while no interstitial or rewarded ad is up,
/// with the banner and MRec out of the way until one of its events brings them back. A failed load is not
/// retried; a display failure or a close loads the next one.
/// </summary>
internal sealed class AppOpenAdController(AdsManager manager, FullScreenAdState fullScreen)
    : AdFormatController(manager, AdFormat.AppOpen)
{
    private readonly FullScreenAdState _fullScreen = fullScreen;

    protected override string Unit => M.AppOpenAdUnitId;

    /// <summary>Subscribes the six app-open events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        SubscribeFullScreenEvents(mediation);
        LoadAppOpen();
    }

    /// <summary>Only while no interstitial or rewarded ad is up: the views out of the way, then the ad if ready.</summary>
    public void ShowAppOpen()
    {
        if (!_fullScreen.AdsOff) return;
        M.HideBannerAndReactAfterAppOpen();
        ShowAdIfReady();
    }

    /// <summary>Shows a ready app-open ad, or asks for one.</summary>
    public void ShowAdIfReady()
    {
        var mediation = M.Mediation;
        if (mediation is null) return;
        if (mediation.IsReady(AdFormat.AppOpen, Unit)) mediation.Show(AdFormat.AppOpen, Unit, null);
        else LoadAppOpen();
    }

    public void LoadAppOpen()
    {
        var mediation = M.Mediation;
        if (!M.isAdsStatus || mediation is null) return;
        M.AdLogs("AppOpen ad load");
        mediation.Load(AdFormat.AppOpen, Unit);
    }

    protected override void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("OnAppOpenAdLoadedEvent event received");
        M.ShowBannerAndReactAfterAppOpen();
    }

    protected override void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        M.AdLogs("OnAppOpenAdLoadFailedEvent event received with error: " + error.Message);
        M.ShowBannerAndReactAfterAppOpen();
    }

    protected override void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("OnAppOpenAdOpenedEvent event received");
        M.HideBannerAndReactAfterAppOpen();
        _fullScreen.SetOnScreen(AdFormat.AppOpen, true);
    }

    protected override void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        M.AdLogs("OnAppOpenAdDisplayFailedEvent event received with error: " + error.Message);
        _fullScreen.SetOnScreen(AdFormat.AppOpen, false);
        M.ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    protected override void OnHidden(string adUnitId, AdInfo adInfo) => OnDismissed(adUnitId, adInfo);

    /// <summary>The app-open ad was closed.</summary>
    public void OnDismissed(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("OnAppOpenAdClosedEvent event received");
        _fullScreen.SetOnScreen(AdFormat.AppOpen, false);
        M.ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    protected override void OnClicked(string adUnitId, AdInfo adInfo)
    {
        M.Always("AppOpen AD is Clicked");
        M.ReportClick(adInfo, adUnitId, 2, "AppOpen");
    }
}
