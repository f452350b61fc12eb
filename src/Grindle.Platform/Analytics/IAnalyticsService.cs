namespace Grindle.Platform.Analytics;

/// <summary>
/// Analytics events and remote configuration. The dependency check answers on a worker thread; fetch and
/// activation are tasks the caller continues on the main thread itself.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default app handle (its name).</summary>
    string DefaultApp { get; }

    void LogEvent(string name);

    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Asks the server for values newer than <paramref name="maxCacheAge"/>; ends completed, cancelled or faulted.</summary>
    Task FetchAsync(TimeSpan maxCacheAge);

    /// <summary>Makes the fetched values the active ones; true when they changed.</summary>
    Task<bool> ActivateAsync();

    RemoteConfigInfo Info { get; }

    /// <summary>The active values, in the server's order.</summary>
    IReadOnlyList<KeyValuePair<string, RemoteValue>> AllValues { get; }
}
