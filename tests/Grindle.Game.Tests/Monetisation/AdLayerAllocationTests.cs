using Grindle.Engine.Core;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;

namespace Grindle.Game.Tests.Monetisation;

public class AdLayerAllocationTests
{
    [Fact]
    public void With_every_format_loaded_and_the_banner_showing_a_frame_allocates_nothing()
    {
        using var f = new AdsFixture(s =>
        {
            s.Mediation.ViewRefreshSeconds = 3600;
            s.Analytics.RemoteValues = [new("timerAdGP", "86400")];
        }, build: AdsContent.AddToGameplay);
        f.RunUntilReady();
        f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.Banner) && f.Mediation.IsAdViewVisible(AdFormat.MRec));
        f.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
