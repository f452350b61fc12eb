using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

public sealed partial class AdsManager
{
    private Routine? _initRoutine;
    private StartUp? _startUp;
    private bool _formatsSetUp;
    // The start's two waits, made with the manager rather than when the service starts in the menu.
    private readonly Wait _startWait = Wait.RealSeconds(0.2f);
    private readonly Wait _failSafeWait = Wait.Seconds(10f);

    /// <summary>Starts the mediation service unless it is ready or a start is under way; a second call meanwhile does nothing.</summary>
    public void InitializeMediationAds()
    {
        if (_adsInitializeReady || isInitializingAds) return;
        // The guard goes up before the routine's first wait, so two calls inside that wait start the service once.
        isInitializingAds = true;
        if (_initRoutine is { IsRunning: true })
        {
            // The kept body is busy (a start that gave up without lowering the guard cannot get here): a body of its own.
            _initRoutine = StartRoutine(InitilizeAds());
            return;
        }
        var body = _startUp ??= new StartUp(this);
        body.Reset();
        StartRoutine(ref _initRoutine, body);
    }

    /// <summary>
    /// Makes the start's routine handle at load, by a run of the finished body that ends at once, so the
    /// service's start seconds into the menu makes none.
    /// </summary>
    private void PrepareStartRoutine()
    {
        if (_initRoutine is not null || isInitializingAds) return;
        var body = _startUp ??= new StartUp(this);
        body.Finish();
        StartRoutine(ref _initRoutine, body);
    }

    /// <summary>The start itself: a short real-time wait, the attribution id handed over, then the service's start.</summary>
    public IEnumerator InitilizeAds()
    {
        yield return _startWait;
        if (!BeginServiceStart()) yield break;
        StartRoutine(InitFailSafe());
    }

    /// <summary>The start after its wait; false when there is nothing to wait for (started already, or no service).</summary>
    private bool BeginServiceStart()
    {
        if (_adsInitializeReady)
        {
            isInitializingAds = false;
            return false;
        }
        isInitializingAds = true;
        if (_mediation is null)
        {
            isInitializingAds = false;
            return false;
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
            _mediation.Initialized += H.Initialized;
            isMediationInitSubscribed = true;
        }
        if (_Logs) AdLogs(Secrets.AppendTail(_line.Clear().Append("Mediation SDK start with key "), MediationSdkKey).Text);
        _mediation.Initialize(MediationSdkKey);
        Time.TargetFrameRate = 60;
        return true;
    }

    private IEnumerator InitFailSafe()
    {
        yield return _failSafeWait;
        if (!FailSafeGivesUp()) yield break;
        InitializeMediationAds();
    }

    /// <summary>After the fail-safe wait: true (with the warning, the guard down) when the service has still not started.</summary>
    private bool FailSafeGivesUp()
    {
        if (_adsInitializeReady) return false;
        _logger.Write(LogLevel.Warning, "❌ Mediation SDK start failed — retrying", null);
        isInitializingAds = false;
        return true;
    }

    /// <summary>
    /// <see cref="InitilizeAds"/> and its fail-safe as one object that can run again after <see cref="Reset"/>: a
    /// start that gives up goes round again in the same routine, as a fresh start would.
    /// </summary>
    private sealed class StartUp : IEnumerator
    {
        private const int Waiting = 0, Started = 1, CheckFailSafe = 2, Done = 3;
        private readonly AdsManager _manager;
        private int _step;

        public StartUp(AdsManager manager) => _manager = manager;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var m = _manager;
            switch (_step)
            {
                case Waiting:
                    _step = Started;
                    Current = m._startWait;
                    return true;
                case Started:
                    if (!m.BeginServiceStart()) return End();
                    _step = CheckFailSafe;
                    Current = m._failSafeWait;
                    return true;
                case CheckFailSafe:
                    if (!m.FailSafeGivesUp()) return End();
                    // As InitializeMediationAds would: the guard up again, then the start's wait.
                    m.isInitializingAds = true;
                    _step = Started;
                    Current = m._startWait;
                    return true;
                default:
                    return End();
            }
        }

        private bool End()
        {
            _step = Done;
            Current = null;
            return false;
        }

        public void Reset()
        {
            _step = Waiting;
            Current = null;
        }

        public void Finish() => End();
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
        var h = H;
        e.Loaded += h.AppOpenLoaded;
        e.LoadFailed += h.AppOpenLoadFailed;
        e.Displayed += h.AppOpenDisplayed;
        e.DisplayFailed += h.AppOpenDisplayFailed;
        e.Hidden += h.AppOpenDismissed;
        e.Clicked += h.AppOpenClicked;
        LoadAppOpen();
    }

    private void InterstitialADSetupEventCallbacks()
    {
        var e = _mediation!.Events(AdFormat.Interstitial);
        var h = H;
        e.Loaded += h.InterstitialLoaded;
        e.LoadFailed += h.InterstitialLoadFailed;
        e.Displayed += h.InterstitialDisplayed;
        e.DisplayFailed += h.InterstitialDisplayFailed;
        e.Hidden += h.InterstitialHidden;
        e.Clicked += h.InterstitialClicked;
        LoadInterstitial();
    }

    private void RewardedAdSetupEventCallbacks()
    {
        var e = _mediation!.Events(AdFormat.Rewarded);
        var h = H;
        e.Loaded += h.RewardedLoaded;
        e.LoadFailed += h.RewardedLoadFailed;
        e.Displayed += h.RewardedDisplayed;
        e.DisplayFailed += h.RewardedDisplayFailed;
        e.Clicked += h.RewardedClicked;
        e.Hidden += h.RewardedHidden;
        e.RewardReceived += h.RewardedReward;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        var e = _mediation!.Events(AdFormat.Banner);
        var h = H;
        e.Loaded += h.BannerLoaded;
        e.LoadFailed += h.BannerLoadFailed;
        e.Clicked += h.BannerClicked;
        _mediation.CreateAdView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
        _mediation.SetAdViewBackgroundColor(AdFormat.Banner, BannerAdUnitId, 0f, 0f, 0f, 0f);
        // A placement that asked for the banner before the service started still gets it.
        if (!_isBannerHide) _mediation.ShowAdView(AdFormat.Banner, BannerAdUnitId);
    }

    private void InitializeMRecAds()
    {
        var e = _mediation!.Events(AdFormat.MRec);
        var h = H;
        e.Loaded += h.MRecLoaded;
        e.LoadFailed += h.MRecLoadFailed;
        e.Clicked += h.MRecClicked;
        _mediation.CreateAdView(AdFormat.MRec, MRecAdUnitId, AdViewPosition.TopRight);
        if (!_isReactHide) _mediation.ShowAdView(AdFormat.MRec, MRecAdUnitId);
    }

    private Handlers? _handlers;

    /// <summary>The handlers as delegates, made with the manager (see <see cref="Handlers"/>).</summary>
    private Handlers H => _handlers ??= new Handlers(this);

    /// <summary>
    /// Every handler the service is given, as one delegate each, made at load: made when the service starts,
    /// seconds into the menu, the thirty of them were that moment's garbage (a method group makes a new one
    /// every time it is subscribed).
    /// </summary>
    private sealed class Handlers(AdsManager m)
    {
        public readonly Action<SdkConfiguration> Initialized = m.OnMediationInitialized;
        public readonly Action<string, AdInfo> RevenuePaid = m.OnAdRevenuePaidEvent;

        public readonly Action<string, AdInfo> AppOpenLoaded = m.OnAppOpenLoaded, AppOpenDisplayed = m.OnAppOpenDisplayed,
            AppOpenDismissed = m.OnAppOpenDismissedEvent, AppOpenClicked = m.OnAppOpenClicked;
        public readonly Action<string, AdErrorInfo> AppOpenLoadFailed = m.OnAppOpenLoadFailed;
        public readonly Action<string, AdErrorInfo, AdInfo> AppOpenDisplayFailed = m.OnAppOpenDisplayFailed;

        public readonly Action<string, AdInfo> InterstitialLoaded = m.OnInterstitialLoaded, InterstitialDisplayed = m.OnInterstitialDisplayed,
            InterstitialHidden = m.OnInterstitialHidden, InterstitialClicked = m.OnInterstitialClicked;
        public readonly Action<string, AdErrorInfo> InterstitialLoadFailed = m.OnInterstitialLoadFailed;
        public readonly Action<string, AdErrorInfo, AdInfo> InterstitialDisplayFailed = m.OnInterstitialDisplayFailed;

        public readonly Action<string, AdInfo> RewardedLoaded = m.OnRewardedLoaded, RewardedDisplayed = m.OnRewardedDisplayed,
            RewardedHidden = m.OnRewardedHidden, RewardedClicked = m.OnRewardedClicked;
        public readonly Action<string, AdErrorInfo> RewardedLoadFailed = m.OnRewardedLoadFailed;
        public readonly Action<string, AdErrorInfo, AdInfo> RewardedDisplayFailed = m.OnRewardedDisplayFailed;
        public readonly Action<string, AdReward, AdInfo> RewardedReward = m.OnRewardedReward;

        public readonly Action<string, AdInfo> BannerLoaded = m.OnBannerLoaded, BannerClicked = m.OnBannerClicked;
        public readonly Action<string, AdErrorInfo> BannerLoadFailed = m.OnBannerLoadFailed;
        public readonly Action<string, AdInfo> MRecLoaded = m.OnMRecLoaded, MRecClicked = m.OnMRecClicked;
        public readonly Action<string, AdErrorInfo> MRecLoadFailed = m.OnMRecLoadFailed;
    }
}
