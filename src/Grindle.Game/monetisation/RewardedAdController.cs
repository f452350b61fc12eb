using Grindle.Engine.Core;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The rewarded ad: its requests (whatever the master switch says), the caller's callback, its loads with the
/// retry policy, and the service's rewarded events. A callback hears "Reward_Received" once, when the ad was
/// watched to its end, and is then let go; an ad closed early or failing to show lets it go unheard.
/// </summary>
internal sealed class RewardedAdController
{
    private readonly AdsManager _m;
    private readonly FullScreenAdState _fullScreen;
    private readonly Action _load;
    private readonly Action<string, AdInfo> _loaded, _displayed, _hidden, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;
    private readonly Action<string, AdErrorInfo, AdInfo> _displayFailed;
    private readonly Action<string, AdReward, AdInfo> _rewardReceived;
    private readonly LineBuffer _line = new();

    public RewardedAdController(AdsManager manager, FullScreenAdState fullScreen)
    {
        _m = manager;
        _fullScreen = fullScreen;
        _load = LoadRewardedAd;
        _loaded = OnLoaded;
        _displayed = OnDisplayed;
        _hidden = OnHidden;
        _clicked = OnClicked;
        _loadFailed = OnLoadFailed;
        _displayFailed = OnDisplayFailed;
        _rewardReceived = OnRewardReceived;
    }

    /// <summary>Failed loads in a row and the wait before the next try.</summary>
    public AdRetryPolicy Retry { get; } = new();

    /// <summary>The callback of the shown request that has not yet been paid or let go.</summary>
    public RewardedAd? RewardBack { get; private set; }

    private string Unit => _m.RewardedAdUnitId;

    /// <summary>Subscribes the seven rewarded events, then loads.</summary>
    public void Setup(IMediationService mediation)
    {
        var e = mediation.Events(AdFormat.Rewarded);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Displayed += _displayed;
        e.DisplayFailed += _displayFailed;
        e.Clicked += _clicked;
        e.Hidden += _hidden;
        e.RewardReceived += _rewardReceived;
        LoadRewardedAd();
    }

    public bool HasRewardedVideo() => _m.Mediation?.IsReady(AdFormat.Rewarded, Unit) ?? false;

    /// <summary>Shows a ready rewarded ad at a named placement; with none loaded, asks for one and puts up the not-ready notice.</summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack)
    {
        _m.AdLogs("Rewarded ad call");
        if (HasRewardedVideo())
        {
            _m.ResetTimerAds();
            _fullScreen.SetRequested(true);
            RewardBack = rewardBack;
            _m.AdLogs("Rewarded ad Show");
            _m.Mediation!.Show(AdFormat.Rewarded, Unit, adPlacements);
        }
        else
        {
            _fullScreen.SetRequested(false);
            _m.AdLogs("Reward video ad has not been cached.");
            LoadRewardedAd();
            AdsNotReadyNotice.Spawn(_m.Node);
        }
    }

    public void LoadRewardedAd() => _m.Mediation?.Load(AdFormat.Rewarded, Unit);

    private void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("Rewarded ad loaded");
        Retry.OnLoaded();
    }

    private void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        _m.Invoke(_load, Retry.OnLoadFailed());
        AdLogLines.LoadFailed(_m, "Rewarded ad", error.Code);
    }

    private void OnDisplayed(string adUnitId, AdInfo adInfo)
    {
        _fullScreen.SetRequested(true);
        _m.Mediation?.SetMuted(true);
        _fullScreen.SetOnScreen(AdFormat.Rewarded, true);
        AdLogLines.WithAd(_m, _line, "Rewarded ad display with : ", adInfo);
    }

    private void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        _m.AdLogs("Rewarded ad failed to display with error code: " + error.Code);
        _fullScreen.SetRequested(false);
        if (_m.Mediation?.StateOf(AdFormat.Rewarded) != AdSlotState.Showing) _fullScreen.SetOnScreen(AdFormat.Rewarded, false);
        _m.Mediation?.SetMuted(false);
        // The ad never ran, so nobody is owed a reward for it.
        RewardBack = null;
        LoadRewardedAd();
    }

    private void OnClicked(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("Rewarded ad clicked");
        if (!_m.isAttributionActive) return;
        _m.ReportClick(adInfo, adUnitId, 1, "Rewarded");
        _m.Always("OnRewardedAdClickedEvent");
    }

    private void OnHidden(string adUnitId, AdInfo adInfo)
    {
        _fullScreen.SetRequested(false);
        _fullScreen.SetOnScreen(AdFormat.Rewarded, false);
        _m.Mediation?.SetMuted(false);
        _m.AdLogs("Rewarded ad dismissed");
        // Closed without the reward: the request is over and its callback must not pay for a later ad.
        RewardBack = null;
        LoadRewardedAd();
    }

    private void OnRewardReceived(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The ad is still on screen until the player closes it, so the player stays held until then.
        _fullScreen.AdsOff = true;
        _m.Mediation?.SetMuted(false);
        // A callback is used once: a second reward event (or one for a later ad) pays nobody twice.
        var callback = RewardBack;
        RewardBack = null;
        callback?.Invoke(AdsManager.RewardReceived);
        _m.AdLogs("Rewarded ad received reward");
    }
}
