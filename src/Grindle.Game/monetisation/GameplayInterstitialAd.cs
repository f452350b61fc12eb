using System.Collections;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Monetisation;

/// <summary>
/// Gameplay placement: shows the banner and, every <see cref="delay"/> seconds of game time while an
/// interstitial is loaded, counts "3", "2", "1" on real time and asks for an interstitial at "Gameplay_Ad".
/// The countdown never writes the time scale, so a pause or an offline freeze set by someone else stands.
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

    // Made with the component (at scene build): made at the first countdown, a minute into play, they were garbage then.
    private readonly Wait _step = Wait.RealSeconds(0.5f);
    private readonly Wait _gap = Wait.RealSeconds(0.05f);
    private Wait? _period;
    private float _periodFor = -1f;

    /// <summary>True while the countdown panel is up.</summary>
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
            yield return Period();
            var m = AdsManager.Instance;
            if (m is null || !m.HasInterstitial() || HeldByGame()) continue;
            IsCountingDown = true;
            adloadingPanel?.SetActive(true);
            SetCounter("3");
            yield return _step;
            SetCounter("2");
            yield return _step;
            SetCounter("1");
            yield return _step;
            adloadingPanel?.SetActive(false);
            IsCountingDown = false;
            yield return _gap;
            AdsManager.Instance?.ShowInterstitial(GameplayPlacement);
        }
    }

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
    internal static bool HeldByGame() => FindFirst<IGameplayAdHold>(includeInactive: true) is { HoldsGameplayAds: true };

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
