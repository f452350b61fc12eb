using System.Net.NetworkInformation;

namespace Grindle.Platform.Network;

/// <summary>The operating system's view: reachable when any network interface other than loopback is up.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
                // The OS would not say: treat it as no network rather than guess.
            }
            return NetworkReachability.NotReachable;
        }
    }
}
