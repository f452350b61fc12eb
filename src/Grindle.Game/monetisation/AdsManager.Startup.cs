using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

public sealed partial class AdsManager
{
    private Routine? _initRoutine;
    private bool _formatsSetUp;

    /// <summary>Starts the mediation service unless it is ready or a start is under way; a second call meanwhile does nothing.</summary>
    public void InitializeMediationAds()
    {
        if (_adsInitializeReady || isInitializingAds) return;
        // The guard goes up before the routine's first wait, so two calls inside that wait start the service once.
        isInitializingAds = true;
        _initRoutine = StartRoutine(InitilizeAds());
    }

    /// <summary>The start itself: a short real-time wait, the attribution id handed over, then the service's start.</summary>
    public IEnumerator InitilizeAds()
    {
        yield return Wait.RealSeconds(0.2f);
        if (_adsInitializeReady)
        {
            isInitializingAds = false;
            yield break;
        }
        isInitializingAds = true;
        if (_mediation is null)
        {
            isInitializingAds = false;
            yield break;
        }
        if (isAttributionActive && !isMediationCalled && _attribution is not null)
        {
            isMediationCalled = true;
            _mediation.SetUserId(_attribution.DistinctId);
        }
        // Subscribed once for the whole run: a retried start only asks the service again, so one
        // initialised event sets the formats up once.
        if (!isMediationInitSubscribed)
        {
            _mediation.Initialized += OnMediationInitialized;
            isMediationInitSubscribed = true;
        }
        AdLogs("Mediation SDK start with key " + Secrets.Tail(MediationSdkKey));
        _mediation.Initialize(MediationSdkKey);
        Time.TargetFrameRate = 60;
        StartRoutine(InitFailSafe());
    }

    private IEnumerator InitFailSafe()
    {
        yield return Wait.Seconds(10f);
        if (_adsInitializeReady) yield break;
        _logger.Write(LogLevel.Warning, "❌ Mediation SDK start failed — retrying", null);
        isInitializingAds = false;
        InitializeMediationAds();
    }

    private void OnMediationInitialized(SdkConfiguration configuration)
    {
        AdLogs("Mediation SDK initialised");
        isInitializingAds = false;
        _adsInitializeReady = true;
        RegisterRevenueCallbacks();
        if (!isAdsStatus || _formatsSetUp || _mediation is null) return;
        _formatsSetUp = true;
        AppOpenADSetupEventCallbacks();
        InterstitialADSetupEventCallbacks();
        RewardedAdSetupEventCallbacks();
        InitializeBannerAds();
        InitializeMRecAds();
    }

    private void AppOpenADSetupEventCallbacks()
    {
        var e = _mediation!.Events(AdFormat.AppOpen);
        e.Loaded += OnAppOpenLoaded;
        e.LoadFailed += OnAppOpenLoadFailed;
        e.Displayed += OnAppOpenDisplayed;
        e.DisplayFailed += OnAppOpenDisplayFailed;
        e.Hidden += OnAppOpenDismissedEvent;
        e.Clicked += OnAppOpenClicked;
        LoadAppOpen();
    }

    private void InterstitialADSetupEventCallbacks()
    {
        var e = _mediation!.Events(AdFormat.Interstitial);
        e.Loaded += OnInterstitialLoaded;
        e.LoadFailed += OnInterstitialLoadFailed;
        e.Displayed += OnInterstitialDisplayed;
        e.DisplayFailed += OnInterstitialDisplayFailed;
        e.Hidden += OnInterstitialHidden;
        e.Clicked += OnInterstitialClicked;
        LoadInterstitial();
    }

    private void RewardedAdSetupEventCallbacks()
    {
        var e = _mediation!.Events(AdFormat.Rewarded);
        e.Loaded += OnRewardedLoaded;
        e.LoadFailed += OnRewardedLoadFailed;
        e.Displayed += OnRewardedDisplayed;
        e.DisplayFailed += OnRewardedDisplayFailed;
        e.Clicked += OnRewardedClicked;
        e.Hidden += OnRewardedHidden;
        e.RewardReceived += OnRewardedReward;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        var e = _mediation!.Events(AdFormat.Banner);
        e.Loaded += OnBannerLoaded;
        e.LoadFailed += OnBannerLoadFailed;
        e.Clicked += OnBannerClicked;
        _mediation.CreateAdView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
        _mediation.SetAdViewBackgroundColor(AdFormat.Banner, BannerAdUnitId, 0f, 0f, 0f, 0f);
        // A placement that asked for the banner before the service started still gets it.
        if (!_isBannerHide) _mediation.ShowAdView(AdFormat.Banner, BannerAdUnitId);
    }

    private void InitializeMRecAds()
    {
        var e = _mediation!.Events(AdFormat.MRec);
        e.Loaded += OnMRecLoaded;
        e.LoadFailed += OnMRecLoadFailed;
        e.Clicked += OnMRecClicked;
        _mediation.CreateAdView(AdFormat.MRec, MRecAdUnitId, AdViewPosition.TopRight);
        if (!_isReactHide) _mediation.ShowAdView(AdFormat.MRec, MRecAdUnitId);
    }
}
