namespace Grindle.Platform.Settings;

/// <summary>How the local mediation service behaves, and the account's key and ad unit ids.</summary>
public sealed class MediationSettings
{
    public string SdkKey { get; set; } = "";
    public string AppOpenUnitId { get; set; } = "";
    public string BannerUnitId { get; set; } = "";
    public string MRecUnitId { get; set; } = "";
    public string InterstitialUnitId { get; set; } = "";
    public string RewardedUnitId { get; set; } = "";

    /// <summary>Share of loads that come back with an ad (0..1).</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Real seconds between a load request and its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 1.0;

    /// <summary>Real seconds between the start request and the initialised event.</summary>
    public double InitLatencySeconds { get; set; } = 0.5;

    /// <summary>Error codes a failed load picks from, by name.</summary>
    public string[] FailureCodes { get; set; } = ["NoFill", "NetworkError", "Timeout"];

    public double AppOpenRevenueUsd { get; set; } = 0.012;
    public double BannerRevenueUsd { get; set; } = 0.0008;
    public double MRecRevenueUsd { get; set; } = 0.002;
    public double InterstitialRevenueUsd { get; set; } = 0.015;
    public double RewardedRevenueUsd { get; set; } = 0.03;

    /// <summary>A banner or medium rectangle on screen pays a new impression this often (real seconds).</summary>
    public double ViewRefreshSeconds { get; set; } = 30.0;

    /// <summary>Length of a full-screen ad; a rewarded one pays only when it has run this long.</summary>
    public double FullScreenSeconds { get; set; } = 5.0;

    /// <summary>Region the consent flow reports: "Unknown", "Gdpr" or "Other".</summary>
    public string ConsentGeography { get; set; } = "Other";

    /// <summary>No network: the service never reports that it started and every load fails.</summary>
    public bool Offline { get; set; }

    /// <summary>The ad manager writes its informational lines to the log.</summary>
    public bool VerboseLogs { get; set; } = true;
}
