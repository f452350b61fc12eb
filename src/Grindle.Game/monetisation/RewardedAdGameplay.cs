using System.Collections;
using Grindle.Engine.Core;

using Grindle.Wiring;

namespace Grindle.Monetisation;

/// <summary>
/// Gameplay offer: every <see cref="delay"/> seconds of game time, while a rewarded ad or an interstitial is
/// loaded, opens a panel where the player watches a rewarded ad for $10 or declines and sees an interstitial.
/// The ad manager restarts its timer after each full-screen ad when the remote switch asks for it.
/// </summary>
public sealed class RewardedAdGameplay : Component
{
    public const string RewardedPlacement = "Rewarded_Video_GP";
    public const string DeclinePlacement = "Interstial_GP";
    public const int RewardCash = 10;

    public Node? RewardedloadingPanel;

    /// <summary>Pays the player (amount, with the flying-cash effect); the scene wires it to the cash balance.</summary>
    public Action<int, bool>? awardCash;
    public float delay = 60f;
    public Routine? adCoroutine;
    public int counteryd;

    /// <summary>True while the player is in the middle of something (a held stroke, a flying coil); the scene wires it.</summary>
    public Func<bool>? playBusy;

    /// <summary>What keeps the gameplay ads quiet (the running tutorial); the scene wires it, else it is looked up.</summary>
    public IGameplayAdHold? adHold;

    /// <summary>The interstitial countdown the offer never opens over; the scene wires it, else it is looked up.</summary>
    public GameplayInterstitialAd? countdown;

    private RewardedAd? _onReward;
    private readonly PlayerHold _hold = new(Focus.FocusNames.Offer);
    private Wait? _period;
    private Wait? _clearView;
    private float _periodFor = -1f;

    /// <summary>The engine's gameplay offer, found on demand: the first active one in the loaded scenes (may be none).</summary>
    public static RewardedAdGameplay? Instance => ContextInstance.GetOrFind<RewardedAdGameplay>();

    public bool IsOfferOpen => RewardedloadingPanel is { ActiveSelf: true };

    /// <summary>An ad is loaded for the offer (a rewarded one, or an interstitial for its decline).</summary>
    public bool CanOpen => RewardedloadingPanel is not null && AdsManager.Instance is { } m && (m.HasRewardedVideo() || m.HasInterstitial());

    /// <summary>The offer's period has run out and it waits for the next natural break to open.</summary>
    public bool IsWaitingToOpen { get; private set; }

    protected override void Start()
    {
        var m = AdsManager.Instance;
        if (m is not null) delay = m.timerAdGP;
        RewardedloadingPanel?.SetActive(false);
        // Made at load rather than at the first offer, a minute into play: the offer's wait, and the lookup
        // (whose per-thread slots the runtime makes on their first use).
        _clearView ??= Wait.Until(ViewIsClear);
        _ = Instance;
        adCoroutine = StartRoutine(AdCall());
        m?.showBanner();
        m?.ShowRectBanner();
    }

    protected override void OnDestroy() => _hold.Release();

    private IEnumerator AdCall()
    {
        while (true)
        {
            float d = float.IsFinite(delay) ? MathF.Max(delay, 1f) : 60f;
            if (_period is null || d != _periodFor) { _period = Wait.Seconds(d); _periodFor = d; }
            yield return _period;
            // A player still in the tutorial is not offered ads: this turn is skipped.
            if (AdBreak.IsHeld(this, ref adHold)) continue;
            // Not on top of the interstitial countdown, a full-screen ad or the shop: the offer waits until they are gone.
            IsWaitingToOpen = true;
            yield return _clearView ??= Wait.Until(ViewIsClear);
            IsWaitingToOpen = false;
            var m = AdsManager.Instance;
            if (m is not null && (m.HasRewardedVideo() || m.HasInterstitial()) && RewardedloadingPanel is not null)
            {
                RewardedloadingPanel.SetActive(true);
                _hold.Hold();
            }
        }
    }

    private bool ViewIsClear()
    {
        if (countdown is null || !countdown.IsAlive) countdown = SceneLookup.First<GameplayInterstitialAd>(this, nameof(countdown), includeInactive: false);
        // Nor while anything holds the focus (the shop, the tutorial, a panel, an ad) or the player is mid-stroke
        // or mid-throw: the offer comes at the next natural break.
        return !(countdown?.IsCountingDown ?? false) && !(AdsManager.Instance?.IsFullScreenAdUp ?? false)
            && AdBreak.IsNatural(playBusy, AdBreak.IsHeld(this, ref adHold));
    }

    /// <summary>Restarts the offer timer (after a full-screen ad) when the remote switch asks for it.</summary>
    public void AdsTimerReset()
    {
        var m = AdsManager.Instance;
        if (m is null || !m.isResetTimerAd) return;
        StopRoutine(adCoroutine);
        IsWaitingToOpen = false;
        adCoroutine = StartRoutine(AdCall());
    }

    /// <summary>The offer's watch button: a rewarded ad if one is ready, else the interstitial path, else nothing.</summary>
    public void RewardedBtnClick()
    {
        var m = AdsManager.Instance;
        if (m is null) return;
        if (m.HasRewardedVideo()) RewardedAdBtn();
        else if (m.HasInterstitial()) CancelClick();
    }

    private void RewardedAdBtn()
    {
        ClosePanel();
        AdsManager.Instance?.ShowRewardedVideo(RewardedPlacement, _onReward ??= OnReward);
    }

    private void OnReward(string paid)
    {
        // Arrives later, maybe after the panel closed: it still pays.
        if (paid != AdsManager.RewardReceived) return;
        Log.Info("Give Reward");
        awardCash?.Invoke(RewardCash, true);
    }

    /// <summary>The offer's decline button.</summary>
    public void CancelClick()
    {
        ClosePanel();
        AdsManager.Instance?.ShowInterstitial(DeclinePlacement);
    }

    private void ClosePanel()
    {
        RewardedloadingPanel?.SetActive(false);
        _hold.Release();
    }

    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();

    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);

    public void HintShowInterstitial()
    {
        counteryd++;
        if (counteryd % 3 == 0) AdsManager.Instance?.ShowInterstitial(GameplayInterstitialAd.HintPlacement);
    }
}
