using Grindle.Engine.Core;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

// Revenue, launch and click tracking: the stored keys and names here, the work in AdTracking.
public sealed partial class AdsManager
{
    public const string UniqueUserIdKey = "SE_UniqueUserId";
    public const string AppLaunchedKey = "SE_AppLaunched";
    public const string ImpressionCountPrefix = "ImpressionCount_";

    /// <summary>The "ad_platform" value of the impression event: the mediation platform's full name.</summary>
    public const string MediationPlatformName = "Grindle Local Mediation";

    /// <summary>The mediation platform's short name in attribution records.</summary>
    public const string MediationPlatformShortName = "LocalMediation";

    /// <summary>The app's package identifier.</summary>
    public const string AppPackageId = "com.grindle.game";

    // Made with the manager (the new user id's text with it), not at the first impression.
    private readonly AdTracking _tracking;

    // Every log line the manager puts together is written here and logged without a string.
    private readonly LineBuffer _line = new();

    public AdsManager() => _tracking = new AdTracking(this);

    private AdTracking Tracking => _tracking;

    internal IAttributionService? Attribution => _attribution;
    internal IAnalyticsService? Analytics => _analytics;
    internal IMediationService? Mediation => _mediation;
    internal Logger Logger => _logger;

    private void InitializeAttribution() => Tracking.InitializeAttribution();

    private void RegisterRevenueCallbacks()
    {
        if (isRevenueRegistered || _mediation is null) return;
        foreach (var format in Formats) _mediation.Events(format).RevenuePaid += H.RevenuePaid;
        isRevenueRegistered = true;
        Always("✅ Revenue callbacks registered ONCE");
    }

    internal static readonly AdFormat[] Formats = [AdFormat.AppOpen, AdFormat.Banner, AdFormat.MRec, AdFormat.Interstitial, AdFormat.Rewarded];

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Tracking.OnAdRevenuePaid(adUnitId, adInfo);

    /// <summary>This install's id, made on first use (a random 128-bit id in its 36-character form).</summary>
    public string GetUniqueUserId() => Tracking.GetUniqueUserId();

    /// <summary>The ad type number of a format text: rewarded interstitial 4, rewarded 1, interstitial 3, app-open 2, MRec 10, banner 5, else 0.</summary>
    public int GetAdType(string adFormat) => Tracking.GetAdType(adFormat);

    public static int AdTypeOf(string adFormat)
    {
        // Compared without case and without a lowered copy: this runs on every impression.
        const StringComparison ic = StringComparison.OrdinalIgnoreCase;
        var f = adFormat;
        if (f.Contains("rewarded", ic) && f.Contains("interstitial", ic)) return 4;
        if (f.Contains("rewarded", ic)) return 1;
        if (f.Contains("interstitial", ic)) return 3;
        if (f.Contains("appopen", ic) || f.Contains("app open", ic)) return 2;
        if (f.Contains("mrec", ic) || f.Contains("medium rectangle", ic)) return 10;
        if (f.Contains("banner", ic)) return 5;
        return 0;
    }

    private void ReportClick(AdInfo adInfo, string adUnitId, int adType, string formatName) => Tracking.ReportClick(adInfo, adUnitId, adType, formatName);
}
