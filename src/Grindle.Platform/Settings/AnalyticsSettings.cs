namespace Grindle.Platform.Settings;

/// <summary>How the local analytics and remote-configuration service behaves, and the values it serves.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>Answer of the dependency check: "Available" or a failure name.</summary>
    public string DependencyStatus { get; set; } = "Available";

    public double DependencyLatencySeconds { get; set; } = 0.1;
    public double FetchLatencySeconds { get; set; } = 0.5;

    /// <summary>What a fetch does: "Success", "Cancel", "Fault", "Throttle", "Error" or "Pending".</summary>
    public string FetchOutcome { get; set; } = "Success";

    /// <summary>How long a throttled fetch is refused.</summary>
    public double ThrottleSeconds { get; set; } = 3600;

    /// <summary>The values the stand-in server holds, in the file's order (a value is bool, number or text).</summary>
    public List<KeyValuePair<string, string>> RemoteValues { get; set; } =
    [
        new("AdsStatus", "true"),
        // The offer's timer starts over after each full-screen ad, so the offer never follows an ad closely.
        new("ResetTimerAd", "true"),
        new("GameSwitch", "false"),
        new("AdsDelay", "30"),
        new("TimerAdMM", "30"),
        new("timerAdGP", "60"),
    ];
}
