using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The banner at the bottom centre: whether the game wants it, whether it has loaded, its show, hide and
/// destroy, and the service's banner events. A failed load is not retried; the next show creates it again.
/// </summary>
internal sealed class BannerAdController(AdsManager manager) : AdFormatController(manager, AdFormat.Banner)
{
    /// <summary>The game wants the banner hidden (set by the show, hide and destroy operations only).</summary>
    public bool HideWanted { get; set; } = true;

    /// <summary>The banner has reported a successful load.</summary>
    public bool Loaded { get; set; }

    protected override string Unit => M.BannerAdUnitId;

    /// <summary>Subscribes the banner's events and creates it, transparent, at the bottom centre.</summary>
    public void Setup(IMediationService mediation)
    {
        SubscribeViewEvents(mediation);
        mediation.CreateAdView(AdFormat.Banner, Unit, AdViewPosition.BottomCenter);
        mediation.SetAdViewBackgroundColor(AdFormat.Banner, Unit, 0f, 0f, 0f, 0f);
        // A placement that asked for the banner before the service started still gets it.
        if (!HideWanted) mediation.ShowAdView(AdFormat.Banner, Unit);
    }

    /// <summary>Wanted and shown; created again first when it has not loaded. While the views stand aside it waits to be shown.</summary>
    public void Show(bool covered)
    {
        HideWanted = false;
        var mediation = M.Mediation;
        if (mediation is null) return;
        if (!Loaded)
        {
            mediation.CreateAdView(AdFormat.Banner, Unit, AdViewPosition.BottomCenter);
            mediation.SetAdViewWidth(AdFormat.Banner, Unit, 320f);
        }
        if (!covered) mediation.ShowAdView(AdFormat.Banner, Unit);
    }

    public void Hide()
    {
        HideWanted = true;
        M.Mediation?.HideAdView(AdFormat.Banner, Unit);
    }

    public void Destroy()
    {
        HideWanted = true;
        M.Mediation?.DestroyAdView(AdFormat.Banner, Unit);
    }

    /// <summary>Out of the way (around an app-open ad, offline, under a panel); what the game wants is kept.</summary>
    public void StandAside() => M.Mediation?.HideAdView(AdFormat.Banner, Unit);

    /// <summary>Back, if the game still wants it.</summary>
    public void Restore()
    {
        if (!HideWanted) M.Mediation?.ShowAdView(AdFormat.Banner, Unit);
    }

    protected override void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        Loaded = true;
        M.AdLogs("Banner ad loaded");
    }

    protected override void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        Loaded = false;
        AdLogLines.LoadFailed(M, "Banner ad", error.Code);
    }

    protected override void OnClicked(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("Banner ad clicked");
        M.ReportClick(adInfo, adUnitId, 5, "Banner");
    }
}
