using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The medium rectangle at the top right with its backdrop (<see cref="AdsManager.ReactBanner"/>): whether the
/// game wants it, its show, hide and destroy, and the service's MRec events. A failed load is not retried.
/// </summary>
internal sealed class MRecAdController
{
    private readonly AdsManager _m;
    private readonly Action<string, AdInfo> _loaded, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;

    public MRecAdController(AdsManager manager)
    {
        _m = manager;
        _loaded = OnLoaded;
        _clicked = OnClicked;
        _loadFailed = OnLoadFailed;
    }

    /// <summary>The game wants the MRec hidden (set by the show, hide and destroy operations only).</summary>
    public bool HideWanted { get; set; } = true;

    private string Unit => _m.MRecAdUnitId;

    /// <summary>Subscribes the MRec's events and creates it at the top right.</summary>
    public void Setup(IMediationService mediation)
    {
        var e = mediation.Events(AdFormat.MRec);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Clicked += _clicked;
        mediation.CreateAdView(AdFormat.MRec, Unit, AdViewPosition.TopRight);
        // A placement that asked for it before the service started still gets it.
        if (!HideWanted) mediation.ShowAdView(AdFormat.MRec, Unit);
    }

    /// <summary>Wanted, and shown with its backdrop unless the views stand aside (then it waits to be shown).</summary>
    public void Show(bool covered)
    {
        HideWanted = false;
        if (covered) return;
        _m.Mediation?.ShowAdView(AdFormat.MRec, Unit);
        _m.ReactBanner?.SetActive(true);
    }

    public void Hide()
    {
        HideWanted = true;
        _m.Mediation?.HideAdView(AdFormat.MRec, Unit);
        _m.ReactBanner?.SetActive(false);
    }

    /// <summary>Destroyed; the backdrop is left as it is.</summary>
    public void Destroy()
    {
        HideWanted = true;
        _m.Mediation?.DestroyAdView(AdFormat.MRec, Unit);
    }

    /// <summary>Out of the way with its backdrop; what the game wants is kept.</summary>
    public void StandAside()
    {
        _m.Mediation?.HideAdView(AdFormat.MRec, Unit);
        _m.ReactBanner?.SetActive(false);
    }

    /// <summary>Back with its backdrop, if the game still wants it.</summary>
    public void Restore()
    {
        if (HideWanted) return;
        _m.Mediation?.ShowAdView(AdFormat.MRec, Unit);
        _m.ReactBanner?.SetActive(true);
    }

    private void OnLoaded(string adUnitId, AdInfo adInfo) => _m.AdLogs("MRec ad loaded");

    private void OnLoadFailed(string adUnitId, AdErrorInfo error) => AdLogLines.LoadFailed(_m, "MRec ad", error.Code);

    private void OnClicked(string adUnitId, AdInfo adInfo)
    {
        _m.AdLogs("MRec ad clicked");
        _m.ReportClick(adInfo, adUnitId, 10, "MRec");
    }
}
