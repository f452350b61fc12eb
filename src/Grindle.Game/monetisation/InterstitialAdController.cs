using System.Collections;
using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The interstitial: its requests through the master switch and the cool-down (<see cref="GameAd"/>, false for
/// <see cref="AdsManager.adsDelayTime"/> s of game time after each shown one), its loads with the retry policy,
/// and the service's interstitial events (audio muted while it is up, the next one loaded when it goes).
/// </summary>
internal sealed class InterstitialAdController(AdsManager manager, FullScreenAdState fullScreen)
    : RetriedAdController(manager, fullScreen, AdFormat.Interstitial, "Interstitial")
{
    private readonly LineBuffer _line = new();
    private Routine? _coolDownRoutine;
    private CoolDown? _coolDown;

    /// <summary>The cool-down has run out (true at construction); false while one runs.</summary>
    public bool GameAd { get; set; } = true;

    protected override string Unit => M.InterstitialAdUnitId;

    /// <summary>Subscribes the six interstitial events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        SubscribeFullScreenEvents(mediation);
        LoadInterstitial();
    }

    public bool HasInterstitial() => M.Mediation?.IsReady(AdFormat.Interstitial, Unit) ?? false;

    /// <summary>A request at a named placement; nothing while ads are off or during the cool-down.</summary>
    public void ShowInterstitial(string adPlacements)
    {
        if (!M.isAdsStatus) return;
        M.AdLogs("====================AD CAll=======================");
        // Never over the shop or any panel or popup that waits for the player: the request is dropped.
        if (GameAd && !PanelHoldsFocus()) ShowInterstitialAd(adPlacements);
    }

    private void ShowInterstitialAd(string adPlacements)
    {
        M.AdLogs("Interstitial Ad call");
        if (HasInterstitial())
        {
            M.ResetTimerAds();
            StartCoolDown();
            FullScreen.SetRequested(true);
            M.AdLogs("Interstitial Ad Show");
            M.Mediation!.Show(AdFormat.Interstitial, Unit, adPlacements);
        }
        else
        {
            FullScreen.SetRequested(false);
            M.AdLogs("Interstitial ad has not been cached.");
            LoadInterstitial();
        }
    }

    public void LoadInterstitial()
    {
        var mediation = M.Mediation;
        if (!M.isAdsStatus || mediation is null) return;
        M.AdLogs("Interstitial ad load");
        mediation.Load(AdFormat.Interstitial, Unit);
    }

    protected override void Load() => LoadInterstitial();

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
            M.StartRoutine(StarTimer());
            return;
        }
        var body = _coolDown ??= new CoolDown(this);
        body.Reset();
        M.StartRoutine(ref _coolDownRoutine, body);
    }

    /// <summary>
    /// Makes what the first cool-down needs (its body, its handle by a run that ends at once, and its wait) when
    /// a gameplay scene loads, rather than when the first interstitial shows in play.
    /// </summary>
    public void PrepareCoolDown()
    {
        _ = Wait.Seconds(M.adsDelayTime);
        if (_coolDownRoutine is not null || !M.Node.ActiveInHierarchy) return;
        var body = _coolDown ??= new CoolDown(this);
        body.Finish();
        M.StartRoutine(ref _coolDownRoutine, body);
    }

    /// <summary>One cool-down: each shown interstitial runs its own, and an earlier one that ends first lets requests through.</summary>
    private IEnumerator StarTimer()
    {
        GameAd = false;
        yield return Wait.Seconds(M.adsDelayTime);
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
                    Current = Wait.Seconds(owner.M.adsDelayTime);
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

    protected override void OnLoaded(string adUnitId, AdInfo adInfo) => LoadedWith("Interstitial loaded");

    protected override void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        AdLogLines.WithAd(M, _line, "Interstitial displayed with : ", adInfo);
        ShownNow();
    }

    protected override void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        FailedToShow(error, "Interstitial failed to display with error code: ");
        LoadInterstitial();
    }

    protected override void OnHidden(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("Interstitial dismissed");
        Gone();
        LoadInterstitial();
    }

    protected override void OnClicked(string adUnitId, AdInfo adInfo)
    {
        if (!M.isAttributionActive) return;
        M.ReportClick(adInfo, adUnitId, 3, "Interstitial");
        M.Always("OnInterstitialAdClickedEvent");
    }
}
