using Grindle.Engine.Core;
using Grindle.Platform.Analytics;
using Grindle.Platform.App;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Network;
using Grindle.Platform.Review;
using Grindle.Platform.Settings;

namespace Grindle.App;

/// <summary>Puts the platform services into the engine context: the front end's, and the ad, analytics and attribution services (from services.json).</summary>
internal static class PlatformServices
{
    private static readonly TimeSpan SettingsPatience = TimeSpan.FromSeconds(10);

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

    /// <summary>Starts reading (or creating) services.json on a worker thread: it needs only the command line, and
    /// the JSON reader's first use costs the main thread tens of milliseconds. <see cref="ConnectAds"/> takes the result.</summary>
    public static Task<(ServicesSettings Settings, string? Warning)> StartLoadingSettings(LaunchOptions options) => Task.Run(() =>
    {
        string configDir = string.IsNullOrWhiteSpace(options.ConfigDir)
            ? ServicesSettingsFile.DefaultDirectory()
            : Path.GetFullPath(options.ConfigDir);
        var loaded = ServicesSettingsFile.LoadOrCreate(configDir, out string? warning);
        return (loaded, warning);
    });

    /// <summary>The local ad, analytics and attribution services from services.json (read by <see cref="StartLoadingSettings"/>),
    /// with the command line's bad-path switches.</summary>
    public static void ConnectAds(EngineContext context, LaunchOptions options, string dataDir, Task<(ServicesSettings Settings, string? Warning)> loading)
    {
        ServicesSettings settings;
        string? warning;
        // A hang guard only: the read is milliseconds, and refuses pipes and devices; a dead network folder
        // must still not keep the game from its first frame.
        // Waits without throwing, so a failed read surfaces below as its own exception (for the crash report).
        if (Task.WhenAny(loading, Task.Delay(SettingsPatience)).GetAwaiter().GetResult() == loading) (settings, warning) = loading.GetAwaiter().GetResult();
        else
        {
            settings = new ServicesSettings();
            ServicesSettingsFile.FillMissingKeys(settings);
            warning = $"ServicesSettings: {ServicesSettingsFile.FileName} was still being read after {SettingsPatience.TotalSeconds:0} s; defaults used.";
        }
        if (warning is not null) Log.Warning(warning);
        settings.ApplySwitches(options.AdsOffline, options.AdsNoFill, options.RemoteFail);

        var logger = context.Logger;
        Action<string> onWriteError = message => logger.Write(LogLevel.Warning, "Services: " + message, null);
        var mediation = new LocalMediationService(settings.Mediation, options.Seed);
        context.AddSubsystem(mediation);
        context.SetService<IMediationService>(mediation);
        var analytics = new LocalAnalyticsService(settings.Analytics, dataDir, onWriteError);
        context.AddSubsystem(analytics);
        context.SetService<IAnalyticsService>(analytics);
        context.SetService<IAttributionService>(new LocalAttributionService(dataDir, onWriteError));
        context.SetService(settings);
    }
}
