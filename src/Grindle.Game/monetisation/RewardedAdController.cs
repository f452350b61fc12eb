using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The rewarded ad: its requests (whatever the master switch says), the caller's callback, its loads with the
/// retry policy, and the service's rewarded events. A callback hears "Reward_Received" once, when the ad was
/// watched to its end, and is then let go; an ad closed early or failing to show lets it go unheard.
/// </summary>
internal sealed class RewardedAdController : RetriedAdController
{
    private readonly Action<string, AdReward, AdInfo> _rewardReceived;
    private readonly LineBuffer _line = new();

    public RewardedAdController(AdsManager manager, FullScreenAdState fullScreen)
        : base(manager, fullScreen, AdFormat.Rewarded, "Rewarded ad") => _rewardReceived = OnRewardReceived;

    /// <summary>The callback of the shown request that has not yet been paid or let go.</summary>
    public RewardedAd? RewardBack { get; private set; }

    protected override string Unit => M.RewardedAdUnitId;

    /// <summary>Subscribes the seven rewarded events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        SubscribeFullScreenEvents(mediation);
        mediation.Events(AdFormat.Rewarded).RewardReceived += _rewardReceived;
        LoadRewardedAd();
    }

    public bool HasRewardedVideo() => M.Mediation?.IsReady(AdFormat.Rewarded, Unit) ?? false;

    /// <summary>Shows a ready rewarded ad at a named placement; with none loaded, asks for one and puts up the not-ready notice.</summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack)
    {
        M.AdLogs("Rewarded ad call");
        if (HasRewardedVideo())
        {
            M.ResetTimerAds();
            FullScreen.SetRequested(true);
            RewardBack = rewardBack;
            M.AdLogs("Rewarded ad Show");
            M.Mediation!.Show(AdFormat.Rewarded, Unit, adPlacements);
        }
        else
        {
            FullScreen.SetRequested(false);
            M.AdLogs("Reward video ad has not been cached.");
            LoadRewardedAd();
            AdsNotReadyNotice.Spawn(M.Node);
        }
    }

    public void LoadRewardedAd() => M.Mediation?.Load(AdFormat.Rewarded, Unit);

    protected override void Load() => LoadRewardedAd();

    protected override void OnLoaded(string adUnitId, AdInfo adInfo) => LoadedWith("Rewarded ad loaded");

    protected override void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        ShownNow();
        AdLogLines.WithAd(M, _line, "Rewarded ad display with : ", adInfo);
    }

    protected override void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        FailedToShow(error, "Rewarded ad failed to display with error code: ");
        // The ad never ran, so nobody is owed a reward for it.
        RewardBack = null;
        LoadRewardedAd();
    }

    protected override void OnClicked(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("Rewarded ad clicked");
        if (!M.isAttributionActive) return;
        M.ReportClick(adInfo, adUnitId, 1, "Rewarded");
        M.Always("OnRewardedAdClickedEvent");
    }

    protected override void OnHidden(string adUnitId, AdInfo adInfo)
    {
        Gone();
        M.AdLogs("Rewarded ad dismissed");
        // Closed without the reward: the request is over and its callback must not pay for a later ad.
        RewardBack = null;
        LoadRewardedAd();
    }

    private void OnRewardReceived(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The ad is still on screen until the player closes it, so the player stays held until then.
        FullScreen.AdsOff = true;
        M.Mediation?.SetMuted(false);
        // A callback is used once: a second reward event (or one for a later ad) pays nobody twice.
        var callback = RewardBack;
        RewardBack = null;
        callback?.Invoke(AdsManager.RewardReceived);
        M.AdLogs("Rewarded ad received reward");
    }
}
