using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.UI;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class FullScreenAdAllocationTests
{
    // A full-screen ad shown, counted down, paid for, closed and loaded again: the cool-down, the countdown
    // texts, the display log line and the next ad's description make no garbage once the first has happened.
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Showing_closing_and_reloading_a_full_screen_ad_allocates_nothing_once_warm(AdFormat format)
    {
        using var f = new AdsFixture(s =>
        {
            s.Mediation.FullScreenSeconds = 2;
            s.Mediation.ViewRefreshSeconds = 3600;
            s.Analytics.RemoteValues = [new("timerAdGP", "86400"), new("AdsDelay", "0")];
        }, build: AdsContent.AddToGameplay, captureLog: false);
        // Declared after the fixture and so disposed before it, which closes the log file before
        // the data folder is deleted.
        using var sink = new FileLogSink(Path.Combine(f.DataDir, "grindle.log"));
        f.Context.Logger.AddSink(sink);
        f.RunUntilReady();
        // Waits until no answers are queued and no cool-down applies, or the second show could be
        // refused.
        f.RunUntil(() => f.Context.Dispatcher.PendingCount == 0 && f.Manager.adsDelayTime == 0f);
        var loop = new FrameLoop(f.Context);
        int rewards = 0;
        // Created once and passed each time; a lambda written at the call would allocate a new
        // delegate in every measured round.
        RewardedAd onReward = _ => rewards++;
        void ShowAndClose()
        {
            if (format == AdFormat.Rewarded) f.Manager.ShowRewardedVideo("Rewarded_Video_GP", onReward);
            else f.Manager.ShowInterstitial("Default_Btn");
            Assert.True(f.Manager.IsFullScreenAdUp);
            // 150 frames are 2.5 s, enough for the two-second ad to finish. The 30 frames after
            // closing give the next ad half a second to load.
            for (int i = 0; i < 150; i++) loop.RunFrame(1f / 60f);
            f.Mediation.CloseFullScreen();
            for (int i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
            Assert.False(f.Manager.IsFullScreenAdUp);
            // The && binds tighter than the conditional, so gameAd is required for interstitials
            // only.
            Assert.True(format == AdFormat.Rewarded ? f.Manager.HasRewardedVideo() : f.Manager.HasInterstitial() && f.Manager.gameAd);
        }
        // Warm-up round: texts, buffers and compiled code made on first use are not counted.
        ShowAndClose();

        long bytes = -1;
        // Starts from -1 so that at least one round runs, and stops at the first with 0 bytes.
        // Late one-off work may therefore spoil up to two rounds without failing the test.
        for (int round = 0; round < 3 && bytes != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            ShowAndClose();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        // The warm-up and at least one measured round must each have paid, which shows that the
        // rewarded path really ran.
        if (format == AdFormat.Rewarded) Assert.True(rewards >= 2, $"{rewards} rewards");
    }

    // The service writes every load into the format's one description: the banner still shows the network of
    // the ad now loaded, not the one it showed first.
    [Fact]
    public void A_reloaded_banner_shows_its_new_network()
    {
        using var f = new AdsFixture(s => s.Mediation.ViewRefreshSeconds = 3600);
        f.RunUntilReady();
        var loaded = new List<AdInfo>();
        f.Mediation.Events(AdFormat.Banner).Loaded += (_, ad) => loaded.Add(ad);
        // The banner and the medium rectangle draw on the overlay's own views canvas, under the panels' layers.
        var overlay = UiRegistry.For(f.Context).Canvases.Single(c => c.Node.Name == "Mediation Views");
        var face = overlay.Node.FindDeep("Banner")!.FindDeep("Text")!.GetComponent<Label>()!;
        var seen = new HashSet<string>();
        for (int load = 0; load < 12 && seen.Count < 2; load++)
        {
            // A fresh view loads a fresh ad.
            f.Mediation.DestroyAdView(AdFormat.Banner, "b");
            f.Mediation.CreateAdView(AdFormat.Banner, "b", AdViewPosition.BottomCenter);
            f.Mediation.ShowAdView(AdFormat.Banner, "b");
            f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.Banner));
            f.Frames(1);
            string network = loaded[^1].NetworkName;
            Assert.Contains(network, face.Text, StringComparison.Ordinal);
            seen.Add(network);
        }
        Assert.Equal(2, seen.Count);
        Assert.All(loaded, ad => Assert.Same(loaded[0], ad));
    }
}
