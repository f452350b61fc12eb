/*
 * Plays the part of an ad network inside the game, with one AdSlot per format as a small state
 * machine. Calls such as Load and CreateAdView only set a slot's state and timer; Tick, run from
 * BeginFrame, counts the timers down and raises the outcome through that format's
 * MediationAdEvents. Full-screen formats share Showing, so one of them at a time can be on screen.
 * MediationOverlay polls the slots to draw them and sends the player's clicks and closes back to
 * Click and CloseFullScreen. A load succeeds only if Tick has started the service, after
 * Initialize, by the time the load's timer runs out.
 */
using Grindle.Engine.Core;
using Grindle.Platform.Settings;

namespace Grindle.Platform.Mediation;

/// <summary>
/// The game's own mediation service: it starts after a latency, loads each format after a latency with the
/// configured fill rate (failing with one of the configured codes), shows full-screen ads as an in-game overlay
/// (<see cref="MediationOverlay"/>) and pays revenue per impression. It runs on the main thread's frame
/// (as an engine subsystem, on real time) so every event reaches the game on the main thread.
/// </summary>
public sealed class LocalMediationService : EngineSubsystem, IMediationService
{
    /// <summary>
    /// The overlay writes one face per entry when it is built and finds it by the entry's index; a
    /// name not in this list gets its text built anew whenever a new load is shown.
    /// </summary>
    internal static readonly string[] Networks = ["Local Exchange", "Local Bidder", "House Ads"];

    // The answers are immutable, so each is made once with the service and shared: a load or show costs no garbage.
    private readonly AdErrorInfo _offlineError = new(AdErrorCode.NetworkError, "the device is offline");
    private readonly AdErrorInfo _notStartedError = new(AdErrorCode.SdkNotInitialized, "the service has not started");
    /// <summary>
    /// Carries the same code as the error for a missing ad, so only the message tells the two
    /// apart.
    /// </summary>
    private readonly AdErrorInfo _anotherOnScreenError = new(AdErrorCode.AdNotReady, "another ad is on screen");
    private readonly AdErrorInfo _noAdLoadedError = new(AdErrorCode.AdNotReady, "no ad loaded");
    private readonly AdReward _reward = new("Reward", 1);
    private readonly string[] _networks = Networks;

    private readonly MediationSettings _settings;
    private readonly Random _random;
    private readonly AdSlot[] _slots;
    private readonly AdErrorCode[] _failureCodes;
    /// <summary>
    /// Runs parallel to _failureCodes: FinishLoad draws an index below the codes' length and reads
    /// the error here.
    /// </summary>
    private readonly AdErrorInfo[] _failureErrors;
    private readonly MediationAdEvents[] _events;
    /// <summary>
    /// True only from Initialize until Tick starts the service.
    /// </summary>
    private bool _initRequested;
    private double _initTimer;
    private MediationOverlay? _overlay;

    public LocalMediationService(MediationSettings settings, int seed)
    {
        _settings = settings;
        _random = new Random(seed);
        // Slot, StateOf and Events index by the enum's number, so this order must match AdFormat's
        // values and _events needs as many entries.
        _slots = [new(AdFormat.AppOpen, "APPOPEN"), new(AdFormat.Banner, "BANNER"), new(AdFormat.MRec, "MREC"), new(AdFormat.Interstitial, "INTERSTITIAL"), new(AdFormat.Rewarded, "REWARDED")];
        _events = [new(), new(), new(), new(), new()];
        var codes = new List<AdErrorCode>();
        // Names that don't parse are dropped, and NoFill stands in if none is left. Duplicates
        // stay and weight the draw: NoFill, NoFill, NetworkError gives NoFill two times in three.
        // The list is read here once, unlike the latencies and the fill rate, which are read at
        // each use.
        foreach (var name in settings.FailureCodes)
            if (Enum.TryParse(name, out AdErrorCode c)) codes.Add(c);
        _failureCodes = codes.Count > 0 ? [.. codes] : [AdErrorCode.NoFill];
        _failureErrors = new AdErrorInfo[_failureCodes.Length];
        for (int i = 0; i < _failureCodes.Length; i++)
            _failureErrors[i] = new AdErrorInfo(_failureCodes[i], _failureCodes[i] == AdErrorCode.NoFill ? "no ad to show right now" : "the ad request failed");
        Configuration = new SdkConfiguration(Enum.TryParse(settings.ConsentGeography, out ConsentGeography g) ? g : ConsentGeography.Unknown);
    }

    public override int Order => 50;

    public event Action<SdkConfiguration>? Initialized;

    public bool IsInitialized { get; private set; }

    public SdkConfiguration Configuration { get; }

    public bool Muted { get; private set; }

    /// <summary>How loud ads play, 0..1; the overlay's ads carry no sound of their own and say it on screen.</summary>
    public float Volume { get; private set; } = 1f;

    public string? UserId { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    internal AdSlot? Showing { get; private set; }

    /// <summary>
    /// Reset by Show, not by closing, so this and RewardPaid describe the current ad only while
    /// Showing is set.
    /// </summary>
    internal double ShowingElapsed { get; private set; }

    internal bool RewardPaid { get; private set; }

    internal double FullScreenSeconds => _settings.FullScreenSeconds;

    internal string? ShowingPlacement { get; private set; }

    internal MediationSettings Settings => _settings;

    internal AdSlot Slot(AdFormat format) => _slots[(int)format];

    public MediationAdEvents Events(AdFormat format) => _events[(int)format];

    public AdSlotState StateOf(AdFormat format) => _slots[(int)format].State;

    /// <summary>Whether a banner or medium rectangle is on screen (created, shown and loaded).</summary>
    public bool IsAdViewVisible(AdFormat format) => Slot(format) is { ViewCreated: true, ViewVisible: true, State: AdSlotState.Ready };

    public void SetUserId(string userId) => UserId = userId;

    public void Initialize(string sdkKey)
    {
        // Repeated calls are counted and can restore a dead overlay, but the check below keeps
        // them from restarting a countdown or a started service.
        InitializeCalls++;
        EnsureOverlay();
        if (IsInitialized || _initRequested) return;
        _initRequested = true;
        _initTimer = _settings.InitLatencySeconds;
    }

    public void ShowMediationDebugger() => EnsureOverlay()?.OpenDebugger();

    public void PrepareViews() => EnsureOverlay();

    public void CreateAdView(AdFormat format, string adUnitId, AdViewPosition position)
    {
        if (format is not (AdFormat.Banner or AdFormat.MRec)) return;
        EnsureOverlay();
        var s = Slot(format);
        s.UnitId = adUnitId;
        s.Position = position;
        s.ViewCreated = true;
        s.ViewVisible = false;
        // The overlay doubles a banner's width when it draws it, so 320 becomes 640 canvas units.
        s.Width = format == AdFormat.Banner ? 320 : 300;
        // Runs even if the view already had an ad: that ad is dropped and the view stays off
        // screen until the new load is ready and ShowAdView has been called.
        StartLoad(s);
    }

    public void SetAdViewBackgroundColor(AdFormat format, string adUnitId, float r, float g, float b, float a) =>
        _overlay?.SetViewBackground(format, r, g, b, a);

    public void SetAdViewWidth(AdFormat format, string adUnitId, float width)
    {
        // NaN, infinity, zero and negative widths leave the old width in place. The overlay
        // applies a banner's width when it first shows a new load.
        if (float.IsFinite(width) && width > 0) Slot(format).Width = width;
    }

    public void ShowAdView(AdFormat format, string adUnitId)
    {
        var s = Slot(format);
        // Leaving early for a view already shown keeps its impression timer; resetting it would
        // pay another impression on each repeated call.
        if (!s.ViewCreated || s.ViewVisible) return;
        s.ViewVisible = true;
        s.ImpressionTimer = 0;
    }

    public void HideAdView(AdFormat format, string adUnitId) => Slot(format).ViewVisible = false;

    public void DestroyAdView(AdFormat format, string adUnitId)
    {
        var s = Slot(format);
        s.ViewCreated = false;
        s.ViewVisible = false;
        // Leaving Loading also cancels a load under way, as Tick finishes only slots in that
        // state.
        s.State = AdSlotState.NotLoaded;
        s.Ad = null;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var s = Slot(format);
        // Views load through CreateAdView and Tick, so they are turned away here. NotLoaded and
        // Failed pass: a failed full-screen format is not retried by Tick, so its caller must load
        // again.
        if (format is AdFormat.Banner or AdFormat.MRec || s.State is AdSlotState.Loading or AdSlotState.Ready or AdSlotState.Showing) return;
        s.UnitId = adUnitId;
        StartLoad(s);
    }

    public bool IsReady(AdFormat format, string adUnitId) => Slot(format).State == AdSlotState.Ready;

    public void Show(AdFormat format, string adUnitId, string? placement)
    {
        var s = Slot(format);
        if (format is AdFormat.Banner or AdFormat.MRec) return;
        if (s.State != AdSlotState.Ready || Showing is not null || s.Ad is null)
        {
            // An ad already on screen decides the error, even if this format has nothing loaded.
            // The slot's state stays as it was, so a ready ad can be shown later.
            var info = s.Ad ?? NoAd(s, adUnitId);
            Events(format).RaiseDisplayFailed(adUnitId, Showing is not null ? _anotherOnScreenError : _noAdLoadedError, info);
            return;
        }
        s.State = AdSlotState.Showing;
        // Must be set before OpenFullScreen, which reads Showing and draws nothing when it is
        // null. Without an engine there is no overlay, yet the state and events still run.
        Showing = s;
        ShowingElapsed = 0;
        RewardPaid = false;
        ShowingPlacement = placement;
        EnsureOverlay()?.OpenFullScreen();
        Events(format).RaiseDisplayed(adUnitId, s.Ad);
        Events(format).RaiseRevenuePaid(adUnitId, s.Ad);
    }

    public void SetMuted(bool muted) => Muted = muted;

    /// <summary>
    /// NaN and infinity count as full volume.
    /// </summary>
    public void SetVolume(float volume) => Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>The player clicked the ad on screen (the full-screen one, or a banner / medium rectangle).</summary>
    public void Click(AdFormat format)
    {
        var s = Slot(format);
        if (s.Ad is not null) Events(format).RaiseClicked(s.UnitId, s.Ad);
    }

    /// <summary>The player closed the full-screen ad; a rewarded ad closed before its end pays nothing.</summary>
    public void CloseFullScreen()
    {
        var s = Showing;
        if (s is null) return;
        // Taken before the slot is cleared, so Hidden can still describe the ad. Clearing Showing
        // and the state before the event lets a handler load the format again at once.
        var ad = s.Ad ?? NoAd(s, s.UnitId);
        Showing = null;
        s.State = AdSlotState.NotLoaded;
        s.Ad = null;
        _overlay?.CloseFullScreen();
        Events(s.Format).RaiseHidden(s.UnitId, ad);
    }

    public override void BeginFrame() => Tick(EngineContext.Current.Time.UnscaledDeltaTime);

    /// <summary>Advances the service by <paramref name="dt"/> real seconds: start, loads, impressions, the ad on screen.</summary>
    public void Tick(double dt)
    {
        // Being offline pauses the start countdown without losing the request. The start comes
        // before the slots, so a load that runs out in the same tick already finds the service
        // started.
        if (_initRequested && !IsInitialized && !_settings.Offline)
        {
            _initTimer -= dt;
            if (_initTimer <= 0)
            {
                IsInitialized = true;
                _initRequested = false;
                Initialized?.Invoke(Configuration);
            }
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.State == AdSlotState.Loading)
            {
                s.Timer -= dt;
                if (s.Timer <= 0) FinishLoad(s);
            }
            else if (s.State == AdSlotState.Failed && s.ViewCreated)
            {
                // Banners and medium rectangles refresh themselves: a failed one asks again after a while.
                s.Timer -= dt;
                if (s.Timer <= 0) StartLoad(s);
            }
            else if (s.ViewVisible && s.State == AdSlotState.Ready && s.Ad is not null)
            {
                // The timer starts at 0 after a load or ShowAdView, so the first visible tick pays
                // at once, then once per ViewRefreshSeconds for the same ad. Hidden views neither
                // count nor pay.
                s.ImpressionTimer -= dt;
                if (s.ImpressionTimer <= 0)
                {
                    s.ImpressionTimer = _settings.ViewRefreshSeconds;
                    Events(s.Format).RaiseRevenuePaid(s.UnitId, s.Ad);
                }
            }
        }
        if (Showing is { } shown)
        {
            ShowingElapsed += dt;
            // The ad stays up until CloseFullScreen; time only earns the reward. With 5 seconds
            // required and ticks of 2, elapsed goes 2, 4, 6 and the third tick pays. RewardPaid is
            // set before the event, so each showing pays once.
            if (shown.Format == AdFormat.Rewarded && !RewardPaid && ShowingElapsed >= _settings.FullScreenSeconds && shown.Ad is not null)
            {
                RewardPaid = true;
                Events(AdFormat.Rewarded).RaiseRewardReceived(shown.UnitId, _reward, shown.Ad);
            }
        }
    }

    private void StartLoad(AdSlot s)
    {
        s.State = AdSlotState.Loading;
        s.Timer = _settings.LoadLatencySeconds;
        s.Ad = null;
    }

    private void FinishLoad(AdSlot s)
    {
        AdErrorInfo? error = null;
        if (_settings.Offline) error = _offlineError;
        else if (!IsInitialized) error = _notStartedError;
        else if (_random.NextDouble() >= _settings.FillRate) error = _failureErrors[_random.Next(_failureCodes.Length)];
        if (error is not null)
        {
            s.State = AdSlotState.Failed;
            s.LastError = error;
            // Tick uses this wait only for a created view, to retry it.
            s.Timer = _settings.ViewRefreshSeconds;
            Events(s.Format).RaiseLoadFailed(s.UnitId, error);
            return;
        }
        // The factor runs from 0.6 to just under 1.4 and averages 1: a base of 0.01 pays between
        // 0.006 and 0.014.
        double revenue = RevenueOf(s.Format) * (0.6 + 0.8 * _random.NextDouble());
        // Overwrites the object that earlier events of this slot handed out, so a handler that
        // needs the values later must copy them.
        s.Description.Refill(_networks[_random.Next(_networks.Length)], s.UnitId, s.FormatText, Math.Round(revenue, 6));
        s.Ad = s.Description;
        s.Loads++;
        // The slot is complete before Loaded is raised, so a handler may call Show straight away.
        s.State = AdSlotState.Ready;
        s.LastError = null;
        s.ImpressionTimer = 0;
        Events(s.Format).RaiseLoaded(s.UnitId, s.Ad);
    }

    /// <summary>The empty description that events carry when a slot has no ad, kept per slot and unit.</summary>
    private static AdInfo NoAd(AdSlot s, string unitId)
    {
        // Made anew only when the unit id differs from the kept one, so repeated failures for one
        // unit share an object.
        if (s.NoAd is not { } none || none.AdUnitIdentifier != unitId) s.NoAd = none = new AdInfo("", unitId, s.FormatText, 0);
        return none;
    }

    private double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.AppOpen => _settings.AppOpenRevenueUsd,
        AdFormat.Banner => _settings.BannerRevenueUsd,
        AdFormat.MRec => _settings.MRecRevenueUsd,
        AdFormat.Interstitial => _settings.InterstitialRevenueUsd,
        _ => _settings.RewardedRevenueUsd,
    };

    /// <summary>The overlay, made on first need; none while no engine runs on this thread.</summary>
    private MediationOverlay? EnsureOverlay()
    {
        // An overlay that is no longer alive is replaced by a new one.
        if (_overlay is not null && _overlay.IsAlive) return _overlay;
        if (EngineContext.CurrentOrNull is null) return null;
        _overlay = MediationOverlay.Create(this);
        return _overlay;
    }
}
