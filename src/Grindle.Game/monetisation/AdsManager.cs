using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;

using Grindle.Wiring;

namespace Grindle.Monetisation;

/// <summary>
/// The one owner of advertising and the only code that talks to the mediation service. It keeps the members
/// the rest of the game uses and hands the work to the types that own it: the service's start
/// (<see cref="MediationStart"/>), one controller per format (banner, MRec, app-open, interstitial, rewarded,
/// the last two retrying failed loads by <see cref="AdRetryPolicy"/>), the full-screen state, the views standing
/// aside, the analytics start with the remote values (<see cref="RemoteConfigFetch"/>, <see cref="RemoteValueReader"/>)
/// and tracking (<see cref="AdTracking"/>). It lives across scene loads.
/// </summary>
public sealed class AdsManager : Component
{
    public const string RewardReceived = "Reward_Received";
    public const string RemoveAdsKey = "RemoveAds";
    public const string RateUsCounterKey = "RateUsCounter";
    public const string UniqueUserIdKey = "SE_UniqueUserId";
    public const string AppLaunchedKey = "SE_AppLaunched";
    public const string ImpressionCountPrefix = "ImpressionCount_";

    /// <summary>The "ad_platform" value of the impression event: the mediation platform's full name.</summary>
    public const string MediationPlatformName = "Grindle Local Mediation";

    /// <summary>The mediation platform's short name in attribution records.</summary>
    public const string MediationPlatformShortName = "LocalMediation";

    /// <summary>The app's package identifier.</summary>
    public const string AppPackageId = "com.grindle.game";

    internal static readonly AdFormat[] Formats = [AdFormat.AppOpen, AdFormat.Banner, AdFormat.MRec, AdFormat.Interstitial, AdFormat.Rewarded];

    // Scene-authored: the real values come from services.json at creation.
    public bool isAttributionActive;
    public string attributionAppKey = "";
    public string MediationSdkKey = "";
    public string AppOpenAdUnitId = "", BannerAdUnitId = "", MRecAdUnitId = "", InterstitialAdUnitId = "", RewardedAdUnitId = "";
    public bool _Logs;

    /// <summary>Backdrop shown and hidden together with the medium rectangle.</summary>
    public Engine.Core.Node? ReactBanner;

    // The remote ad switches and timers (read by the placements), with the names of their remote values.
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
    public bool isRevenueRegistered;

    /// <summary>Opens the rating popup on an opportunity that hits the modulus; the scenes wire it to the menu's popup (none is skipped).</summary>
    public Action? RatingPopup;

    private readonly MediationStart _start;
    private readonly FullScreenAdState _fullScreen;
    private readonly BannerAdController _banner;
    private readonly MRecAdController _mrec;
    private readonly AppOpenAdController _appOpen;
    private readonly InterstitialAdController _interstitial;
    private readonly RewardedAdController _rewarded;
    private readonly AdViewCover _cover;
    private readonly RemoteConfigFetch _remote;
    // Made with the manager (the new user id's text with it), not at the first impression.
    private readonly AdTracking _tracking;
    private readonly Action<string, AdInfo> _revenuePaid;

    private IMediationService? _mediation;
    private IAnalyticsService? _analytics;
    private IAttributionService? _attribution;
    private MainThreadDispatcher _dispatcher = null!;
    private Logger _logger = null!;

    public AdsManager()
    {
        _start = new MediationStart(this);
        _fullScreen = new FullScreenAdState(CloseFullScreenAd);
        _banner = new BannerAdController(this);
        _mrec = new MRecAdController(this);
        _appOpen = new AppOpenAdController(this, _fullScreen);
        _interstitial = new InterstitialAdController(this, _fullScreen);
        _rewarded = new RewardedAdController(this, _fullScreen);
        _cover = new AdViewCover(this);
        _remote = new RemoteConfigFetch(this);
        _tracking = new AdTracking(this);
        _revenuePaid = OnAdRevenuePaidEvent;
    }

    // ---------------------------------------------------------------- state, as the callers name it

    public int interstitialRetryAttempt { get => _interstitial.Retry.Attempt; set => _interstitial.Retry.Attempt = value; }
    public int rewardedRetryAttempt { get => _rewarded.Retry.Attempt; set => _rewarded.Retry.Attempt = value; }
    public bool IsBannerLoaded { get => _banner.Loaded; set => _banner.Loaded = value; }
    public bool isMediationCalled { get => _start.UserIdHandedOver; set => _start.UserIdHandedOver = value; }
    public bool _isBannerHide { get => _banner.HideWanted; set => _banner.HideWanted = value; }
    public bool _isReactHide { get => _mrec.HideWanted; set => _mrec.HideWanted = value; }
    public bool isInitializingAds { get => _start.Initializing; set => _start.Initializing = value; }
    public bool isMediationInitSubscribed { get => _start.InitSubscribed; set => _start.InitSubscribed = value; }
    public bool _isAdsOff { get => _fullScreen.AdsOff; set => _fullScreen.AdsOff = value; }

    /// <summary>The callback of the shown rewarded request not yet paid or let go.</summary>
    public RewardedAd? _RewardBack => _rewarded.RewardBack;

    /// <summary>The interstitial cool-down has run out; false while it runs.</summary>
    public bool gameAd { get => _interstitial.GameAd; set => _interstitial.GameAd = value; }

    /// <summary>The engine's manager, found on demand: the first active one in the loaded scenes (may be none).</summary>
    public static AdsManager? Instance => ContextInstance.GetOrFind<AdsManager>();

    /// <summary>The mediation service has reported that it started (never cleared in a run).</summary>
    public static bool isAdsInitializeReady => Instance?._start.Ready ?? false;

    /// <summary>The analytics service answered its dependency check with "available".</summary>
    public static bool isAnalyticsReady => Instance?._remote.AnalyticsReady ?? false;

    /// <summary>Whether this manager's mediation service is present (it is not in scenes built without services).</summary>
    public bool HasMediation => _mediation is not null;

    /// <summary>A full-screen interstitial or rewarded ad is being shown.</summary>
    public bool IsFullScreenAdUp => !_fullScreen.AdsOff;

    /// <summary>An ad the player did not ask for (an interstitial or an app-open ad) is on screen.</summary>
    public bool IsUnaskedAdOnScreen => _fullScreen.UnaskedOnScreen;

    /// <summary>A full-screen ad is on screen (as the service reported it).</summary>
    public bool IsAdOnScreen => _fullScreen.AnyOnScreen;

    /// <summary>How many interstitial and rewarded ads were shown in this run (the placements' timers watch it).</summary>
    public int FullScreenShows { get; private set; }

    /// <summary>
    /// Analytics calls sent whose answers have not yet been dealt with (on the worker thread they arrive on,
    /// which passes them on to the main thread). Tools and tests wait on it; the game never does.
    /// </summary>
    public int AnalyticsCallsOut => _remote.CallsOut;

    internal IMediationService? Mediation => _mediation;
    internal IAnalyticsService? Analytics => _analytics;
    internal IAttributionService? Attribution => _attribution;
    internal MainThreadDispatcher Dispatcher => _dispatcher;
    internal Logger Logger => _logger;
    internal bool MediationReady => _start.Ready;

    // The parts, for their own tests.
    internal BannerAdController Banner => _banner;
    internal MRecAdController MRec => _mrec;
    internal AppOpenAdController AppOpen => _appOpen;
    internal InterstitialAdController Interstitial => _interstitial;
    internal RewardedAdController Rewarded => _rewarded;

    // ---------------------------------------------------------------- life

    protected override void Awake()
    {
        var ctx = EngineContext.Current;
        ctx.Scenes.DontDestroyOnLoad(Node);
        _dispatcher = ctx.Dispatcher;
        _logger = ctx.Logger;
        _mediation = ctx.GetService<IMediationService>();
        _analytics = ctx.GetService<IAnalyticsService>();
        _attribution = ctx.GetService<IAttributionService>();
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
        _start.Ready = false;
        _isBannerHide = true;
        _isReactHide = true;
        _remote.AnalyticsReady = false;
        isInitializingAds = false;
        ReactBanner?.SetActive(false);
        // The screen never dims while the game runs: a desktop window has no sleep timer of its own to turn off.
    }

    protected override void Start()
    {
        _start.PrepareRoutine();
        InitializeAttribution();
        InitializeAnalytics();
    }

    protected override void Update()
    {
        if (_mediation is null) return;
        _cover.Update();
    }

    protected override void OnApplicationPause(bool paused)
    {
        AdLogs("OnApplicationPause _" + (paused ? "True" : "False"));
        if (!paused) ShowAppOpen();
    }

    protected override void OnDestroy() => _fullScreen.Release();

    /// <summary>
    /// The connectivity check's last answer. While the device is offline the banner and the MRec are hidden (as
    /// around an app-open ad: the wanted state is kept) and so count no impressions; they come back online.
    /// </summary>
    public void SetDeviceOffline(bool offline) => _cover.DeviceOffline = offline;

    // ---------------------------------------------------------------- the service's start

    /// <summary>Starts the mediation service unless it is ready or a start is under way; a second call meanwhile does nothing.</summary>
    public void InitializeMediationAds() => _start.InitializeMediationAds();

    /// <summary>The start itself: a short real-time wait, the attribution id handed over, then the service's start.</summary>
    public IEnumerator InitilizeAds() => _start.InitilizeAds();

    /// <summary>The service has started: every format's events subscribed and its first load or view made, in this order.</summary>
    internal void SetUpFormats(IMediationService mediation)
    {
        AppOpenADSetupEventCallbacks(mediation);
        InterstitialADSetupEventCallbacks(mediation);
        RewardedAdSetupEventCallbacks(mediation);
        InitializeBannerAds(mediation);
        InitializeMRecAds(mediation);
    }

    private void AppOpenADSetupEventCallbacks(IMediationService mediation) => _appOpen.Setup(mediation);

    private void InterstitialADSetupEventCallbacks(IMediationService mediation) => _interstitial.Setup(mediation);

    private void RewardedAdSetupEventCallbacks(IMediationService mediation) => _rewarded.Setup(mediation);

    private void InitializeBannerAds(IMediationService mediation) => _banner.Setup(mediation);

    private void InitializeMRecAds(IMediationService mediation) => _mrec.Setup(mediation);

    // ---------------------------------------------------------------- banner and medium rectangle

    public void showBanner()
    {
        if (!isAdsStatus) return;
        // Standing aside (offline, a panel up): wanted now, shown when the view is clear again.
        _banner.Show(_cover.Covered);
    }

    public void hideBanner() => _banner.Hide();

    public void destroyBanner() => _banner.Destroy();

    public void ShowRectBanner()
    {
        if (isAdsStatus) _mrec.Show(_cover.Covered);
    }

    public void HideRectBanner() => _mrec.Hide();

    public void DestroyRectBanner() => _mrec.Destroy();

    /// <summary>The banner and MRec out of the way (around an app-open ad, offline, under a panel); what the game wants is kept.</summary>
    internal void HideBannerAndReactAfterAppOpen()
    {
        _banner.StandAside();
        _mrec.StandAside();
    }

    /// <summary>The banner and MRec back as the game wants them, unless ads are off or the views still stand aside.</summary>
    internal void ShowBannerAndReactAfterAppOpen()
    {
        if (!isAdsStatus || _cover.Covered) return;
        _banner.Restore();
        _mrec.Restore();
    }

    // ---------------------------------------------------------------- full-screen formats

    /// <summary>Shows an app-open ad if one is ready and no interstitial or rewarded ad is up.</summary>
    public void ShowAppOpen() => _appOpen.ShowAppOpen();

    public void ShowAdIfReady() => _appOpen.ShowAdIfReady();

    /// <summary>The app-open ad was closed.</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => _appOpen.OnDismissed(adUnitId, adInfo);

    public bool HasInterstitial() => _interstitial.HasInterstitial();

    public bool HasRewardedVideo() => _rewarded.HasRewardedVideo();

    /// <summary>Asks for an interstitial at a named placement; nothing during the cool-down.</summary>
    public void ShowInterstitial(string adPlacements) => _interstitial.ShowInterstitial(adPlacements);

    /// <summary>
    /// Asks for a rewarded ad at a named placement. <paramref name="rewardBack"/> hears "Reward_Received" once,
    /// when the player watched the ad to its end; nothing when none is loaded or the ad is closed early.
    /// </summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack) => _rewarded.ShowRewardedVideo(adPlacements, rewardBack);

    /// <summary>Makes what the first interstitial cool-down needs when a gameplay scene loads.</summary>
    internal void PrepareCoolDown() => _interstitial.PrepareCoolDown();

    /// <summary>An interstitial or rewarded ad is about to show: counted, and the gameplay offer's timer told.</summary>
    internal void ResetTimerAds()
    {
        FullScreenShows++;
        RewardedAdGameplay.Instance?.AdsTimerReset();
    }

    /// <summary>Esc on the full-screen ad: it closes, as its Close button does.</summary>
    private void CloseFullScreenAd() => _mediation?.CloseFullScreen();

    /// <summary>Opens the mediation service's own diagnostic screen.</summary>
    public void ShowMediationDebugger() => _mediation?.ShowMediationDebugger();

    /// <summary>State of a format at the service, for the debug panel.</summary>
    public AdSlotState FormatState(AdFormat format) => _mediation?.StateOf(format) ?? AdSlotState.NotLoaded;

    // ---------------------------------------------------------------- analytics and remote values

    /// <summary>Starts the analytics service; once it answers "available" (on a worker thread) the fetch goes out.</summary>
    public void InitializeAnalytics() => _remote.InitializeAnalytics();

    /// <summary>Takes all remote values into <see cref="fetchValue"/> and copies the ones this manager knows.</summary>
    public void FetchKeysFromRemoteConfig() => _remote.FetchKeysFromRemoteConfig();

    /// <summary>The walk over remote values, in their order (see <see cref="RemoteValueReader"/>).</summary>
    public void ReadRemoteValues(IReadOnlyList<KeyValuePair<string, RemoteValue>> values) => _remote.ReadRemoteValues(values);

    /// <summary>An analytics event without parameters, once the analytics service is usable.</summary>
    public void AnalyticsEvent(string EventString)
    {
        if (!_remote.AnalyticsReady || _analytics is null) return;
        AdLogs(EventString);
        _analytics.LogEvent(EventString);
    }

    // ---------------------------------------------------------------- tracking

    private void InitializeAttribution() => _tracking.InitializeAttribution();

    /// <summary>The revenue handler on every format, once for the run (also with ads switched off).</summary>
    internal void RegisterRevenueCallbacks()
    {
        if (isRevenueRegistered || _mediation is null) return;
        foreach (var format in Formats) _mediation.Events(format).RevenuePaid += _revenuePaid;
        isRevenueRegistered = true;
        Always("✅ Revenue callbacks registered ONCE");
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => _tracking.OnAdRevenuePaid(adUnitId, adInfo);

    /// <summary>This install's id, made on first use (a random 128-bit id in its 36-character form).</summary>
    public string GetUniqueUserId() => _tracking.GetUniqueUserId();

    /// <summary>The ad type number of a format text: rewarded interstitial 4, rewarded 1, interstitial 3, app-open 2, MRec 10, banner 5, else 0.</summary>
    public int GetAdType(string adFormat) => _tracking.GetAdType(adFormat);

    /// <summary><see cref="GetAdType"/> without its log line.</summary>
    public static int AdTypeOf(string adFormat) => AdTracking.AdTypeOf(adFormat);

    internal void ReportClick(AdInfo adInfo, string adUnitId, int adType, string formatName) => _tracking.ReportClick(adInfo, adUnitId, adType, formatName);

    // ---------------------------------------------------------------- logs, rating, the ads-off switch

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

    /// <summary>A line written whatever <see cref="_Logs"/> says.</summary>
    internal void Always(string line) => _logger.Write(LogLevel.Info, line, null);

    internal void Always(ReadOnlySpan<char> line) => _logger.Write(LogLevel.Info, line, null);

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
}
