namespace Grindle.Platform.Analytics;

/// <summary>
/// The remote-configuration service's report on its last fetch. A value, not an object: the fetch's answer
/// writes a new one on the frame thread, which then made 40 bytes of garbage in the menu.
/// </summary>
public readonly record struct RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
