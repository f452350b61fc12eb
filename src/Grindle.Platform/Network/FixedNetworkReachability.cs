namespace Grindle.Platform.Network;

/// <summary>A network state set by hand: `--offline` runs, tests.</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    public FixedNetworkReachability(NetworkReachability state) => InternetReachability = state;

    public NetworkReachability InternetReachability { get; set; }
}
