/*
 * Checks the ad manager against the local services: starting and retrying, load back-off, the
 * cool-down between interstitials, reactions to service events, click reports, reward payment,
 * app-open ads on resume and what reaches the log. Each test builds its own fixture, waits for the
 * state it needs, and then either calls the manager as the game would or raises a service event by
 * hand. Results are read from the manager's fields, the mediation slots and exact log lines, so
 * changing the wording of a counted line breaks tests here.
 */
using Grindle.Engine.Core;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because
/// AdsManager.Instance and isAdsInitializeReady are static and would be shared by fixtures alive at
/// the same time.
/// </summary>
[Collection(AloneCollection.Name)]
public class AdsManagerTests
{
    private static AdInfo Info(string format) => new("Test Net", "unit0001", format, 0.01);

    [Fact]
    public void Two_start_calls_inside_the_first_wait_start_the_service_once()
    {
        using var f = new AdsFixture(s => s.Analytics.DependencyStatus = "UnavailableOther");
        f.Manager.InitializeMediationAds();
        f.Frames(2);
        // Comes two frames after the first call. The single InitializeCalls below shows that it
        // did not cause a second start.
        f.Manager.InitializeMediationAds();
        f.RunUntil(() => AdsManager.isAdsInitializeReady, 120);
        Assert.Equal(1, f.Mediation.InitializeCalls);
    }

    [Fact]
    public void The_fail_safe_retries_every_ten_seconds_and_one_start_sets_the_formats_up_once()
    {
        using var f = new AdsFixture(s => { s.Mediation.Offline = true; s.Analytics.DependencyStatus = "UnavailableOther"; }, frameTime: 0.05f);
        f.Manager.InitializeMediationAds();
        // With a retry every ten seconds, 25 s hold three attempts, at roughly 0, 10 and 20 s.
        // Only two have been logged as failed by then; the third has no failure line yet.
        f.Host.RunSeconds(25f);
        Assert.Equal(2, f.Lines.Count(l => l.StartsWith("❌ Mediation SDK start failed", StringComparison.Ordinal)));
        Assert.Equal(3, f.Mediation.InitializeCalls);
        f.Settings.Mediation.Offline = false;
        // 100 frames of 0.05 s allow 5 s of game time for the start to succeed once the service is
        // back online.
        f.RunUntil(() => AdsManager.isAdsInitializeReady, 100);
        // A few more frames give a repeated set-up the chance to show. Counts of one prove that
        // several attempts still register the callbacks and request the first interstitial once.
        f.Frames(5);
        Assert.Equal(1, f.Count("Interstitial ad load"));
        Assert.Equal(1, f.Count("✅ Revenue callbacks registered ONCE"));
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_then_64_seconds_of_game_time()
    {
        using var f = new AdsFixture(s => s.Mediation.FillRate = 0, frameTime: 0.05f);
        f.RunUntil(() => AdsManager.isAdsInitializeReady);
        var loads = new List<float>();
        int seen = 0;
        // Eight loads give seven gaps, which add up to 2+4+8+16+32+64+64 = 190 s. The limit of
        // 4400 frames at 0.05 s is 220 s, so the loop ends by itself if loads stop coming.
        for (int i = 0; i < 4400 && loads.Count < 8; i++)
        {
            f.Frames(1);
            int n = f.Count("Interstitial ad load");
            // A load is noticed at the end of its frame, so its time is exact to about one 0.05 s
            // step. Rounding the gaps to whole seconds absorbs that.
            if (n > seen) { seen = n; loads.Add(Time.TimeSinceStart); }
        }
        // Pairs each load time with the next one, so each difference is the wait before a retry.
        var gaps = loads.Zip(loads.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
    }

    [Fact]
    public void An_interstitial_during_the_cool_down_writes_only_its_request_line()
    {
        using var f = new AdsFixture(frameTime: 0.05f);
        f.RunUntilReady();
        f.Manager.adsDelayTime = 5f;
        f.Manager.ShowInterstitial("Default_Btn");
        Assert.Equal(AdSlotState.Showing, f.Mediation.StateOf(AdFormat.Interstitial));
        f.Mediation.CloseFullScreen();
        // Waits for the next ad to load, so that the refusal below is due to the cool-down and not
        // to a lack of ads.
        f.RunUntil(() => f.Manager.HasInterstitial());
        int shows = f.Count("Interstitial Ad Show");
        f.Manager.ShowInterstitial("Default_Btn");
        Assert.Equal(shows, f.Count("Interstitial Ad Show"));
        // Both requests wrote their line although only the first led to a show.
        Assert.Equal(2, f.Count("====================AD CAll======================="));
        // Just past the five-second cool-down, so the same call now goes through.
        f.Host.RunSeconds(5.1f);
        f.Manager.ShowInterstitial("Default_Btn");
        Assert.Equal(shows + 1, f.Count("Interstitial Ad Show"));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the format, the events to raise and what must
    /// be true afterwards. The events are raised directly, without showing an ad, so the effects
    /// seen come from their handlers. A load count of 2 means the first load at start-up plus one
    /// reload. The app-open rows tell the banner on screen from the wish for it: the view is hidden
    /// while _isBannerHide stays false, which lets it return on close. The retry row fails a load
    /// first, so there is a count to reset.
    /// </summary>
    public static TheoryData<string, AdFormat, Action<MediationAdEvents>, Func<AdsFixture, bool>> HandlerRows => new()
    {
        { "interstitial shown mutes and marks a full-screen ad", AdFormat.Interstitial, e => e.RaiseDisplayed("u", Info("INTERSTITIAL")), f => f.Mediation.Muted && f.Manager.IsFullScreenAdUp },
        { "interstitial hidden unmutes, clears the mark and reloads", AdFormat.Interstitial, e => e.RaiseHidden("u", Info("INTERSTITIAL")), f => !f.Mediation.Muted && !f.Manager.IsFullScreenAdUp && f.Count("Interstitial ad load") == 2 },
        { "interstitial display failure reloads", AdFormat.Interstitial, e => e.RaiseDisplayFailed("u", new(AdErrorCode.InternalError, "x"), Info("INTERSTITIAL")), f => !f.Manager.IsFullScreenAdUp && f.Lines.Contains("Interstitial failed to display with error code: InternalError") },
        { "rewarded shown mutes", AdFormat.Rewarded, e => e.RaiseDisplayed("u", Info("REWARDED")), f => f.Mediation.Muted && f.Manager.IsFullScreenAdUp },
        { "rewarded reward unmutes", AdFormat.Rewarded, e => { e.RaiseDisplayed("u", Info("REWARDED")); e.RaiseRewardReceived("u", new("r", 1), Info("REWARDED")); }, f => !f.Mediation.Muted && !f.Manager.IsFullScreenAdUp },
        { "banner load failure clears the loaded flag", AdFormat.Banner, e => e.RaiseLoadFailed("u", new(AdErrorCode.NoFill, "x")), f => !f.Manager.IsBannerLoaded && f.Lines.Contains("Banner ad failed to load with error code: NoFill") },
        { "app-open shown hides the banner", AdFormat.AppOpen, e => e.RaiseDisplayed("u", Info("APPOPEN")), f => !f.Mediation.IsAdViewVisible(AdFormat.Banner) && f.Manager._isBannerHide == false },
        { "app-open closed brings the wanted banner back", AdFormat.AppOpen, e => { e.RaiseDisplayed("u", Info("APPOPEN")); e.RaiseHidden("u", Info("APPOPEN")); }, f => f.Mediation.IsAdViewVisible(AdFormat.Banner) },
        { "interstitial load success resets the retry count", AdFormat.Interstitial, e => { e.RaiseLoadFailed("u", new(AdErrorCode.NoFill, "x")); e.RaiseLoaded("u", Info("INTERSTITIAL")); }, f => f.Manager.interstitialRetryAttempt == 0 },
    };

    [Theory]
    [MemberData(nameof(HandlerRows))]
    public void Service_events_have_their_effects(string row, AdFormat format, Action<MediationAdEvents> raise, Func<AdsFixture, bool> holds)
    {
        using var f = new AdsFixture();
        f.RunUntilReady();
        // Every row starts with a visible banner; otherwise the rows expecting it hidden would
        // pass without any effect.
        f.Manager.showBanner();
        f.Frames(2);
        Assert.True(f.Mediation.IsAdViewVisible(AdFormat.Banner));
        raise(f.Mediation.Events(format));
        // No frame runs between raising and checking, so handlers must act at once and not on a
        // later update.
        Assert.True(holds(f), row);
    }

    // Per format: the line written whether or not attribution is in use, and the one that only goes with a click report.
    [Theory]
    [InlineData(AdFormat.Rewarded, true, "Rewarded ad clicked", "OnRewardedAdClickedEvent")]
    [InlineData(AdFormat.Rewarded, false, "Rewarded ad clicked", "OnRewardedAdClickedEvent")]
    [InlineData(AdFormat.Banner, false, "Banner ad clicked", "[Attribution] click reported: Banner, type 5")]
    [InlineData(AdFormat.MRec, true, "MRec ad clicked", "[Attribution] click reported: MRec, type 10")]
    [InlineData(AdFormat.AppOpen, false, "AppOpen AD is Clicked", "[Attribution] click reported: AppOpen, type 2")]
    [InlineData(AdFormat.Interstitial, true, null, "OnInterstitialAdClickedEvent")]
    public void Clicks_log_their_line_and_report_only_with_attribution(AdFormat format, bool attribution, string? line, string reportLine)
    {
        using var f = new AdsFixture(s => s.Attribution.Active = attribution);
        f.RunUntilReady();
        f.Mediation.Events(format).RaiseClicked("u", Info(format.ToString().ToUpperInvariant()));
        // A null line marks the format whose only click line is the one tied to attribution.
        if (line is not null) Assert.Equal(1, f.Count(line));
        Assert.Equal(attribution ? 1 : 0, f.Count(reportLine));
        // Tests for the file first, since with attribution off there may be no records file to
        // read.
        bool recorded = File.Exists(f.Attribution.RecordsPath) && File.ReadAllText(f.Attribution.RecordsPath).Contains("click", StringComparison.OrdinalIgnoreCase);
        Assert.Equal(attribution, recorded);
    }

    [Fact]
    public void Showing_the_banner_with_the_master_switch_off_does_nothing_but_hiding_still_hides()
    {
        using var f = new AdsFixture();
        f.RunUntilReady();
        f.Manager.showBanner();
        f.Frames(2);
        f.Manager.isAdsStatus = false;
        // Hiding must work with the switch off, while the showBanner call after it must be
        // ignored. The flag therefore ends as hidden.
        f.Manager.hideBanner();
        f.Manager.showBanner();
        f.Frames(2);
        Assert.False(f.Mediation.IsAdViewVisible(AdFormat.Banner));
        Assert.True(f.Manager._isBannerHide);
    }

    [Fact]
    public void A_rewarded_ad_pays_once_when_watched_to_the_end_and_never_when_closed_early()
    {
        using var f = new AdsFixture(s => s.Mediation.FullScreenSeconds = 2, frameTime: 0.05f);
        f.RunUntilReady();
        int first = 0, second = 0;
        f.Manager.ShowRewardedVideo("Test", paid => { if (paid == AdsManager.RewardReceived) first++; });
        // 2.5 s outlast the two-second ad, so the reward is due before the ad is closed.
        f.Host.RunSeconds(2.5f);
        Assert.Equal(1, first);
        // A stray second reward event for the same ad pays nobody again.
        f.Mediation.Events(AdFormat.Rewarded).RaiseRewardReceived("u", new("r", 1), Info("REWARDED"));
        f.Mediation.CloseFullScreen();
        Assert.Equal(1, first);

        f.RunUntil(() => f.Manager.HasRewardedVideo());
        // Counts every callback whatever its value, so closing early must not call back at all,
        // not even with a result other than RewardReceived.
        f.Manager.ShowRewardedVideo("Test", paid => second++);
        f.Host.RunSeconds(1f);
        f.Mediation.CloseFullScreen();
        // Together with the second already watched, this goes past the point where the ad would
        // have ended, so a reward still pending from the closed ad would show up.
        f.Host.RunSeconds(2f);
        f.Mediation.Events(AdFormat.Rewarded).RaiseRewardReceived("u", new("r", 1), Info("REWARDED"));
        Assert.Equal(0, second);
        Assert.Equal(1, first);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_never_calls_back_and_leaves_one_notice_per_request()
    {
        using var f = new AdsFixture(s => s.Mediation.FillRate = 0);
        f.RunUntil(() => AdsManager.isAdsInitializeReady);
        int calls = 0;
        // The services are ready but with a fill rate of 0 nothing loads. Each request adds its
        // own notice under the manager's node, so two requests leave two.
        f.Manager.ShowRewardedVideo("Test", _ => calls++);
        f.Manager.ShowRewardedVideo("Test", _ => calls++);
        f.Frames(1);
        Assert.Equal(0, calls);
        Assert.Equal(2, f.Manager.Node.GetComponentsInChildren<AdsNotReadyNotice>().Length);
        Assert.Equal(2, f.Count("Reward video ad has not been cached."));
    }

    [Fact]
    public void Resuming_while_an_interstitial_is_up_shows_no_app_open_ad()
    {
        using var f = new AdsFixture();
        // The app-open ad must be loaded too; otherwise its absence on resume would prove nothing
        // about the interstitial blocking it.
        f.RunUntil(() => f.Manager.HasInterstitial() && f.Mediation.IsReady(AdFormat.AppOpen, f.Manager.AppOpenAdUnitId));
        f.Manager.ShowInterstitial("Default_Btn");
        f.Context.NotifyApplicationPause(false);
        Assert.Equal(AdSlotState.Ready, f.Mediation.StateOf(AdFormat.AppOpen));
        f.Mediation.CloseFullScreen();
        // The same resume notice, now with nothing on screen, does show the ad, so it was the open
        // interstitial that held it back.
        f.Context.NotifyApplicationPause(false);
        Assert.Equal(AdSlotState.Showing, f.Mediation.StateOf(AdFormat.AppOpen));
    }

    [Fact]
    public void Keys_and_unit_ids_never_reach_the_log_whole()
    {
        using var f = new AdsFixture();
        f.RunUntilReady();
        // Banner, rectangle, interstitial, click and close are run through to make the manager and
        // services write their lines.
        f.Manager.showBanner();
        f.Manager.ShowRectBanner();
        f.Manager.ShowInterstitial("Default_Btn");
        f.Mediation.Click(AdFormat.Interstitial);
        f.Mediation.CloseFullScreen();
        f.Frames(5);
        var m = f.Settings.Mediation;
        string[] secrets = [m.SdkKey, m.AppOpenUnitId, m.BannerUnitId, m.MRecUnitId, m.InterstitialUnitId, m.RewardedUnitId, f.Settings.Attribution.AppKey];
        // Guards against an empty pass: with few or no captured lines the loop below would check
        // next to nothing.
        Assert.True(f.Lines.Count() > 10);
        // Looks for complete values only, so a shortened form of a key or id in a line is
        // accepted.
        foreach (var line in f.Lines)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line);
    }
}
