using System.Net.NetworkInformation;

namespace Grindle.Platform.Network;

/// <summary>
/// The operating system's view: reachable when any network interface other than loopback is up. Asking the
/// OS is slow and allocates a good deal, so a worker timer asks once a second and the game reads the last
/// answer (never older than <see cref="RefreshPeriod"/>); the main thread asks itself only before the first answer.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability, IDisposable
{
    public static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(1);

    private static readonly Lazy<SystemNetworkReachability> SharedInstance = new(() => new SystemNetworkReachability());

    private readonly Timer _timer;
    private volatile int _state = -1;

    public SystemNetworkReachability()
    {
        _timer = new Timer(_ => _state = (int)Query(), null, TimeSpan.Zero, RefreshPeriod);
    }

    /// <summary>One process-wide instance, for callers that were handed none.</summary>
    public static SystemNetworkReachability Shared => SharedInstance.Value;

    public NetworkReachability InternetReachability
    {
        get
        {
            int s = _state;
            if (s < 0) _state = s = (int)Query();
            return (NetworkReachability)s;
        }
    }

    /// <summary>Asks the OS now.</summary>
    public static NetworkReachability Query()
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

    public void Dispose() => _timer.Dispose();
}
