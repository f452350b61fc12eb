using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The ad layer's tracking: the attribution service's start with the consent geography, the launch record,
/// the "ad_impression" event and attribution record of every paid impression with its per-format count, the
/// install's user id and clicks. Owned by the <see cref="AdsManager"/>, which keeps the members callers use.
/// </summary>
internal sealed class AdTracking
{
    private readonly AdsManager _manager;

    public AdTracking(AdsManager manager) => _manager = manager;

    private readonly AnalyticsParameter[] _impressionParams = new AnalyticsParameter[7];
    private readonly Dictionary<string, string> _impressionKeys = ImpressionKeys();

    // The keys of the formats as the service names them ("BANNER", "MREC", …), made with the manager rather
    // than at each format's first impression; a format text of another kind still gets its key then.
    private static Dictionary<string, string> ImpressionKeys()
    {
        var keys = new Dictionary<string, string>(8, StringComparer.Ordinal);
        foreach (var format in AdsManager.Formats)
        {
            string text = format.ToString().ToUpperInvariant();
            keys[text] = AdsManager.ImpressionCountPrefix + text;
        }
        return keys;
    }

    // Every impression logs a few lines; they are put together here and logged without a string.
    private readonly LineBuffer _line = new();

    public void InitializeAttribution()
    {
        var m = _manager;
        var attribution = m.Attribution;
        if (!m.isAttributionActive || attribution is null) return;
        attribution.PreInitialize(m.attributionAppKey);
        var geography = m.Mediation?.Configuration.ConsentFlowUserGeography ?? ConsentGeography.Unknown;
        _manager.Always("Consent flow user geography: " + geography);
        switch (geography)
        {
            case ConsentGeography.Gdpr:
                attribution.Initialize(m.attributionAppKey, new AttributionConfig(DebugMode: false, Logging: true, GdprArea: true));
                attribution.SetGdprArea(true);
                TrackAppLaunch();
                _manager.Always("This is an EU User ---- Show Consent Form");
                break;
            case ConsentGeography.Unknown or ConsentGeography.Other:
                attribution.Initialize(m.attributionAppKey, new AttributionConfig(DebugMode: false, Logging: true, GdprArea: false));
                TrackAppLaunch();
                _manager.Always("This is not an EU User  ---- Hide Consent Form");
                break;
        }
    }

    private void TrackAppLaunch()
    {
        try
        {
            if (Prefs.HasKey(AdsManager.AppLaunchedKey)) _manager.Always("Launch of a returning user tracked");
            else
            {
                Prefs.SetInt(AdsManager.AppLaunchedKey, 1);
                _manager.Always("First launch (install) detected");
            }
        }
        catch (Exception e)
        {
            _manager.Logger.Write(LogLevel.Error, "TrackAppLaunch: " + e.Message, null);
        }
    }

    public void OnAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        double revenue = adInfo.Revenue;
        string userId = GetUniqueUserId();
        var p = _impressionParams;
        p[0] = AnalyticsParameter.Of("ad_platform", AdsManager.MediationPlatformName);
        p[1] = AnalyticsParameter.Of("ad_source", adInfo.NetworkName);
        p[2] = AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier);
        p[3] = AnalyticsParameter.Of("ad_format", adInfo.AdFormat);
        p[4] = AnalyticsParameter.Of("value", revenue);
        p[5] = AnalyticsParameter.Of("currency", "USD");
        p[6] = AnalyticsParameter.Of("user_id", userId);
        _manager.Analytics?.LogEvent("ad_impression", p);
        var attribution = _manager.Attribution;
        if (!_manager.isAttributionActive || attribution is null) return;
        int type = GetAdType(adInfo.AdFormat);
        var record = new AttributionImpression(adInfo.NetworkName, AdsManager.MediationPlatformShortName, AdsManager.AppPackageId, adUnitId, type,
            revenue * 1000, "USD", true, null);
        var line = _line.Clear().Append("[Attribution] Format: ").Append(adInfo.AdFormat).Append(" | Type: ").Append(type)
            .Append(" | eCPM: $").Append(revenue * 1000, "F2").Append(" | Revenue: $").Append(revenue, "F4")
            .Append(" | Network: ").Append(adInfo.NetworkName).Append(" | User: ").Append(userId);
        if (!line.Overflowed) _manager.Always(line.Text);
        else
            _manager.Always(string.Format(CultureInfo.InvariantCulture,
                "[Attribution] Format: {0} | Type: {1} | eCPM: ${2:F2} | Revenue: ${3:F4} | Network: {4} | User: {5}",
                adInfo.AdFormat, type, revenue * 1000, revenue, adInfo.NetworkName, userId));
        attribution.TrackAdImpression(record);
        TrackImpressionCount(adInfo.AdFormat, userId);
    }

    // The text of a new id is made with the manager; it is stored (and so becomes this install's id) only at the
    // first use, as before, which comes with the first ad impression, seconds into the menu.
    private string? _newUserId = Guid.NewGuid().ToString("D");

    /// <summary>This install's id, made on first use (a random 128-bit id in its 36-character form).</summary>
    public string GetUniqueUserId()
    {
        if (!Prefs.HasKey(AdsManager.UniqueUserIdKey))
        {
            string id = _newUserId ?? Guid.NewGuid().ToString("D");
            _newUserId = null;
            Prefs.SetString(AdsManager.UniqueUserIdKey, id);
            _manager.Always(_line.Clear().Append("New unique user id ").Append(id).Text);
        }
        return Prefs.GetString(AdsManager.UniqueUserIdKey);
    }

    /// <summary>The ad type number of a format text: rewarded interstitial 4, rewarded 1, interstitial 3, app-open 2, MRec 10, banner 5, else 0.</summary>
    public int GetAdType(string adFormat)
    {
        if (_manager._Logs)
        {
            var line = _line.Clear().Append("[AdFormat Raw]: ").Append(adFormat);
            if (!line.Overflowed) _manager.AdLogs(line.Text);
            else _manager.AdLogs("[AdFormat Raw]: " + adFormat);
        }
        return AdTypeOf(adFormat);
    }

    /// <summary>The ad type number of a format text, without the log line.</summary>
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

    private void TrackImpressionCount(string adFormat, string userId)
    {
        // One key per format, made once: the formats are few.
        if (!_impressionKeys.TryGetValue(adFormat, out var key))
        {
            key = AdsManager.ImpressionCountPrefix + adFormat;
            _impressionKeys[adFormat] = key;
        }
        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        if (!_manager._Logs) return;
        var line = _line.Clear().Append("Impression of ").Append(adFormat).Append(" for user ").Append(userId).Append(": ").Append(count);
        if (!line.Overflowed) _manager.AdLogs(line.Text);
        else _manager.AdLogs($"Impression of {adFormat} for user {userId}: {count}");
    }

    public void ReportClick(AdInfo adInfo, string adUnitId, int adType, string formatName)
    {
        var attribution = _manager.Attribution;
        if (!_manager.isAttributionActive || attribution is null) return;
        attribution.TrackAdClick(new AttributionClick(adInfo.NetworkName, adType, adUnitId, AdsManager.MediationPlatformShortName, null));
        _manager.Always($"[Attribution] click reported: {formatName}, type {adType}");
    }
}
