using Grindle.Monetisation;
using Grindle.Platform.Mediation;

namespace Grindle.Game.Tests.Monetisation;

public class FullScreenAdStateTests
{
    // Service reports in order, "+" shown and "-" gone per format (I interstitial, R rewarded, A app-open):
    // whether any ad is on screen, and whether one the player did not ask for is.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("+R", true, false)]
    [InlineData("+I", true, true)]
    [InlineData("+A", true, true)]
    [InlineData("+R +I -I", true, false)]
    [InlineData("+I +A -I", true, true)]
    [InlineData("+I +R -I -R", false, false)]
    [InlineData("-I", false, false)]
    [InlineData("+I +I -I", false, false)]
    public void What_is_on_screen_follows_the_service_format_by_format(string reports, bool any, bool unasked)
    {
        var state = new FullScreenAdState(() => { });
        foreach (var report in reports.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var format = report[1] switch { 'I' => AdFormat.Interstitial, 'R' => AdFormat.Rewarded, _ => AdFormat.AppOpen };
            state.SetOnScreen(format, report[0] == '+');
        }
        Assert.Equal(any, state.AnyOnScreen);
        Assert.Equal(unasked, state.UnaskedOnScreen);
    }

    [Fact]
    public void The_request_state_is_apart_from_what_is_on_screen()
    {
        var state = new FullScreenAdState(() => { });
        Assert.True(state.AdsOff);
        state.SetRequested(true);
        state.SetOnScreen(AdFormat.Rewarded, true);
        Assert.False(state.AdsOff);
        // A paid reward ends the request while the ad is still up until the player closes it.
        state.AdsOff = true;
        Assert.True(state.AnyOnScreen);
    }
}
