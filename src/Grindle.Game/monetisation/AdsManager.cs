using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;

using Grindle.Wiring;

namespace Grindle.Monetisation;

/// <summary>
/// The one owner of advertising and the only code that talks to the mediation service: it starts it, sets up
/// the five formats, loads and retries them, shows them on request, spaces interstitials apart, hands rewarded
/// results back through a callback, and forwards analytics events. It also starts attribution and analytics
/// (with the remote values that switch ads and set their timers). It lives across scene loads.
/// The areas live in AdsManager.*.cs: start-up, formats, handlers, tracking, remote values.
/// </summary>
public sealed partial class AdsManager : Component
{
    public const string RewardReceived = "Reward_Received";
    public const string RemoveAdsKey = "RemoveAds";
    public const string RateUsCounterKey = "RateUsCounter";

    // Scene-authored: the real values come from services.json at creation.
    public bool isAttributionActive;
    public string attributionAppKey = "";
    public string MediationSdkKey = "";
    public string AppOpenAdUnitId = "", BannerAdUnitId = "", MRecAdUnitId = "", InterstitialAdUnitId = "", RewardedAdUnitId = "";

    public int interstitialRetryAttempt, rewardedRetryAttempt;
    public bool IsBannerLoaded;
    public bool isMediationCalled;
    public bool _Logs;
    public bool _isBannerHide = true, _isReactHide = true;
    public bool isInitializingAds;
    public bool isMediationInitSubscribed;
    public bool isRevenueRegistered;
    public bool _isAdsOff = true;
    private RewardedAd? _rewardBack;

    /// <summary>Backdrop shown and hidden together with the medium rectangle.</summary>
    public Engine.Core.Node? ReactBanner;

    public bool gameAd = true;
    public Dictionary<string, RemoteValue> fetchValue = new(8);
    public string AdsStatus = "AdsStatus", ResetTimerAd = "ResetTimerAd", GameSwitch = "GameSwitch",
        AdsDelay = "AdsDelay", TimerAdMM = "TimerAdMM", TimerAdGP = "timerAdGP";
    public bool isAdsStatus = true;
    public bool isResetTimerAd;
    public bool isGameSwitch;
    public float adsDelayTime;
    public float timerAdMM = 30f;
    public float timerAdGP = 60f;
    public bool isFetchCompleted;
    public string? app;

    // The two flags other subsystems read through the static accessors. The analytics one is written on the
    // service's worker thread, hence volatile.
    private bool _adsInitializeReady;
    private volatile bool _analyticsReady;

    // Per thread: each engine context runs on its own thread (tests run several side by side).

    private IMediationService? _mediation;
    private IAnalyticsService? _analytics;
    private IAttributionService? _attribution;
    private MainThreadDispatcher _dispatcher = null!;
    private Logger _logger = null!;
    private PlayerHold? _playerHold;
    // The full-screen formats the service reports on screen (displayed, not yet hidden), one bit per format.
    private int _adsOnScreen;
    private World.FirstPersonController? _player;
    private bool _viewsCovered;
    private bool _deviceOffline;

    /// <summary>Opens the rating popup on an opportunity that hits the modulus; the scenes wire it to the menu's popup (none is skipped).</summary>
    public Action? RatingPopup;

    /// <summary>The engine's manager, found on demand: the first active one in the loaded scenes (may be none).</summary>
    public static AdsManager? Instance => ContextInstance.GetOrFind<AdsManager>();

    /// <summary>The mediation service has reported that it started (never cleared in a run).</summary>
    public static bool isAdsInitializeReady => Instance?._adsInitializeReady ?? false;

    /// <summary>The analytics service answered its dependency check with "available".</summary>
    public static bool isAnalyticsReady => Instance?._analyticsReady ?? false;

    /// <summary>Whether this manager's mediation service is present (it is not in scenes built without services).</summary>
    public bool HasMediation => _mediation is not null;

    /// <summary>A full-screen interstitial or rewarded ad is being shown.</summary>
    public bool IsFullScreenAdUp => !_isAdsOff;

    protected override void Awake()
    {
        var ctx = EngineContext.Current;
        ctx.Scenes.DontDestroyOnLoad(Node);
        _dispatcher = ctx.Dispatcher;
        _logger = ctx.Logger;
        _mediation = ctx.GetService<IMediationService>();
        _analytics = ctx.GetService<IAnalyticsService>();
        _attribution = ctx.GetService<IAttributionService>();
        // The retry calls are made here, not on the first failed load in play.
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewardedAd;
        if (ctx.GetService<ServicesSettings>() is { } settings)
        {
            var m = settings.Mediation;
            MediationSdkKey = m.SdkKey;
            AppOpenAdUnitId = m.AppOpenUnitId;
            BannerAdUnitId = m.BannerUnitId;
            MRecAdUnitId = m.MRecUnitId;
            InterstitialAdUnitId = m.InterstitialUnitId;
            RewardedAdUnitId = m.RewardedUnitId;
            _Logs = m.VerboseLogs;
            isAttributionActive = settings.Attribution.Active && _attribution is not null;
            attributionAppKey = settings.Attribution.AppKey;
        }
        if (_attribution is null) isAttributionActive = false;

        isAdsStatus = true;
        isResetTimerAd = false;
        _isAdsOff = true;
        isFetchCompleted = false;
        isGameSwitch = false;
        isMediationInitSubscribed = false;
        _adsInitializeReady = false;
        _isBannerHide = true;
        _isReactHide = true;
        _analyticsReady = false;
        isInitializingAds = false;
        ReactBanner?.SetActive(false);
        _playerHold ??= new PlayerHold(Focus.FocusNames.FullScreenAd, CloseFullScreenAd, Focus.FocusKind.Overlay);
        _handlers ??= new Handlers(this);
        // The screen never dims while the game runs: a desktop window has no sleep timer of its own to turn off.
    }

    protected override void Start()
    {
        // The overlay (41 KB of UI) is made here, in the splash's first frames, not when the service starts.
        _mediation?.PrepareViews();
        PrepareStartRoutine();
        InitializeAttribution();
        InitializeAnalytics();
    }

    /// <summary>
    /// The banner and MRec stand aside (as around an app-open ad) while the shop or the tutorial holds the
    /// player: ad views sit above the game's UI and would cover its buttons.
    /// </summary>
    protected override void Update()
    {
        if (_mediation is null) return;
        if (_player is null || !_player.IsAlive)
        {
            _player = null;
            if (Time.FrameCount % 30 == 0) _player = FindFirst<World.FirstPersonController>();
            if (_player is null)
            {
                if (_viewsCovered != _deviceOffline) SetViewsCovered(_deviceOffline);
                return;
            }
        }
        // Offline, or a panel or popup holds the focus: the ad views stand aside and count nothing.
        bool covered = _deviceOffline || HeldByGame(Focus.FocusStack.Current);
        if (covered != _viewsCovered) SetViewsCovered(covered);
    }

    /// <summary>
    /// The connectivity check's last answer. While the device is offline the banner and the MRec are hidden (as
    /// around an app-open ad: the wanted state is kept) and so count no impressions; they come back online.
    /// </summary>
    public void SetDeviceOffline(bool offline) => _deviceOffline = offline;

    /// <summary>Something of the game's holds the focus; the ad layer's own holds (the offer, an ad) do not count.</summary>
    private static bool HeldByGame(Focus.FocusStack focus)
    {
        var entries = focus.Entries;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Owner is not PlayerHold) return true;
        return false;
    }

    private void SetViewsCovered(bool covered)
    {
        _viewsCovered = covered;
        if (covered) HideBannerAndReactAfterAppOpen();
        else ShowBannerAndReactAfterAppOpen();
    }

    protected override void OnApplicationPause(bool paused)
    {
        AdLogs("OnApplicationPause _" + (paused ? "True" : "False"));
        if (!paused) ShowAppOpen();
    }

    protected override void OnDestroy() => _playerHold?.Release();

    /// <summary>Writes <paramref name="logs"/> to the log when informational lines are switched on.</summary>
    public void AdLogs(string logs)
    {
        if (_Logs) _logger.Write(LogLevel.Info, logs, null);
    }

    /// <summary><see cref="AdLogs(string)"/> for a line formatted into a buffer.</summary>
    public void AdLogs(ReadOnlySpan<char> logs)
    {
        if (_Logs) _logger.Write(LogLevel.Info, logs, null);
    }

    /// <summary>An analytics event without parameters, once the analytics service is usable.</summary>
    public void AnalyticsEvent(string EventString)
    {
        if (!_analyticsReady || _analytics is null) return;
        AdLogs(EventString);
        _analytics.LogEvent(EventString);
    }

    /// <summary>Counts a rating opportunity (across launches) and opens the rating popup on every n-th one.</summary>
    public static void RateUs(int modulusValue)
    {
        int count = Prefs.GetInt(RateUsCounterKey, 0) + 1;
        Prefs.SetInt(RateUsCounterKey, count);
        Prefs.Save();
        if (modulusValue == 0 || count % modulusValue != 0) return;
        Instance?.RatingPopup?.Invoke();
    }

    /// <summary>Sets the ads-off switch: the banner goes, and no further ad is set up or shown by a placement.</summary>
    public void DisableAds()
    {
        hideBanner();
        Prefs.SetInt(RemoveAdsKey, 1);
        Prefs.Save();
        isAdsStatus = false;
    }

    public bool IsAdsRemoved() => Prefs.GetInt(RemoveAdsKey, 0) == 1;

    /// <summary>Opens the mediation service's own diagnostic screen.</summary>
    public void ShowMediationDebugger() => _mediation?.ShowMediationDebugger();

    /// <summary>State of a format at the service, for the debug panel.</summary>
    public AdSlotState FormatState(AdFormat format) => _mediation?.StateOf(format) ?? AdSlotState.NotLoaded;

    private void SetFullScreen(bool adUp) => _isAdsOff = !adUp;

    /// <summary>
    /// The service reports a full-screen ad of <paramref name="format"/> on screen or gone. The player is held
    /// while any is on screen — by what the service shows, not by the request flags, which a reward or a
    /// refused second request clears while an ad is still up.
    /// </summary>
    private void SetOnScreen(AdFormat format, bool shown)
    {
        int bit = 1 << (int)format;
        _adsOnScreen = shown ? _adsOnScreen | bit : _adsOnScreen & ~bit;
        if (_adsOnScreen != 0) _playerHold?.Hold();
        else _playerHold?.Release();
    }

    private bool IsFormatShowing(AdFormat format) => _mediation?.StateOf(format) == AdSlotState.Showing;

    /// <summary>An ad the player did not ask for (an interstitial or an app-open ad) is on screen.</summary>
    public bool IsUnaskedAdOnScreen => (_adsOnScreen & ((1 << (int)AdFormat.Interstitial) | (1 << (int)AdFormat.AppOpen))) != 0;

    /// <summary>A full-screen ad is on screen (as the service reported it).</summary>
    public bool IsAdOnScreen => _adsOnScreen != 0;

    /// <summary>Esc on the full-screen ad: it closes, as its Close button does.</summary>
    private void CloseFullScreenAd() => _mediation?.CloseFullScreen();
}
