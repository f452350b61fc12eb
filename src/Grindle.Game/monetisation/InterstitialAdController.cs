using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The interstitial: its requests through the master switch and the cool-down (<see cref="GameAd"/>, false for
/// <see cref="AdsManager.adsDelayTime"/> s of game time after each shown one), its loads with the retry policy,
/// and the service's interstitial events (audio muted while it is up, the next one loaded when it goes).
/// </summary>
internal sealed class InterstitialAdController
{
    private readonly AdsManager _m;
    private readonly FullScreenAdState _fullScreen;
    private readonly Action _load;
    private readonly Action<string, AdInfo> _loaded, _displayed, _hidden, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;
    private readonly Action<string, AdErrorInfo, AdInfo> _displayFailed;
    private readonly LineBuffer _line = new();
    private Routine? _coolDownRoutine;
    private CoolDown? _coolDown;

    public InterstitialAdController(AdsManager manager, FullScreenAdState fullScreen)
    {
        _m = manager;
        _fullScreen = fullScreen;
        // The retry's call and the handlers are made here, not on the first failed load in play.
        _load = LoadInterstitial;
        _loaded = OnLoaded;
        _displayed = OnDisplayed;
        _hidden = OnHidden;
        _clicked = OnClicked;
        _loadFailed = OnLoadFailed;
        _displayFailed = OnDisplayFailed;
    }

    /// <summary>Failed loads in a row and the wait before the next try.</summary>
    public AdRetryPolicy Retry { get; } = new();

    /// <summary>The cool-down has run out (true at construction); false while one runs.</summary>
    public bool GameAd { get; set; } = true;

    private string Unit => _m.InterstitialAdUnitId;

    /// <summary>Subscribes the six interstitial events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        var e = mediation.Events(AdFormat.Interstitial);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Displayed += _displayed;
        e.DisplayFailed += _displayFailed;
        e.Hidden += _hidden;
        e.Clicked += _clicked;
        LoadInterstitial();
    }

    public bool HasInterstitial() => _m.Mediation?.IsReady(AdFormat.Interstitial, Unit) ?? false;

    /// <summary>A request at a named placement; nothing while ads are off or during the cool-down.</summary>
    public void ShowInterstitial(string adPlacements)
    {
        if (!_m.isAdsStatus) return;
        _m.AdLogs("====================AD CAll=======================");
        // Never over the shop or any panel or popup that waits for the player: the request is dropped.
        if (GameAd && !PanelHoldsFocus()) ShowInterstitialAd(adPlacements);
    }

    private void ShowInterstitialAd(string adPlacements)
    {
        _m.AdLogs("Interstitial Ad call");
        if (HasInterstitial())
        {
            _m.ResetTimerAds();
            StartCoolDown();
            _fullScreen.SetRequested(true);
            _m.AdLogs("Interstitial Ad Show");
            _m.Mediation!.Show(AdFormat.Interstitial, Unit, adPlacements);
        }
        else
        {
            _fullScreen.SetRequested(false);
            _m.AdLogs("Interstitial ad has not been cached.");
            LoadInterstitial();
        }
    }

    public void LoadInterstitial()
    {
        var mediation = _m.Mediation;
        if (!_m.isAdsStatus || mediation is null) return;
        _m.AdLogs("Interstitial ad load");
        mediation.Load(AdFormat.Interstitial, Unit);
    }

    /// <summary>A panel, popup or hold of the game's (not the ads debug panel) is on the focus stack.</summary>
    private static bool PanelHoldsFocus()
    {
        var entries = Focus.FocusStack.Current.Entries;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name != Focus.FocusNames.AdsDebug) return true;
        return false;
    }

    // ---------------------------------------------------------------- the cool-down

    /// <summary>The cool-down after a shown interstitial, on game time, in one body and handle kept for the next.</summary>
    private void StartCoolDown()
    {
        if (_coolDownRoutine is { IsRunning: true })
        {
            // Only a second interstitial inside the cool-down gets here; its own run must not restart the kept body.
            _m.StartRoutine(StarTimer());
            return;
        }
        var body = _coolDown ??= new CoolDown(this);
        body.Reset();
        _m.StartRoutine(ref _coolDownRoutine, body);
    }

    /// <summary>
    /// Makes what the first cool-down needs (its body, its handle by a run that ends at once, and its wait) when
    /// a gameplay scene loads, rather than when the first interstitial shows in play.
    /// </summary>
    public void PrepareCoolDown()
    {
        _ = Wait.Seconds(_m.adsDelayTime);
        if (_coolDownRoutine is not null || !_m.Node.ActiveInHierarchy) return;
        var body = _coolDown ??= new CoolDown(this);
        body.Finish();
        _m.StartRoutine(ref _coolDownRoutine, body);
    }

    /// <summary>One cool-down: each shown interstitial runs its own, and an earlier one that ends first lets requests through.</summary>
    private IEnumerator StarTimer()
    {
        GameAd = false;
        yield return Wait.Seconds(_m.adsDelayTime);
        GameAd = true;
    }

    /// <summary><see cref="StarTimer"/> as an object that can run again after <see cref="Reset"/>.</summary>
    private sealed class CoolDown(InterstitialAdController owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    owner.GameAd = false;
                    Current = Wait.Seconds(owner._m.adsDelayTime);
                    return true;
                case 1:
                    _step = 2;
                    owner.GameAd = true;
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

    // ---------------------------------------------------------------- the service's events

    private void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("Interstitial loaded");
        Retry.OnLoaded();
    }

    private void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        _m.Invoke(_load, Retry.OnLoadFailed());
        AdLogLines.LoadFailed(_m, "Interstitial", error.Code);
    }

    private void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        AdLogLines.WithAd(_m, _line, "Interstitial displayed with : ", adInfo);
        _m.Mediation?.SetMuted(true);
        _fullScreen.SetRequested(true);
        _fullScreen.SetOnScreen(AdFormat.Interstitial, true);
    }

    private void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        _m.AdLogs("Interstitial failed to display with error code: " + error.Code);
        _fullScreen.SetRequested(false);
        if (_m.Mediation?.StateOf(AdFormat.Interstitial) != AdSlotState.Showing) _fullScreen.SetOnScreen(AdFormat.Interstitial, false);
        _m.Mediation?.SetMuted(false);
        LoadInterstitial();
    }

    private void OnHidden(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("Interstitial dismissed");
        _m.Mediation?.SetMuted(false);
        _fullScreen.SetRequested(false);
        _fullScreen.SetOnScreen(AdFormat.Interstitial, false);
        LoadInterstitial();
    }

    private void OnClicked(string adUnitId, AdInfo adInfo)
    {
        if (!_m.isAttributionActive) return;
        _m.ReportClick(adInfo, adUnitId, 3, "Interstitial");
        _m.Always("OnInterstitialAdClickedEvent");
    }
}
