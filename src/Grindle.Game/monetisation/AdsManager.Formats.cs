using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

public sealed partial class AdsManager
{
    private Action? _loadInterstitial, _loadRewarded;

    // ---------------------------------------------------------------- banner and medium rectangle

    public void showBanner()
    {
        if (!isAdsStatus) return;
        _isBannerHide = false;
        if (_mediation is null) return;
        if (!IsBannerLoaded)
        {
            _mediation.CreateAdView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
            _mediation.SetAdViewWidth(AdFormat.Banner, BannerAdUnitId, 320f);
        }
        // Standing aside (offline, a panel up): wanted now, shown when the view is clear again.
        if (!_viewsCovered) _mediation.ShowAdView(AdFormat.Banner, BannerAdUnitId);
    }

    /// <summary>The ad service's drawing made now (a scene without ads: at its load, not at the service's start in play).</summary>
    public void PrepareAdViews() => _mediation?.PrepareViews();

    public void hideBanner()
    {
        _isBannerHide = true;
        _mediation?.HideAdView(AdFormat.Banner, BannerAdUnitId);
    }

    public void destroyBanner()
    {
        _isBannerHide = true;
        _mediation?.DestroyAdView(AdFormat.Banner, BannerAdUnitId);
    }

    public void ShowRectBanner()
    {
        if (!isAdsStatus) return;
        _isReactHide = false;
        if (_viewsCovered) return;
        _mediation?.ShowAdView(AdFormat.MRec, MRecAdUnitId);
        ReactBanner?.SetActive(true);
    }

    public void HideRectBanner()
    {
        _isReactHide = true;
        _mediation?.HideAdView(AdFormat.MRec, MRecAdUnitId);
        ReactBanner?.SetActive(false);
    }

    public void DestroyRectBanner()
    {
        _isReactHide = true;
        _mediation?.DestroyAdView(AdFormat.MRec, MRecAdUnitId);
    }

    private void HideBannerAndReactAfterAppOpen()
    {
        _mediation?.HideAdView(AdFormat.Banner, BannerAdUnitId);
        _mediation?.HideAdView(AdFormat.MRec, MRecAdUnitId);
        ReactBanner?.SetActive(false);
    }

    private void ShowBannerAndReactAfterAppOpen()
    {
        // While the views stand aside (offline, a panel up) the restore waits for the view to clear.
        if (!isAdsStatus || _viewsCovered) return;
        if (!_isBannerHide) _mediation?.ShowAdView(AdFormat.Banner, BannerAdUnitId);
        if (!_isReactHide)
        {
            _mediation?.ShowAdView(AdFormat.MRec, MRecAdUnitId);
            ReactBanner?.SetActive(true);
        }
    }

    // ---------------------------------------------------------------- app-open

    /// <summary>Shows an app-open ad if one is ready and no interstitial or rewarded ad is up.</summary>
    public void ShowAppOpen()
    {
        if (!_isAdsOff) return;
        HideBannerAndReactAfterAppOpen();
        ShowAdIfReady();
    }

    public void ShowAdIfReady()
    {
        if (_mediation is null) return;
        if (_mediation.IsReady(AdFormat.AppOpen, AppOpenAdUnitId)) _mediation.Show(AdFormat.AppOpen, AppOpenAdUnitId, null);
        else LoadAppOpen();
    }

    private void LoadAppOpen()
    {
        if (!isAdsStatus || _mediation is null) return;
        AdLogs("AppOpen ad load");
        _mediation.Load(AdFormat.AppOpen, AppOpenAdUnitId);
    }

    // ---------------------------------------------------------------- interstitial

    public bool HasInterstitial() => _mediation?.IsReady(AdFormat.Interstitial, InterstitialAdUnitId) ?? false;

    public bool HasRewardedVideo() => _mediation?.IsReady(AdFormat.Rewarded, RewardedAdUnitId) ?? false;

    /// <summary>Asks for an interstitial at a named placement; nothing during the cool-down.</summary>
    public void ShowInterstitial(string adPlacements)
    {
        if (!isAdsStatus) return;
        AdLogs("====================AD CAll=======================");
        // Never over the shop or any panel or popup that waits for the player: the request is dropped.
        if (gameAd && !PanelHoldsFocus()) ShowInterstitialAd(adPlacements);
    }

    private void ShowInterstitialAd(string adPlacements)
    {
        AdLogs("Interstitial Ad call");
        if (HasInterstitial())
        {
            ResetTimerAds();
            StartCoolDown();
            SetFullScreen(true);
            AdLogs("Interstitial Ad Show");
            _mediation!.Show(AdFormat.Interstitial, InterstitialAdUnitId, adPlacements);
        }
        else
        {
            SetFullScreen(false);
            AdLogs("Interstitial ad has not been cached.");
            LoadInterstitial();
        }
    }

    private Routine? _coolDownRoutine;
    private CoolDown? _coolDown;

    /// <summary>The cool-down after a shown interstitial, on game time, in one body and handle kept for the next.</summary>
    private void StartCoolDown()
    {
        if (_coolDownRoutine is { IsRunning: true })
        {
            // Only a second interstitial inside the cool-down gets here; its own run must not restart the kept body.
            StartRoutine(StarTimer());
            return;
        }
        var body = _coolDown ??= new CoolDown(this);
        body.Reset();
        StartRoutine(ref _coolDownRoutine, body);
    }

    /// <summary>
    /// Makes what the first interstitial's cool-down needs (its body, its handle by a run that ends at once, and
    /// its wait) when a gameplay scene loads, rather than when the first interstitial shows in play.
    /// </summary>
    internal void PrepareCoolDown()
    {
        _ = Wait.Seconds(adsDelayTime);
        if (_coolDownRoutine is not null || !Node.ActiveInHierarchy) return;
        var body = _coolDown ??= new CoolDown(this);
        body.Finish();
        StartRoutine(ref _coolDownRoutine, body);
    }

    private IEnumerator StarTimer()
    {
        gameAd = false;
        yield return Wait.Seconds(adsDelayTime);
        gameAd = true;
    }

    /// <summary><see cref="StarTimer"/> as an object that can run again after <see cref="Reset"/>.</summary>
    private sealed class CoolDown : IEnumerator
    {
        private readonly AdsManager _manager;
        private int _step;

        public CoolDown(AdsManager manager) => _manager = manager;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _manager.gameAd = false;
                    Current = Wait.Seconds(_manager.adsDelayTime);
                    return true;
                case 1:
                    _step = 2;
                    _manager.gameAd = true;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        /// <summary>Ends the body without touching the switch: its next run stops at once.</summary>
        public void Finish()
        {
            _step = 2;
            Current = null;
        }
    }

    private void LoadInterstitial()
    {
        if (!isAdsStatus || _mediation is null) return;
        AdLogs("Interstitial ad load");
        _mediation.Load(AdFormat.Interstitial, InterstitialAdUnitId);
    }

    private void ResetTimerAds()
    {
        FullScreenShows++;
        RewardedAdGameplay.Instance?.AdsTimerReset();
    }

    /// <summary>How many interstitial and rewarded ads were shown in this run (the placements' timers watch it).</summary>
    public int FullScreenShows { get; private set; }

    /// <summary>A panel, popup or hold of the game's (not the ads debug panel) is on the focus stack.</summary>
    private static bool PanelHoldsFocus()
    {
        var entries = Focus.FocusStack.Current.Entries;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name != Focus.FocusNames.AdsDebug) return true;
        return false;
    }

    // ---------------------------------------------------------------- rewarded

    /// <summary>
    /// Asks for a rewarded ad at a named placement. <paramref name="rewardBack"/> hears "Reward_Received" once,
    /// when the player watched the ad to its end; nothing when none is loaded or the ad is closed early.
    /// </summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack)
    {
        AdLogs("Rewarded ad call");
        if (HasRewardedVideo())
        {
            ResetTimerAds();
            SetFullScreen(true);
            _rewardBack = rewardBack;
            AdLogs("Rewarded ad Show");
            _mediation!.Show(AdFormat.Rewarded, RewardedAdUnitId, adPlacements);
        }
        else
        {
            SetFullScreen(false);
            AdLogs("Reward video ad has not been cached.");
            LoadRewardedAd();
            AdsNotReadyNotice.Spawn(Node);
        }
    }

    private void LoadRewardedAd() => _mediation?.Load(AdFormat.Rewarded, RewardedAdUnitId);

    /// <summary>Seconds before the n-th consecutive failed load is tried again: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 1, 6));

    private void ScheduleInterstitialRetry()
    {
        interstitialRetryAttempt++;
        Invoke(_loadInterstitial ??= LoadInterstitial, RetryDelay(interstitialRetryAttempt));
    }

    private void ScheduleRewardedRetry()
    {
        rewardedRetryAttempt++;
        Invoke(_loadRewarded ??= LoadRewardedAd, RetryDelay(rewardedRetryAttempt));
    }
}
