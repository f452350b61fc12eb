/*
 * Shows a five-second full-screen ad, plain or rewarded, and reads the countdown label on the
 * mediation overlay on the first frame, about two seconds in and after the end.
 */
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Monetisation;

public class AdCountdownTests
{
    [Theory]
    [InlineData(false, "Ad ends in 3 s", "You can close the ad")]
    [InlineData(true, "Watch to the end for your reward: 3 s", "Reward earned — close the ad")]
    public void A_full_screen_ad_counts_down_whole_seconds_then_says_what_to_do(bool rewarded, string afterTwoSeconds, string atTheEnd)
    {
        using var f = new AdsFixture(s => s.Mediation.FullScreenSeconds = 5);
        f.RunUntilReady();
        if (rewarded) f.Manager.ShowRewardedVideo("Test", _ => { });
        else f.Manager.ShowInterstitial("Default_Btn");
        f.Frames(1);
        var overlay = UiRegistry.For(f.Context).Canvases.Single(c => c.Node.Name == "Mediation Overlay");
        var countdown = overlay.Node.FindDeep("Countdown")!.GetComponent<Label>()!;
        Assert.Equal(rewarded ? "Watch to the end for your reward: 5 s" : "Ad ends in 5 s", countdown.Text);
        // One frame plus 2.1 s leaves about 2.9 s, shown as 3 and not cut to 2. The further 3.2 s
        // pass the five-second mark.
        f.Host.RunSeconds(2.1f);
        Assert.Equal(afterTwoSeconds, countdown.Text);
        f.Host.RunSeconds(3.2f);
        Assert.Equal(atTheEnd, countdown.Text);
    }
}
