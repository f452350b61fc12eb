/*
 * Checks how AdsManager takes over remote settings. Some tests pass hand-made name and value pairs
 * straight to ReadRemoteValues and compare six fields through State; others let the fixture run a
 * fetch with a chosen outcome and watch the log lines, the fetch count and the ready flags. The
 * retry tests run at 0.05 s a frame and depend on waits that are longer than the five-second retry
 * interval.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Monetisation;
using Grindle.Platform.Analytics;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>
/// The tests go through static members such as AdsManager.isAdsInitializeReady, Prefs and
/// Time.TimeScale. xUnit does not run classes of one collection in parallel with each other, which
/// keeps them from disturbing one another there.
/// </summary>
[Collection(AloneCollection.Name)]
public class RemoteValueTests
{
    /// <summary>
    /// A list keeps the pairs in the order written, which matters because the tests check that
    /// values after a refused one are still read.
    /// </summary>
    private static List<KeyValuePair<string, RemoteValue>> Map(params (string Name, string Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, RemoteValue>(p.Name, new RemoteValue(p.Value))).ToList();

    private static string State(AdsManager m) =>
        FormattableString.Invariant($"{m.isAdsStatus}/{m.isResetTimerAd}/{m.isGameSwitch}/{m.adsDelayTime}/{m.timerAdMM}/{m.timerAdGP}");

    // Defaults: True/False/False/0/30/60.
    [Theory]
    [InlineData("AdsDelay=45", "True/False/False/45/30/60")]
    [InlineData("timerAdGP=90", "True/False/False/0/30/90")]
    [InlineData("TimerAdGP=90", "True/False/False/0/30/60")]
    [InlineData("AdsStatus=false;ResetTimerAd=true;GameSwitch=true", "False/True/True/0/30/60")]
    [InlineData("Timer=20", "True/False/False/0/20/60")]
    [InlineData("Ads=true", "True/False/False/0/30/60")]
    [InlineData("=0", "False/False/False/0/30/60")]
    [InlineData("TimerAd=20", "True/False/False/0/20/60")]
    [InlineData("TimerAdMM=20;GP=40", "True/False/False/0/20/40")]
    [InlineData("AdsDelay=12;TimerAdMM=x;timerAdGP=99", "True/False/False/12/30/99")]
    [InlineData("ResetTimerAd=yes;AdsDelay=12", "True/False/False/12/30/60")]
    [InlineData("AdsStatus=0;ResetTimerAd=1", "False/True/False/0/30/60")]
    // One value that does not convert is refused alone; the values after it are still read.
    [InlineData("timerAdGP=1.5;TimerAdMM=40", "True/False/False/0/40/60")]
    [InlineData("AdsDelay=1e30;ResetTimerAd=true", "True/True/False/0/30/60")]
    [InlineData("TimerAdMM=12345678901234567890123;timerAdGP=90", "True/False/False/0/30/90")]
    [InlineData("AdsStatus=maybe;GameSwitch=true;AdsDelay=5", "True/False/True/5/30/60")]
    public void The_walk_matches_names_that_are_part_of_a_field_and_refuses_only_a_value_that_does_not_convert(string pairs, string expected)
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        // Splits at the first '=', so "=0" becomes an empty name with the value "0"; a pair
        // without '=' would throw. The empty name is part of every field name, and its 0 turns the
        // ads status off while timerAdMM and timerAdGP stay at 30 and 60.
        var map = Map(pairs.Split(';').Select(p => (p[..p.IndexOf('=')], p[(p.IndexOf('=') + 1)..])).ToArray());
        // Matching respects case: "TimerAdGP" changes nothing, while the fragment "GP" reaches
        // timerAdGP. "Timer" is also part of ResetTimerAd, but 20 is no switch value, so just
        // timerAdMM changes.
        f.Manager.ReadRemoteValues(map);
        Assert.Equal(expected, State(f.Manager));
    }

    // The cool-down starts at 5 here, so a remote 0 shows that it is copied too.
    [Theory]
    [InlineData("timerAdGP", "3", "True/False/False/5/30/3")]
    [InlineData("TimerAdMM", "1", "True/False/False/5/1/60")]
    [InlineData("timerAdGP", "9223372036854775807", "True/False/False/5/30/9.223372E+18")]
    [InlineData("AdsDelay", "0", "True/False/False/0/30/60")]
    [InlineData("AdsDelay", "-1", "True/False/False/-1/30/60")]
    public void Any_whole_number_is_copied_as_written_without_a_warning(string name, string value, string expected)
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        f.Manager.adsDelayTime = 5f;
        // Taken after start-up, so messages logged by then do not count against the read.
        int before = f.Context.Logger.WarningCount + f.Context.Logger.ErrorCount;
        f.Manager.ReadRemoteValues(Map((name, value)));
        // The largest long is accepted and prints as 9.223372E+18 because the field is a float;
        // one with more digits, as in the walk test above, is refused.
        Assert.Equal(expected, State(f.Manager));
        Assert.Equal(before, f.Context.Logger.WarningCount + f.Context.Logger.ErrorCount);
    }

    [Fact]
    public void An_empty_name_matches_all_six_fields_and_a_value_that_fits_only_some_is_refused_once_for_the_rest()
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        int warnings = f.Context.Logger.WarningCount, errors = f.Context.Logger.ErrorCount;
        f.Manager.ReadRemoteValues(Map(("", "true"), ("AdsDelay", "7")));
        // "true" sets the three switches and is no number for the three timers; AdsDelay after it is still read.
        Assert.Equal("True/True/True/7/30/60", State(f.Manager));
        // One warning covers the value, although three timers turned it down.
        Assert.Equal(warnings + 1, f.Context.Logger.WarningCount);
        Assert.Equal(errors, f.Context.Logger.ErrorCount);
        Assert.Contains(f.Context.Logger.Captured, e => e.Level == LogLevel.Warning
            && e.Message.StartsWith("AdsManager: refused remote value \"\"", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_ads_off_switch_every_parameter_turns_ads_off()
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        Prefs.SetInt(AdsManager.RemoveAdsKey, 1);
        f.Manager.ReadRemoteValues(Map(("AdsStatus", "true")));
        Assert.False(f.Manager.isAdsStatus);
        // Switched back on by hand, so the next check proves that the second read turns ads off
        // again, even for a parameter that has nothing to do with the ads status.
        f.Manager.isAdsStatus = true;
        f.Manager.ReadRemoteValues(Map(("GameSwitch", "true")));
        Assert.False(f.Manager.isAdsStatus);
    }

    [Theory]
    [InlineData("Fault", "Fetch encountered an error.")]
    [InlineData("Cancel", "Fetch canceled.")]
    public void A_failed_fetch_starts_the_ad_service_at_once_and_retries_every_five_seconds(string outcome, string line)
    {
        using var f = new AdsFixture(s => s.Analytics.FetchOutcome = outcome, frameTime: 0.05f);
        f.RunUntil(() => f.Lines.Contains(line));
        f.RunUntil(() => AdsManager.isAdsInitializeReady, 60);
        int fetches = f.Analytics.FetchCount;
        // Just over two retry intervals; the RunUntil after it gives a late second retry some
        // frames to arrive, and the exact count then rules out a third.
        f.Host.RunSeconds(10.2f);
        f.RunUntil(() => f.Analytics.FetchCount >= fetches + 2, 50);
        Assert.Equal(fetches + 2, f.Analytics.FetchCount);
        Assert.False(f.Manager.isFetchCompleted);
        // The loop stands still while game time is frozen.
        Time.TimeScale = 0f;
        int frozen = f.Analytics.FetchCount;
        // Long enough for two more retries if the loop still ran.
        f.Host.RunSeconds(12f);
        Assert.Equal(frozen, f.Analytics.FetchCount);
    }

    [Theory]
    [InlineData("Pending", "Latest Fetch call still pending.")]
    [InlineData("Throttle", "Fetch throttled until ")]
    [InlineData("Error", "Fetch failed for unknown reason")]
    public void A_fetch_that_ends_without_values_reads_nothing_and_starts_no_retry(string outcome, string line)
    {
        using var f = new AdsFixture(s => s.Analytics.FetchOutcome = outcome, frameTime: 0.05f);
        // Compared by its start, since the throttle line goes on after "until".
        f.RunUntil(() => f.Lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)));
        f.RunUntil(() => AdsManager.isAdsInitializeReady, 60);
        // Two retry intervals fit into 11 s, so a count still at 1 shows that no retry loop was
        // started, although the ad service did become ready.
        f.Host.RunSeconds(11f);
        Assert.Equal(1, f.Analytics.FetchCount);
        Assert.False(f.Manager.isFetchCompleted);
    }

    [Fact]
    public void A_successful_fetch_copies_the_values_and_then_starts_the_ad_service()
    {
        using var f = new AdsFixture(s => s.Analytics.RemoteValues = [new("AdsDelay", "45"), new("timerAdGP", "75")]);
        // Waits for both flags, so the values are compared only when the fetch and the start of
        // the ad service are done.
        f.RunUntil(() => f.Manager.isFetchCompleted && AdsManager.isAdsInitializeReady);
        Assert.True(AdsManager.isAnalyticsReady);
        Assert.Equal(45f, f.Manager.adsDelayTime);
        Assert.Equal(75f, f.Manager.timerAdGP);
        Assert.Equal(2, f.Manager.fetchValue.Count);
    }
}
