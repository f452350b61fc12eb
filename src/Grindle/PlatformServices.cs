using Grindle.Engine.Core;
using Grindle.Platform.App;
using Grindle.Platform.Network;
using Grindle.Platform.Review;

namespace Grindle.App;

/// <summary>Puts the platform services the front end uses into the engine context.</summary>
internal static class PlatformServices
{
    /// <returns>What to dispose when the run ends (the reachability's refresh timer).</returns>
    /// <remarks>
    /// A headless or scripted run is a test, a bot or a measurement: it must not depend on the machine's network, so it
    /// counts as online unless told otherwise with --offline.
    /// </remarks>
    public static IDisposable? Install(EngineContext context, string dataDir, bool offline, bool scripted)
    {
        var system = offline || scripted ? null : new SystemNetworkReachability();
        var lifetime = new ApplicationLifetime();
        context.SetService<IApplicationLifetime>(lifetime);
        context.SetService<INetworkReachability>(system is not null
            ? system
            : new FixedNetworkReachability(offline
                ? NetworkReachability.NotReachable
                : NetworkReachability.ReachableViaLocalAreaNetwork));
        context.SetService<IWirelessSettings>(new DesktopWirelessSettings());
        context.SetService<IInAppReviewService>(new LocalReviewService(dataDir));
        return system;
    }
}
