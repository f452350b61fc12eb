using Grindle.Engine.Core;

namespace Grindle.Monetisation;

/// <summary>
/// The one owner of advertising. This first cut carries only the surface other subsystems call (the shop's
/// rewarded unlock, the splash's app-open ad, the connectivity check's start calls); the ad layer fills it in.
/// </summary>
public sealed partial class AdsManager : Component
{
    public const string RewardReceived = "Reward_Received";

    public static bool isAdsInitializeReady;
    public static bool isAnalyticsReady;

    private static AdsManager? _instance;

    /// <summary>The cached manager, or the first active one in the loaded scenes (may be none).</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive)
                _instance = FindFirst<AdsManager>();
            return _instance;
        }
    }

    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack) { }

    public void ShowAppOpen() { }

    public void InitializeMediationAds() { }

    public void InitializeAnalytics() { }
}
