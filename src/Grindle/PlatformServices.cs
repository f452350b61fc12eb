using Grindle.Engine.Core;
using Grindle.Platform.App;
using Grindle.Platform.Network;
using Grindle.Platform.Review;

namespace Grindle.App;

/// <summary>Puts the platform services the front end uses into the engine context.</summary>
internal static class PlatformServices
{
    /// <returns>What to dispose when the run ends (the reachability's refresh timer).</returns>
    public static IDisposable? Install(EngineContext context, string dataDir, bool offline)
    {
        var system = offline ? null : new SystemNetworkReachability();
        var lifetime = new ApplicationLifetime();
        context.SetService<IApplicationLifetime>(lifetime);
        context.SetService<INetworkReachability>(system is null
            ? new FixedNetworkReachability(NetworkReachability.NotReachable)
            : system);
        context.SetService<IWirelessSettings>(new DesktopWirelessSettings());
        context.SetService<IInAppReviewService>(new LocalReviewService(dataDir));
        return system;
    }
}
