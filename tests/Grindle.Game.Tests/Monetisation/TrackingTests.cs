/*
 * Checks what AdsManager records around ads: the number for a format, paid impressions in the
 * counters, event file and attribution records, and the marks that must survive a restart.
 * Impressions are raised by hand on the mediation events, and the results are read back from Prefs
 * and the files. Tests about several launches pass one MemoryPrefsStore to successive fixtures, so
 * the store plays the part of the device's saved data.
 */
using Grindle.Engine.Storage;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class TrackingTests
{
    /// <summary>
    /// "rewarded_interstitial" contains two other format names and must still get its own number.
    /// Letter case does not matter, but a shortened word such as "INTER" matches nothing and gives
    /// 0, as does empty text.
    /// </summary>
    [Theory]
    [InlineData("rewarded_interstitial", 4)]
    [InlineData("REWARDED_INTERSTITIAL", 4)]
    [InlineData("Rewarded", 1)]
    [InlineData("INTERSTITIAL", 3)]
    [InlineData("INTER", 0)]
    [InlineData("App Open", 2)]
    [InlineData("APPOPEN", 2)]
    [InlineData("MREC", 10)]
    [InlineData("Medium Rectangle", 10)]
    [InlineData("BANNER", 5)]
    [InlineData("", 0)]
    public void Ad_type_numbers_follow_the_format_text(string format, int type) =>
        Assert.Equal(type, AdsManager.AdTypeOf(format));

    [Fact]
    public void Paid_impressions_count_per_format_and_carry_one_stable_user_id()
    {
        using var f = new AdsFixture();
        f.RunUntilReady();
        var banner = f.Mediation.Events(AdFormat.Banner);
        // A revenue of 0.05 for one impression is 50 per thousand, which is the eCPM expected
        // below in both the log line and the record.
        banner.RaiseRevenuePaid("b", new AdInfo("Net", "b", "BANNER", 0.05));
        banner.RaiseRevenuePaid("b", new AdInfo("Net", "b", "BANNER", 0.05));
        f.Mediation.Events(AdFormat.Interstitial).RaiseRevenuePaid("i", new AdInfo("Net", "i", "INTERSTITIAL", 0.05));
        Assert.Equal(2, Prefs.GetInt("ImpressionCount_BANNER"));
        Assert.Equal(1, Prefs.GetInt("ImpressionCount_INTERSTITIAL"));
        string id = Prefs.GetString(AdsManager.UniqueUserIdKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Contains(f.Lines, l => l.Contains("eCPM: $50.00 | Revenue: $0.0500", StringComparison.Ordinal));
        var events = File.ReadAllLines(f.Analytics.EventsPath).Where(l => l.Contains("\"ad_impression\"")).ToArray();
        // Three impressions were raised above, so at least three events must be on file. Without
        // this check, the one after it would also pass on an empty list.
        Assert.True(events.Length >= 3);
        Assert.All(events, e => Assert.Contains("\"user_id\":\"" + id + "\"", e));
        var records = File.ReadAllLines(f.Attribution.RecordsPath);
        Assert.Contains(records, r => r.Contains("\"kind\":\"impression\"") && r.Contains("\"ad_type\":5") && r.Contains("\"ad_ecpm\":50"));
        Assert.Contains(records, r => r.Contains("\"kind\":\"install\""));
    }

    [Fact]
    public void Without_attribution_the_event_still_goes_but_no_record_or_counter_is_made()
    {
        using var f = new AdsFixture(s => s.Attribution.Active = false);
        f.RunUntil(() => AdsManager.isAdsInitializeReady);
        f.Mediation.Events(AdFormat.Banner).RaiseRevenuePaid("b", new AdInfo("Net", "b", "BANNER", 0.05));
        Assert.False(Prefs.HasKey("ImpressionCount_BANNER"));
        Assert.False(File.Exists(f.Attribution.RecordsPath));
        // The user id is still expected here, so it must not depend on attribution being active.
        Assert.Contains(File.ReadAllLines(f.Analytics.EventsPath), l => l.Contains("\"ad_impression\"") && l.Contains("\"user_id\""));
    }

    [Fact]
    public void The_user_id_and_the_first_launch_mark_survive_a_second_launch()
    {
        var store = new MemoryPrefsStore();
        string first;
        // The first fixture is disposed before the second is built, as one launch ends before the
        // next begins. Only the store carries over.
        using (var f = new AdsFixture(prefs: store))
        {
            f.Frames(1);
            first = f.Manager.GetUniqueUserId();
            Assert.Contains("First launch (install) detected", f.Lines);
        }
        using (var g = new AdsFixture(prefs: store))
        {
            g.Frames(1);
            Assert.Equal(first, g.Manager.GetUniqueUserId());
            Assert.Contains("Launch of a returning user tracked", g.Lines);
        }
    }

    [Fact]
    public void The_rating_popup_opens_on_every_third_opportunity_counted_across_launches()
    {
        var store = new MemoryPrefsStore();
        var opened = new List<int>();
        for (int launch = 0; launch < 2; launch++)
        {
            using var f = new AdsFixture(prefs: store);
            f.Manager.RatingPopup = () => opened.Add(Prefs.GetInt(AdsManager.RateUsCounterKey));
            // Two launches of four calls make eight in all, so the popup is due at calls 3 and 6,
            // the latter being the second call of the second launch. A counter that began again at
            // each launch would record 3 and 3.
            for (int i = 0; i < 4; i++) AdsManager.RateUs(3);
        }
        Assert.Equal(new[] { 3, 6 }, opened);
    }

    [Fact]
    public void The_ads_off_switch_hides_the_banner_and_sticks()
    {
        var store = new MemoryPrefsStore();
        using (var f = new AdsFixture(prefs: store))
        {
            f.RunUntilReady();
            f.Manager.showBanner();
            f.Frames(2);
            f.Manager.DisableAds();
            f.Frames(1);
            Assert.False(f.Mediation.IsAdViewVisible(AdFormat.Banner));
        }
        using var g = new AdsFixture(prefs: store);
        Assert.True(g.Manager.IsAdsRemoved());
        // The removal is known from the store at once, but the fetch must finish before the status
        // is checked, so that the arriving remote values get their chance to turn ads on again.
        g.RunUntil(() => g.Manager.isFetchCompleted);
        Assert.False(g.Manager.isAdsStatus);
    }
}
