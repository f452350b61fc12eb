using System.Diagnostics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Monetisation;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>
/// A headless engine with the local ad services (no latency, full fill unless the test says otherwise), a
/// temporary data folder, and a scene holding the ad manager and whatever else the test builds.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public AdsFixture(Action<ServicesSettings>? configure = null, Action<Scene>? build = null, IPrefsStore? prefs = null, float frameTime = 1f / 60f,
        bool captureLog = true)
    {
        // A new GUID per fixture keeps the records and logs of one test out of another's folder.
        DataDir = Path.Combine(Path.GetTempPath(), "grindle-ads-" + Guid.NewGuid().ToString("N"));
        Settings = new ServicesSettings();
        Settings.Mediation.LoadLatencySeconds = 0;
        Settings.Mediation.InitLatencySeconds = 0;
        Settings.Mediation.FillRate = 1;
        Settings.Analytics.DependencyLatencySeconds = 0;
        Settings.Analytics.FetchLatencySeconds = 0;
        // Runs after the zero latencies and full fill, so a test's own values win, and before the
        // services are built from the settings.
        configure?.Invoke(Settings);
        ServicesSettingsFile.FillMissingKeys(Settings);

        Context = new EngineContext(1);
        _scope = Context.MakeCurrent();
        GameRegistration.Install(Context);
        if (captureLog) Context.Logger.StartCapture();
        // Replaced ahead of the scene load, so whatever the scene builds finds the test's store.
        if (prefs is not null) Context.Prefs = prefs;
        Mediation = new LocalMediationService(Settings.Mediation, 1);
        Analytics = new LocalAnalyticsService(Settings.Analytics, DataDir);
        Attribution = new LocalAttributionService(DataDir);
        Context.AddSubsystem(Mediation);
        Context.AddSubsystem(Analytics);
        Context.SetService<IMediationService>(Mediation);
        Context.SetService<IAnalyticsService>(Analytics);
        Context.SetService<IAttributionService>(Attribution);
        Context.SetService(Settings);
        Context.Scenes.Register("Test", scene =>
        {
            // The manager comes first, so the test's own build step can count on it.
            AdsContent.EnsureManager(scene);
            build?.Invoke(scene);
        });
        Host = HeadlessHost.Create(Context, frameTime);
        Context.Scenes.LoadImmediately("Test");
        Manager = AdsManager.Instance!;
    }

    public string DataDir { get; }
    public ServicesSettings Settings { get; }
    public EngineContext Context { get; }
    public GameHost Host { get; }
    public LocalMediationService Mediation { get; }
    public LocalAnalyticsService Analytics { get; }
    public LocalAttributionService Attribution { get; }
    public AdsManager Manager { get; }

    /// <summary>
    /// A lazy query: each enumeration reads the capture afresh, so a count taken earlier can serve
    /// as a Skip offset later.
    /// </summary>
    public IEnumerable<string> Lines => Context.Logger.Captured.Select(e => e.Message);

    public int Count(string line) => Lines.Count(l => l == line);

    public void Frames(int n) => Host.RunFrames(n);

    // A hang guard only: a worker thread's answer takes milliseconds, even on a busy machine.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxFrames"/> of them. While an analytics
    /// answer is on a worker thread the game waits on that thread, not on game time: no frame runs (and none is
    /// counted) until the answer has been passed on, so a busy machine cannot use the frames up.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        var guard = Stopwatch.StartNew();
        for (int frames = 0; frames < maxFrames && !condition();)
        {
            if (AnswerOnWorker())
            {
                Assert.True(guard.Elapsed < Patience, "an analytics answer stayed on its worker thread");
                Thread.Sleep(1);
                continue;
            }
            Host.RunFrames(1);
            frames++;
        }
        Assert.True(condition(), $"the condition did not come true within {maxFrames} frames");
    }

    /// <summary>An analytics call has been answered and the answer has not yet reached the main thread's queue.</summary>
    private bool AnswerOnWorker()
    {
        // The calls first: one sent meanwhile is counted there before the service counts it as not yet due.
        int calls = Manager.AnalyticsCallsOut;
        return calls > Analytics.AnswersNotYetDue;
    }

    /// <summary>Runs until the services have started and every full-screen format is loaded.</summary>
    public void RunUntilReady() => RunUntil(() =>
        AdsManager.isAdsInitializeReady && Manager.HasInterstitial() && Manager.HasRewardedVideo());

    public void Dispose()
    {
        Host.Dispose();
        _scope.Dispose();
        // A file still held open leaves the folder behind but does not fail the test. A missing
        // folder also passes, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
