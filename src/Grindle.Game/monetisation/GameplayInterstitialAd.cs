using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Monetisation;

/// <summary>
/// Gameplay placement: shows the banner and, every <see cref="delay"/> seconds of game time while an
/// interstitial is loaded, counts "3", "2", "1" on real time and asks for an interstitial at "Gameplay_Ad".
/// The countdown never writes the time scale, so a pause or an offline freeze set by someone else stands.
/// It comes at a natural break: after the period it waits until nothing holds the focus, no stroke is held and
/// no coil is flying; a full-screen ad shown meanwhile (the offer's, say) starts the period over, and so does
/// anything that opens during the countdown — then no ad follows it.
/// </summary>
public sealed class GameplayInterstitialAd : Component
{
    public const string GameplayPlacement = "Gameplay_Ad";
    public const string DefaultPlacement = "Default_Btn";
    public const string HintPlacement = "Hint_Btn";

    public Node? adloadingPanel;
    public Label? counter;
    public float delay = 60f;
    public int counteryd;

    /// <summary>True while the player is in the middle of something (a held stroke, a flying coil); the scene wires it.</summary>
    public Func<bool>? playBusy;

    /// <summary>What keeps the gameplay ads quiet (the running tutorial); the scene wires it, else it is looked up.</summary>
    public IGameplayAdHold? adHold;

    // Made with the component (at scene build): made at the first countdown, a minute into play, they were garbage then.
    private readonly Wait _step = Wait.RealSeconds(0.5f);
    private readonly Wait _gap = Wait.RealSeconds(0.05f);
    private Wait? _period;
    private float _periodFor = -1f;
    private Wait? _break;
    private int _showsAtPeriodStart;
    private bool _lastBreakMine;

    /// <summary>True while the countdown runs (its panel up, then the short gap before the ad).</summary>
    public bool IsCountingDown { get; private set; }

    protected override void Start()
    {
        var m = AdsManager.Instance;
        if (m is not null) delay = m.timerAdGP;
        adloadingPanel?.SetActive(false);
        StartRoutine(AdCall());
        m?.PrepareCoolDown();
        m?.showBanner();
    }

    private IEnumerator AdCall()
    {
        while (true)
        {
            _showsAtPeriodStart = FullScreenShows();
            yield return Period();
            var m = AdsManager.Instance;
            if (m is null || !m.HasInterstitial() || HeldByGame()) continue;
            yield return _break ??= Wait.Until(IsBreakOrStale);
            if (AdShownThisPeriod() || !IsNaturalBreak())
            {
                _lastBreakMine = false;
                continue;
            }
            IsCountingDown = true;
            adloadingPanel?.SetActive(true);
            SetCounter("3");
            yield return _step;
            SetCounter("2");
            yield return _step;
            SetCounter("1");
            yield return _step;
            adloadingPanel?.SetActive(false);
            // Still counting through the gap, so the offer does not slip in between the countdown and its ad.
            yield return _gap;
            IsCountingDown = false;
            if (AdShownThisPeriod() || !IsNaturalBreak())
            {
                _lastBreakMine = false;
                continue;
            }
            AdsManager.Instance?.ShowInterstitial(GameplayPlacement);
            _lastBreakMine = AdShownThisPeriod();
        }
    }

    private static int FullScreenShows() => AdsManager.Instance?.FullScreenShows ?? 0;

    private bool AdShownThisPeriod() => FullScreenShows() != _showsAtPeriodStart;

    /// <summary>Nothing holds the focus, the tutorial keeps no hold, and the player is not mid-stroke or mid-throw.</summary>
    private bool IsNaturalBreak() => AdBreak.IsNatural(playBusy, HeldByGame());

    // When the offer is due at the same break the two take turns: after this countdown's own ad the offer goes
    // first (its decline brings an interstitial anyway), so the two timers never bring two ads back to back.
    private bool IsBreakOrStale() => AdShownThisPeriod() || (IsNaturalBreak() && !(_lastBreakMine && OfferWaiting()));

    private static bool OfferWaiting() => RewardedAdGameplay.Instance is { IsWaitingToOpen: true } offer && offer.CanOpen;

    private Wait Period()
    {
        // A period under a second would bring the countdown back-to-back.
        float d = float.IsFinite(delay) ? MathF.Max(delay, 1f) : 60f;
        if (_period is null || d != _periodFor)
        {
            _period = Wait.Seconds(d);
            _periodFor = d;
        }
        return _period;
    }

    /// <summary>True while something in the scene (the tutorial) keeps the gameplay ads quiet.</summary>
    private bool HeldByGame() => AdBreak.IsHeld(this, ref adHold);

    private void SetCounter(string text)
    {
        if (counter is not null) counter.Text = text;
    }

    protected override void OnDisable()
    {
        adloadingPanel?.SetActive(false);
        IsCountingDown = false;
    }

    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();

    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial(DefaultPlacement);

    /// <summary>Every third press of the hint button asks for an interstitial.</summary>
    public void HintShowInterstitial()
    {
        counteryd++;
        if (counteryd % 3 == 0) AdsManager.Instance?.ShowInterstitial(HintPlacement);
    }
}
