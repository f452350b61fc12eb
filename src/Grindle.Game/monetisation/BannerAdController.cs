using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The banner at the bottom centre: whether the game wants it, whether it has loaded, its show, hide and
/// destroy, and the service's banner events. A failed load is not retried; the next show creates it again.
/// </summary>
internal sealed class BannerAdController
{
    private readonly AdsManager _m;
    private readonly Action<string, AdInfo> _loaded, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;

    public BannerAdController(AdsManager manager)
    {
        _m = manager;
        // Made once: a method group subscribed makes a new delegate each time.
        _loaded = OnLoaded;
        _clicked = OnClicked;
        _loadFailed = OnLoadFailed;
    }

    /// <summary>The game wants the banner hidden (set by the show, hide and destroy operations only).</summary>
    public bool HideWanted { get; set; } = true;

    /// <summary>The banner has reported a successful load.</summary>
    public bool Loaded { get; set; }

    private string Unit => _m.BannerAdUnitId;

    /// <summary>Subscribes the banner's events and creates it, transparent, at the bottom centre.</summary>
    public void Setup(IMediationService mediation)
    {
        var e = mediation.Events(AdFormat.Banner);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Clicked += _clicked;
        mediation.CreateAdView(AdFormat.Banner, Unit, AdViewPosition.BottomCenter);
        mediation.SetAdViewBackgroundColor(AdFormat.Banner, Unit, 0f, 0f, 0f, 0f);
        // A placement that asked for the banner before the service started still gets it.
        if (!HideWanted) mediation.ShowAdView(AdFormat.Banner, Unit);
    }

    /// <summary>Wanted and shown; created again first when it has not loaded. While the views stand aside it waits to be shown.</summary>
    public void Show(bool covered)
    {
        HideWanted = false;
        var mediation = _m.Mediation;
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
        _m.Mediation?.HideAdView(AdFormat.Banner, Unit);
    }

    public void Destroy()
    {
        HideWanted = true;
        _m.Mediation?.DestroyAdView(AdFormat.Banner, Unit);
    }

    /// <summary>Out of the way (around an app-open ad, offline, under a panel); what the game wants is kept.</summary>
    public void StandAside() => _m.Mediation?.HideAdView(AdFormat.Banner, Unit);

    /// <summary>Back, if the game still wants it.</summary>
    public void Restore()
    {
        if (!HideWanted) _m.Mediation?.ShowAdView(AdFormat.Banner, Unit);
    }

    private void OnLoaded(string adUnitId, AdInfo adInfo)
    {
        Loaded = true;
        _m.AdLogs("Banner ad loaded");
    }

    private void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        Loaded = false;
        AdLogLines.LoadFailed(_m, "Banner ad", error.Code);
    }

    private void OnClicked(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("Banner ad clicked");
        _m.ReportClick(adInfo, adUnitId, 5, "Banner");
    }
}
