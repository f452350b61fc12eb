using Grindle.Platform.Mediation;
using Grindle.Platform.Settings;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class MediationAllocationTests
{
    // The service's own answers are shared, not made per request: a failed load (banners retry without end
    // when no ad comes) and a show with nothing loaded cost no garbage once the first has happened.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_loads_and_shows_allocate_nothing_once_warm(bool offline)
    {
        var settings = new MediationSettings { FillRate = 0, LoadLatencySeconds = 0.1, ViewRefreshSeconds = 0.1, InitLatencySeconds = 0.05, Offline = offline };
        var service = new LocalMediationService(settings, seed: 3);
        int failed = 0, displayFailed = 0;
        service.Events(AdFormat.Banner).LoadFailed += (_, _) => failed++;
        service.Events(AdFormat.Interstitial).DisplayFailed += (_, _, _) => displayFailed++;
        service.Initialize("key");
        service.CreateAdView(AdFormat.Banner, "banner-unit", AdViewPosition.BottomCenter);
        void Run(int ticks)
        {
            for (int i = 0; i < ticks; i++)
            {
                service.Tick(0.05);
                service.Show(AdFormat.Interstitial, "interstitial-unit", null);
            }
        }
        Run(20);

        int failedBefore = failed;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(failed - failedBefore >= 20, $"only {failed - failedBefore} failed loads");
        Assert.Equal(220, displayFailed);
        Assert.Equal(0, bytes);
    }
}
