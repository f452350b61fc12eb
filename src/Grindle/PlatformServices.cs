using Grindle.Engine.Core;
using Grindle.Platform.App;
using Grindle.Platform.Network;
using Grindle.Platform.Review;

namespace Grindle.App;

/// <summary>Puts the platform services the front end uses into the engine context.</summary>
internal static class PlatformServices
{
    public static void Install(EngineContext context, string dataDir, bool offline)
    {
        var lifetime = new ApplicationLifetime();
        context.SetService<IApplicationLifetime>(lifetime);
        context.SetService<INetworkReachability>(offline
            ? new FixedNetworkReachability(NetworkReachability.NotReachable)
            : new SystemNetworkReachability());
        context.SetService<IWirelessSettings>(new DesktopWirelessSettings());
        context.SetService<IInAppReviewService>(new LocalReviewService(dataDir));
    }
}
