namespace Grindle.Platform.Network;

/// <summary>Whether the device has a network, and through what kind of link.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
