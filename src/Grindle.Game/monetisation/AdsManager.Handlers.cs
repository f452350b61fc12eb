/*
 * Reacts to what the ad service reports for the app-open, banner, medium rectangle, interstitial
 * and rewarded formats. The show methods only start an ad; these handlers then carry its state
 * through load, display and close. When a full-screen ad ends or fails to display, its handler
 * clears the on-screen state and asks for the next load, and failed interstitial and rewarded
 * loads go to a delayed retry. State shared with the show methods includes the banner's loaded
 * flag, the two retry counters and the pending reward callback, which a display failure, a close
 * or a reward clears.
 */
using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

// The service's events, format by format. "Restore" is ShowBannerAndReactAfterAppOpen.
public sealed partial class AdsManager
{
    /// <summary>
    /// Writes without checking _Logs, unlike LogWithAd, so these lines go to the logger even when
    /// that switch is off.
    /// </summary>
    internal void Always(string line) => _logger.Write(LogLevel.Info, line, null);

    internal void Always(ReadOnlySpan<char> line) => _logger.Write(LogLevel.Info, line, null);

    /// <summary>An informational line that ends with the ad's description, written into the line buffer.</summary>
    private void LogWithAd(string text, AdInfo adInfo)
    {
        // Leaves before the ad's description is formatted, so a switched-off log costs no text
        // work.
        if (!_Logs) return;
        // _line is one shared buffer, so it is cleared first and its text used before anything
        // else writes to it. A description too long for it is logged as an ordinary joined string
        // instead of being cut short.
        var line = adInfo.AppendTo(_line.Clear().Append(text));
        if (!line.Overflowed) AdLogs(line.Text);
        else AdLogs(text + adInfo);
    }

    // ---------------------------------------------------------------- app-open

    private void OnAppOpenLoaded(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdLoadedEvent event received");
        // ShowAppOpen hides the banner and rectangle even when no ad is ready and it can only
        // start a load. The end of that load, here or in the failure handler, brings them back.
        ShowBannerAndReactAfterAppOpen();
    }

    private void OnAppOpenLoadFailed(string adUnitId, AdErrorInfo error)
    {
        AdLogs("OnAppOpenAdLoadFailedEvent event received with error: " + error.Message);
        ShowBannerAndReactAfterAppOpen();
    }

    private void OnAppOpenDisplayed(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdOpenedEvent event received");
        // ShowAdIfReady can be called without ShowAppOpen, so the views are hidden here too. The
        // player-facing wishes in _isBannerHide and _isReactHide stay untouched, and the restore
        // reads them later.
        HideBannerAndReactAfterAppOpen();
        SetOnScreen(AdFormat.AppOpen, true);
    }

    private void OnAppOpenDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdDisplayFailedEvent event received with error: " + error.Message);
        SetOnScreen(AdFormat.AppOpen, false);
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    /// <summary>The app-open ad was closed.</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdClosedEvent event received");
        SetOnScreen(AdFormat.AppOpen, false);
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenClicked(string adUnitId, AdInfo adInfo)
    {
        Always("AppOpen AD is Clicked");
        ReportClick(adInfo, adUnitId, 2, "AppOpen");
    }

    /// <summary>
    /// "… failed to load with error code: …", written into a buffer: a failed load comes round again and
    /// again, and the code's name is a literal, not the enum's (whose first use builds its name table).
    /// </summary>
    private void LogLoadFailed(string what, AdErrorCode code)
    {
        const string middle = " failed to load with error code: ";
        // The longest text must fit, because CopyTo throws on a short destination. "Interstitial"
        // (12) + the middle (33) + "SdkNotInitialized" (17) makes 62 of the 96 characters; recount
        // when adding a longer name.
        Span<char> line = stackalloc char[96];
        string name = ErrorCodeName(code);
        int n = 0;
        what.AsSpan().CopyTo(line[n..]);
        n += what.Length;
        middle.AsSpan().CopyTo(line[n..]);
        n += middle.Length;
        name.AsSpan().CopyTo(line[n..]);
        n += name.Length;
        AdLogs(line[..n]);
    }

    /// <summary>
    /// A code without an arm here is logged as "Unknown", so a new enum member needs its own line.
    /// </summary>
    private static string ErrorCodeName(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => nameof(AdErrorCode.NoFill),
        AdErrorCode.NetworkError => nameof(AdErrorCode.NetworkError),
        AdErrorCode.Timeout => nameof(AdErrorCode.Timeout),
        AdErrorCode.InternalError => nameof(AdErrorCode.InternalError),
        AdErrorCode.InvalidRequest => nameof(AdErrorCode.InvalidRequest),
        AdErrorCode.AdNotReady => nameof(AdErrorCode.AdNotReady),
        AdErrorCode.SdkNotInitialized => nameof(AdErrorCode.SdkNotInitialized),
        _ => "Unknown",
    };

    // ---------------------------------------------------------------- banner and medium rectangle

    private void OnBannerLoaded(string adUnitId, AdInfo adInfo)
    {
        // While this is true, showBanner skips creating the view and setting its width, and only
        // shows it.
        IsBannerLoaded = true;
        AdLogs("Banner ad loaded");
    }

    private void OnBannerLoadFailed(string adUnitId, AdErrorInfo error)
    {
        // Makes the next showBanner create the view again.
        IsBannerLoaded = false;
        LogLoadFailed("Banner ad", error.Code);
    }

    private void OnBannerClicked(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Banner ad clicked");
        ReportClick(adInfo, adUnitId, 5, "Banner");
    }

    private void OnMRecLoaded(string adUnitId, AdInfo adInfo) => AdLogs("MRec ad loaded");

    private void OnMRecLoadFailed(string adUnitId, AdErrorInfo error) => LogLoadFailed("MRec ad", error.Code);

    private void OnMRecClicked(string adUnitId, AdInfo adInfo)
    {
        AdLogs("MRec ad clicked");
        ReportClick(adInfo, adUnitId, 10, "MRec");
    }

    // ---------------------------------------------------------------- interstitial

    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Interstitial loaded");
        // The next failure counts as the first again and waits 2 s.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error)
    {
        // The counter rises before the delay is worked out: the first failure waits 2 s, the third
        // 8 s, the sixth and later 64 s.
        ScheduleInterstitialRetry();
        LogLoadFailed("Interstitial", error.Code);
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo)
    {
        LogWithAd("Interstitial displayed with : ", adInfo);
        // The display-failed and hidden handlers undo this mute; a new way for the ad to end must
        // do so too.
        _mediation?.SetMuted(true);
        SetFullScreen(true);
        SetOnScreen(AdFormat.Interstitial, true);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        AdLogs("Interstitial failed to display with error code: " + error.Code);
        SetFullScreen(false);
        // The on-screen mark is kept if an ad of this format is still showing, so a failed second
        // request does not clear the first one's mark.
        if (!IsFormatShowing(AdFormat.Interstitial)) SetOnScreen(AdFormat.Interstitial, false);
        _mediation?.SetMuted(false);
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Interstitial dismissed");
        _mediation?.SetMuted(false);
        SetFullScreen(false);
        SetOnScreen(AdFormat.Interstitial, false);
        // Loads the next ad now, so that a later ShowInterstitial can find one ready.
        LoadInterstitial();
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo adInfo)
    {
        // With attribution inactive, neither the click report nor the log line goes out.
        if (!isAttributionActive) return;
        ReportClick(adInfo, adUnitId, 3, "Interstitial");
        Always("OnInterstitialAdClickedEvent");
    }

    // ---------------------------------------------------------------- rewarded

    private void OnRewardedLoaded(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, AdErrorInfo error)
    {
        ScheduleRewardedRetry();
        LogLoadFailed("Rewarded ad", error.Code);
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo adInfo)
    {
        SetFullScreen(true);
        _mediation?.SetMuted(true);
        SetOnScreen(AdFormat.Rewarded, true);
        LogWithAd("Rewarded ad display with : ", adInfo);
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        AdLogs("Rewarded ad failed to display with error code: " + error.Code);
        SetFullScreen(false);
        if (!IsFormatShowing(AdFormat.Rewarded)) SetOnScreen(AdFormat.Rewarded, false);
        _mediation?.SetMuted(false);
        // The ad never ran, so nobody is owed a reward for it.
        _rewardBack = null;
        LoadRewardedAd();
    }

    private void OnRewardedClicked(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Rewarded ad clicked");
        if (!isAttributionActive) return;
        ReportClick(adInfo, adUnitId, 1, "Rewarded");
        Always("OnRewardedAdClickedEvent");
    }

    /// <summary>
    /// A reward has to be reported before this event: the callback is dropped here, and a later
    /// reward would find none to call.
    /// </summary>
    private void OnRewardedHidden(string adUnitId, AdInfo adInfo)
    {
        SetFullScreen(false);
        SetOnScreen(AdFormat.Rewarded, false);
        _mediation?.SetMuted(false);
        AdLogs("Rewarded ad dismissed");
        // Closed without the reward: the request is over and its callback must not pay for a later ad.
        _rewardBack = null;
        LoadRewardedAd();
    }

    private void OnRewardedReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The ad is still on screen until the player closes it, so the player stays held until then.
        _isAdsOff = true;
        // Sound returns with the reward, before the ad is closed. The hidden handler unmutes as
        // well, which covers an ad closed without a reward.
        _mediation?.SetMuted(false);
        // A callback is used once: a second reward event (or one for a later ad) pays nobody twice.
        var callback = _rewardBack;
        // Cleared before the call, so a callback that asks for another rewarded ad can store its
        // own callback without it being wiped on return.
        _rewardBack = null;
        callback?.Invoke(RewardReceived);
        AdLogs("Rewarded ad received reward");
    }
}
