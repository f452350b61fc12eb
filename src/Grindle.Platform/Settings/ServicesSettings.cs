namespace Grindle.Platform.Settings;

/// <summary>Everything services.json configures: the three local services.</summary>
public sealed class ServicesSettings
{
    public MediationSettings Mediation { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();

    /// <summary>The command line's bad-path switches, applied on top of the file.</summary>
    public void ApplySwitches(bool adsOffline, bool adsNoFill, bool remoteFail)
    {
        if (adsOffline) Mediation.Offline = true;
        if (adsNoFill)
        {
            Mediation.FillRate = 0;
            Mediation.FailureCodes = ["NoFill"];
        }
        if (remoteFail) Analytics.FetchOutcome = "Fault";
    }
}
