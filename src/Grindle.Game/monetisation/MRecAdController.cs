using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The medium rectangle at the top right with its backdrop (<see cref="AdsManager.ReactBanner"/>): whether the
/// game wants it, its show, hide and destroy, and the service's MRec events. A failed load is not retried.
/// </summary>
internal sealed class MRecAdController(AdsManager manager) : AdFormatController(manager, AdFormat.MRec)
{
    /// <summary>The game wants the MRec hidden (set by the show, hide and destroy operations only).</summary>
    public bool HideWanted { get; set; } = true;

    protected override string Unit => M.MRecAdUnitId;

    /// <summary>Subscribes the MRec's events and creates it at the top right.</summary>
    public void Setup(IMediationService mediation)
    {
        SubscribeViewEvents(mediation);
        mediation.CreateAdView(AdFormat.MRec, Unit, AdViewPosition.TopRight);
        // A placement that asked for it before the service started still gets it.
        if (!HideWanted) mediation.ShowAdView(AdFormat.MRec, Unit);
    }

    /// <summary>Wanted, and shown with its backdrop unless the views stand aside (then it waits to be shown).</summary>
    public void Show(bool covered)
    {
        HideWanted = false;
        if (covered) return;
        M.Mediation?.ShowAdView(AdFormat.MRec, Unit);
        M.ReactBanner?.SetActive(true);
    }

    public void Hide()
    {
        HideWanted = true;
        M.Mediation?.HideAdView(AdFormat.MRec, Unit);
        M.ReactBanner?.SetActive(false);
    }

    /// <summary>Destroyed; the backdrop is left as it is.</summary>
    public void Destroy()
    {
        HideWanted = true;
        M.Mediation?.DestroyAdView(AdFormat.MRec, Unit);
    }

    /// <summary>Out of the way with its backdrop; what the game wants is kept.</summary>
    public void StandAside()
    {
        M.Mediation?.HideAdView(AdFormat.MRec, Unit);
        M.ReactBanner?.SetActive(false);
    }

    /// <summary>Back with its backdrop, if the game still wants it.</summary>
    public void Restore()
    {
        if (HideWanted) return;
        M.Mediation?.ShowAdView(AdFormat.MRec, Unit);
        M.ReactBanner?.SetActive(true);
    }

    protected override void OnLoaded(string adUnitId, AdInfo adInfo) => M.AdLogs("MRec ad loaded");

    protected override void OnLoadFailed(string adUnitId, AdErrorInfo error) => AdLogLines.LoadFailed(M, "MRec ad", error.Code);

    protected override void OnClicked(string adUnitId, AdInfo adInfo)
    {
        M.AdLogs("MRec ad clicked");
        M.ReportClick(adInfo, adUnitId, 10, "MRec");
    }
}
