namespace Grindle.Platform.Network;

/// <summary>The device's network state. It only says a link is up; it never tests a real connection.</summary>
public interface INetworkReachability
{
    NetworkReachability InternetReachability { get; }
}
