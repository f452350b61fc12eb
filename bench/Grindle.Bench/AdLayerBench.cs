using BenchmarkDotNet.Attributes;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Monetisation;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Bench;

/// <summary>
/// One frame of the ad layer in steady state: the manager, the gameplay placements and the local services
/// with every format loaded and the banner and MRec on screen, against the same frame without the ad layer.
/// The difference of the two means is what the ad layer adds per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 8)]
public class AdLayerBench
{
    private EngineContext _context = null!;
    private FrameLoop _loop = null!;
    private string _dataDir = null!;

    [Params(false, true)]
    public bool WithAds;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "grindle-bench-" + Guid.NewGuid().ToString("N"));
        _context = new EngineContext(1);
        using var scope = _context.MakeCurrent();
        GameRegistration.Install(_context);
        if (WithAds)
        {
            var settings = new ServicesSettings();
            settings.Mediation.LoadLatencySeconds = 0;
            settings.Mediation.InitLatencySeconds = 0;
            settings.Mediation.FillRate = 1;
            // Impressions are events, not frame cost: keep them out of the measured window.
            settings.Mediation.ViewRefreshSeconds = 3600;
            settings.Analytics.FetchLatencySeconds = 0;
            settings.Analytics.DependencyLatencySeconds = 0;
            settings.Analytics.RemoteValues = [new("timerAdGP", "86400")];
            ServicesSettingsFile.FillMissingKeys(settings);
            var mediation = new LocalMediationService(settings.Mediation, 1);
            var analytics = new LocalAnalyticsService(settings.Analytics, _dataDir);
            _context.AddSubsystem(mediation);
            _context.AddSubsystem(analytics);
            _context.SetService<IMediationService>(mediation);
            _context.SetService<IAnalyticsService>(analytics);
            _context.SetService<IAttributionService>(new LocalAttributionService(_dataDir));
            _context.SetService(settings);
        }
        _context.Scenes.Register("Bench", scene =>
        {
            if (WithAds) AdsContent.AddToGameplay(scene);
        });
        _context.Scenes.LoadImmediately("Bench");
        _loop = new FrameLoop(_context);
        for (int i = 0; i < 600; i++)
        {
            _loop.RunFrame(1f / 60f);
            Thread.Sleep(WithAds && i < 60 ? 1 : 0); // let the analytics answer arrive from its worker thread
        }
        if (WithAds)
        {
            using var again = _context.MakeCurrent();
            var m = AdsManager.Instance!;
            if (!(m.HasInterstitial() && m.HasRewardedVideo())) throw new InvalidOperationException("The ads did not load during warm-up.");
        }
    }

    [Benchmark]
    public void Frame() => _loop.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
