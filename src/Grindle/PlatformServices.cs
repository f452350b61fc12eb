using Grindle.Engine.Core;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;

namespace Grindle.App;

/// <summary>Creates the local ad, analytics and attribution services from services.json and hands them to the engine.</summary>
internal static class PlatformServices
{
    public static void Connect(EngineContext context, LaunchOptions options, string dataDir)
    {
        string configDir = string.IsNullOrWhiteSpace(options.ConfigDir)
            ? ServicesSettingsFile.DefaultDirectory()
            : Path.GetFullPath(options.ConfigDir);
        var settings = ServicesSettingsFile.LoadOrCreate(configDir, out string? warning);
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
