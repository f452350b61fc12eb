/*
 * Checks what the ad manager asks of a mediation service, format by format, by comparing a text
 * log of the calls that reach a recording one. Each test builds its own Rig, which loads a scene
 * holding an AdsManager, then drives it from two sides: calling the manager as the game would, and
 * raising the service's events by hand. A test that raises events first subscribes the
 * controllers, through SetUp or a service start. Waits pass in host time through RunSeconds, and
 * the log is cleared wherever earlier calls would blur the expected text.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>
/// Each format's controller on its own, with the service's start and the views standing aside, against a
/// service that only writes down what it is asked: the calls a request makes, in order, and what its events lead to.
/// </summary>
[Collection(AloneCollection.Name)]
public class AdFormatControllerTests
{
    /// <summary>
    /// Payloads for events raised by hand. The expected texts hold none of their values, so they
    /// only have to be present.
    /// </summary>
    private static readonly AdInfo Ad = new("Test Net", "unit0001", "TEST", 0.01);
    private static readonly AdErrorInfo NoFill = new(AdErrorCode.NoFill, "no fill");

    public sealed class Rig : IDisposable
    {
        private readonly EngineContext.Scope _scope;

        /// <summary>
        /// The order matters: the context is made current before anything is installed in it, and
        /// the recording service is registered before the scene loads, so the manager made by that
        /// scene finds it. Mediation has a property initializer, which runs before this body, so it
        /// already exists when it is registered.
        /// </summary>
        public Rig()
        {
            Context = new EngineContext(1);
            _scope = Context.MakeCurrent();
            GameRegistration.Install(Context);
            Context.Logger.StartCapture();
            Context.SetService<IMediationService>(Mediation);
            Context.Scenes.Register("Test", scene => AdsContent.EnsureManager(scene));
            Host = HeadlessHost.Create(Context, 0.05f);
            Context.Scenes.LoadImmediately("Test");
            Manager = AdsManager.Instance!;
            Manager._Logs = true;
            // Whatever loading the scene asked of the service is dropped, so a test's log starts
            // empty.
            Mediation.Calls.Clear();
        }

        public EngineContext Context { get; }
        public GameHost Host { get; }
        public RecordingMediation Mediation { get; } = new();
        public AdsManager Manager { get; }

        /// <summary>
        /// The whole log as one text, so a comparison checks order, repeats and the absence of
        /// extra calls at once. An empty text means that the service was asked for nothing.
        /// </summary>
        public string Calls => string.Join("; ", Mediation.Calls);

        /// <summary>Every format's events subscribed, as the service's start does; the calls it made are forgotten.</summary>
        public void SetUp()
        {
            Manager.SetUpFormats(Mediation);
            Mediation.Calls.Clear();
        }

        /// <summary>
        /// Reads the object's own active flag, whatever the state of its parents.
        /// </summary>
        public bool Backdrop => Manager.ReactBanner!.ActiveSelf;

        /// <summary>
        /// Counts exact matches over everything captured since the rig was built; SetUp clears the
        /// service calls but not these lines.
        /// </summary>
        public int Lines(string line) => Context.Logger.Captured.Count(e => e.Message == line);

        public void Dispose()
        {
            // The host goes first, so that its teardown still runs with this context current.
            Host.Dispose();
            _scope.Dispose();
        }
    }

    // What the game does, and the service calls it makes from then on.
    public static TheoryData<string, Action<Rig>, string> CallRows => new()
    {
        { "a banner not yet loaded is created again at the bottom centre, 320 wide, then shown", r => r.Manager.showBanner(),
            "Create Banner BottomCenter; Width Banner 320; ShowView Banner" },
        { "a loaded banner is only shown", r => { r.SetUp(); r.Mediation.Events(AdFormat.Banner).RaiseLoaded("u", Ad); r.Manager.showBanner(); },
            "ShowView Banner" },
        { "a failed load forgets the banner's load", r =>
            {
                r.SetUp();
                var e = r.Mediation.Events(AdFormat.Banner);
                // Loaded first, so that the failure has something to undo: without the failed
                // load, the show would give only ShowView Banner, as in the row above.
                e.RaiseLoaded("u", Ad);
                e.RaiseLoadFailed("u", NoFill);
                r.Manager.showBanner();
            }, "Create Banner BottomCenter; Width Banner 320; ShowView Banner" },
        { "with ads off the banner is not shown but is still hidden", r => { r.Manager.isAdsStatus = false; r.Manager.showBanner(); r.Manager.hideBanner(); },
            "HideView Banner" },
        { "set up, the banner is created transparent and stays hidden until wanted", r => r.Manager.Banner.Setup(r.Mediation),
            "Create Banner BottomCenter; Background Banner 0 0 0 0" },
        { "a banner wanted before the service started is shown once it is set up", r => { r.Manager._isBannerHide = false; r.Manager.Banner.Setup(r.Mediation); },
            "Create Banner BottomCenter; Background Banner 0 0 0 0; ShowView Banner" },
        { "the views stand aside and come back as wanted: the banner, not the hidden MRec", r =>
            {
                // Only the banner is marked as wanted. Standing aside hides both views regardless,
                // while coming back looks at the wanted state, hence two HideView calls but one
                // ShowView.
                r.Manager.Banner.HideWanted = false;
                r.Manager.HideBannerAndReactAfterAppOpen();
                r.Manager.ShowBannerAndReactAfterAppOpen();
            }, "HideView Banner; HideView MRec; ShowView Banner" },
        { "with ads off nothing comes back", r =>
            {
                // Both views are wanted, so the empty result can come only from the master switch.
                r.Manager.Banner.HideWanted = false;
                r.Manager.MRec.HideWanted = false;
                r.Manager.isAdsStatus = false;
                r.Manager.ShowBannerAndReactAfterAppOpen();
            }, "" },
        { "the MRec is set up at the top right", r => r.Manager.MRec.Setup(r.Mediation), "Create MRec TopRight" },
        { "the MRec is shown, hidden and destroyed", r => { r.Manager.ShowRectBanner(); r.Manager.HideRectBanner(); r.Manager.DestroyRectBanner(); },
            "ShowView MRec; HideView MRec; DestroyView MRec" },
        { "app-open ready: the views stand aside and it shows with no placement", r => { r.Mediation.Ready.Add(AdFormat.AppOpen); r.Manager.ShowAppOpen(); },
            "HideView Banner; HideView MRec; Show AppOpen -" },
        { "app-open not ready: the views stand aside and one is asked for", r => r.Manager.ShowAppOpen(),
            "HideView Banner; HideView MRec; Load AppOpen" },
        { "app-open while an interstitial is up: nothing", r =>
            {
                // App-open is ready too, so its silence is due to the interstitial and not to a
                // missing ad.
                r.Mediation.Ready.Add(AdFormat.AppOpen);
                r.Mediation.Ready.Add(AdFormat.Interstitial);
                r.Manager.ShowInterstitial("P");
                // Drops the interstitial's own Show call. The empty text then also proves that the
                // views were not told to stand aside, which the other app-open rows do even when
                // no ad is ready.
                r.Mediation.Calls.Clear();
                r.Manager.ShowAppOpen();
            }, "" },
        { "app-open with ads off stands the views aside but asks for no load", r => { r.Manager.isAdsStatus = false; r.Manager.ShowAppOpen(); },
            "HideView Banner; HideView MRec" },
        { "app-open closed: the wanted views come back and the next one loads", r =>
            {
                r.SetUp();
                // Marks the banner as wanted without showing it, so the ShowView in the log can
                // come only from the close event.
                r.Manager._isBannerHide = false;
                r.Mediation.Events(AdFormat.AppOpen).RaiseHidden("u", Ad);
            }, "ShowView Banner; Load AppOpen" },
        { "app-open display failure: the same", r =>
            {
                r.SetUp();
                r.Manager._isBannerHide = false;
                r.Mediation.Events(AdFormat.AppOpen).RaiseDisplayFailed("u", NoFill, Ad);
            }, "ShowView Banner; Load AppOpen" },
        { "an interstitial is set up with its six events, then loads", r => r.Manager.Interstitial.Setup(r.Mediation), "Load Interstitial" },
        { "a ready interstitial is shown with its placement", r => { r.Mediation.Ready.Add(AdFormat.Interstitial); r.Manager.ShowInterstitial("Gameplay_Ad"); },
            "Show Interstitial Gameplay_Ad" },
        { "an interstitial not ready is asked for", r => r.Manager.ShowInterstitial("Gameplay_Ad"), "Load Interstitial" },
        { "with ads off an interstitial is neither shown nor loaded", r =>
            {
                // Ready and switched off, so the show is refused by the switch alone. The direct
                // load call below checks that the load path obeys it too, without going through a
                // show request.
                r.Mediation.Ready.Add(AdFormat.Interstitial);
                r.Manager.isAdsStatus = false;
                r.Manager.ShowInterstitial("P");
                r.Manager.Interstitial.LoadInterstitial();
            }, "" },
        { "an interstitial shown mutes; hidden, unmutes and loads the next", r =>
            {
                r.SetUp();
                var e = r.Mediation.Events(AdFormat.Interstitial);
                e.RaiseDisplayed("u", Ad);
                e.RaiseHidden("u", Ad);
            }, "Mute; Unmute; Load Interstitial" },
        { "a rewarded ad loads and shows whatever the master switch says", r =>
            {
                // Off, as in the interstitial row above, yet both the load and the show go
                // through: rewarded ads do not look at this switch.
                r.Manager.isAdsStatus = false;
                r.Manager.Rewarded.LoadRewardedAd();
                r.Mediation.Ready.Add(AdFormat.Rewarded);
                r.Manager.ShowRewardedVideo("Shop_Unlock", _ => { });
            }, "Load Rewarded; Show Rewarded Shop_Unlock" },
        { "a rewarded ad not ready is asked for", r => r.Manager.ShowRewardedVideo("Shop_Unlock", _ => { }), "Load Rewarded" },
        { "a rewarded ad's reward unmutes, its close unmutes and loads the next", r =>
            {
                r.SetUp();
                var e = r.Mediation.Events(AdFormat.Rewarded);
                e.RaiseDisplayed("u", Ad);
                // The reward gives the first Unmute and the close the second; only the close asks
                // for the next load.
                e.RaiseRewardReceived("u", new("r", 1), Ad);
                e.RaiseHidden("u", Ad);
            }, "Mute; Unmute; Unmute; Load Rewarded" },
    };

    [Theory]
    [MemberData(nameof(CallRows))]
    public void A_request_or_event_makes_its_service_calls_in_order(string row, Action<Rig> act, string calls)
    {
        using var rig = new Rig();
        act(rig);
        // A plain condition with a message instead of an equality assert, so that a failure names
        // its row.
        Assert.True(calls == rig.Calls, $"{row}: expected \"{calls}\", got \"{rig.Calls}\"");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_failed_full_screen_load_is_tried_again_after_the_policy_wait_of_game_time(AdFormat format)
    {
        using var rig = new Rig();
        rig.SetUp();
        // No time passes between the two failures, so both waits start at zero. The checks fall at
        // 1.8 s (no load), 2.2 s (the 2 s retry) and 4.2 s (the 4 s retry). Had the second wait
        // replaced the first, 2.2 s would show nothing; had it started after the first retry, it
        // would come at about 6 s.
        rig.Mediation.Events(format).RaiseLoadFailed("u", NoFill);
        rig.Mediation.Events(format).RaiseLoadFailed("u", NoFill);
        // Two failures in a row: the first retry after 2 s, the second after 4 s, both counted from now.
        string load = "Load " + format;
        rig.Host.RunSeconds(1.8f);
        Assert.Equal("", rig.Calls);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(load, rig.Calls);
        rig.Host.RunSeconds(2f);
        Assert.Equal(load + "; " + load, rig.Calls);
        // The retries' own load calls leave the count of failures at 2; the loaded event is what
        // brings it back to 0.
        Assert.Equal(2, format == AdFormat.Interstitial ? rig.Manager.interstitialRetryAttempt : rig.Manager.rewardedRetryAttempt);
        rig.Mediation.Events(format).RaiseLoaded("u", Ad);
        Assert.Equal(0, format == AdFormat.Interstitial ? rig.Manager.interstitialRetryAttempt : rig.Manager.rewardedRetryAttempt);
    }

    [Theory]
    [InlineData(AdFormat.AppOpen)]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MRec)]
    public void The_other_formats_wait_for_the_next_request_after_a_failed_load(AdFormat format)
    {
        using var rig = new Rig();
        rig.SetUp();
        rig.Mediation.Events(format).RaiseLoadFailed("u", NoFill);
        // Far longer than the 2 s and 4 s after which the full-screen formats try again.
        rig.Host.RunSeconds(70f);
        Assert.Equal("", rig.Calls);
    }

    [Fact]
    public void The_MRec_backdrop_goes_with_show_and_hide_and_is_left_by_destroy()
    {
        using var rig = new Rig();
        Assert.False(rig.Backdrop);
        rig.Manager.ShowRectBanner();
        Assert.True(rig.Backdrop);
        // Destroy marks the MRec as hidden but leaves its backdrop active, so the two states
        // differ here until a later hide turns the backdrop off.
        rig.Manager.DestroyRectBanner();
        Assert.True(rig.Backdrop);
        Assert.True(rig.Manager._isReactHide);
        rig.Manager.ShowRectBanner();
        rig.Manager.HideRectBanner();
        Assert.False(rig.Backdrop);
        // Standing aside and back keeps what the game wants: a hidden MRec stays hidden.
        rig.Manager.ShowBannerAndReactAfterAppOpen();
        Assert.False(rig.Backdrop);
    }

    [Fact]
    public void The_interstitial_cool_down_drops_requests_for_its_game_seconds()
    {
        using var rig = new Rig();
        // With a 3 s cool-down, A is shown at 0 s, B (0 s) and C (2.8 s) are dropped, and D at 3.2
        // s goes through. Dropped requests do not extend the wait: counted from C, it would last
        // until 5.8 s. gameAd is false while it runs.
        rig.Manager.adsDelayTime = 3f;
        rig.Mediation.Ready.Add(AdFormat.Interstitial);
        rig.Manager.ShowInterstitial("A");
        Assert.False(rig.Manager.gameAd);
        rig.Manager.ShowInterstitial("B");
        rig.Host.RunSeconds(2.8f);
        rig.Manager.ShowInterstitial("C");
        rig.Host.RunSeconds(0.4f);
        Assert.True(rig.Manager.gameAd);
        rig.Manager.ShowInterstitial("D");
        Assert.Equal("Show Interstitial A; Show Interstitial D", rig.Calls);
        // The line is logged for each of the four requests, including the two dropped ones.
        Assert.Equal(4, rig.Lines("====================AD CAll======================="));
    }

    [Fact]
    public void A_rewarded_callback_is_let_go_when_the_ad_closes_early_or_fails_to_show()
    {
        using var rig = new Rig();
        rig.SetUp();
        rig.Mediation.Ready.Add(AdFormat.Rewarded);
        var e = rig.Mediation.Events(AdFormat.Rewarded);
        var heard = new List<string>();
        rig.Manager.ShowRewardedVideo("P", heard.Add);
        Assert.NotNull(rig.Manager._RewardBack);
        // Closed with no reward raised before it, as when the player leaves early.
        e.RaiseHidden("u", Ad);
        Assert.Null(rig.Manager._RewardBack);
        rig.Manager.ShowRewardedVideo("P", heard.Add);
        e.RaiseDisplayFailed("u", NoFill, Ad);
        Assert.Null(rig.Manager._RewardBack);
        // A reward arriving after the callback was let go reaches nobody, so the list stays empty.
        // The third request below shows that a callback still held does hear it.
        e.RaiseRewardReceived("u", new("r", 1), Ad);
        Assert.Empty(heard);
        rig.Manager.ShowRewardedVideo("P", heard.Add);
        e.RaiseRewardReceived("u", new("r", 1), Ad);
        Assert.Equal([AdsManager.RewardReceived], heard);
        Assert.True(rig.Manager._isAdsOff);
    }

    [Fact]
    public void The_service_start_subscribes_once_and_sets_the_formats_up_once_with_ads_on()
    {
        using var rig = new Rig();
        rig.Manager.InitializeMediationAds();
        // The start is given half a second of host time before the log is read; isInitializingAds
        // then stays true until the service's initialized event.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal("Initialize", rig.Calls);
        Assert.True(rig.Manager.isInitializingAds);
        rig.Mediation.Calls.Clear();
        rig.Mediation.RaiseInitialized();
        Assert.True(AdsManager.isAdsInitializeReady);
        Assert.False(rig.Manager.isInitializingAds);
        // The banner is created but not shown, since nothing has asked for it yet.
        Assert.Equal("Load AppOpen; Load Interstitial; Load Rewarded; Create Banner BottomCenter; Background Banner 0 0 0 0; Create MRec TopRight", rig.Calls);
        rig.Mediation.Calls.Clear();
        // A repeated event and a repeated start must both add nothing; a second setup would show
        // up here as another round of loads and creates.
        rig.Mediation.RaiseInitialized();
        rig.Manager.InitializeMediationAds();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal("", rig.Calls);
    }

    [Fact]
    public void With_ads_off_at_the_start_no_format_is_set_up_but_revenue_is_registered()
    {
        using var rig = new Rig();
        rig.Manager.isAdsStatus = false;
        rig.Manager.InitializeMediationAds();
        rig.Host.RunSeconds(0.5f);
        // Drops the start's own calls, so the empty text below speaks only of what the initialized
        // event led to.
        rig.Mediation.Calls.Clear();
        rig.Mediation.RaiseInitialized();
        Assert.Equal("", rig.Calls);
        Assert.True(rig.Manager.isRevenueRegistered);
        Assert.Equal(1, rig.Lines("✅ Revenue callbacks registered ONCE"));
    }

    [Fact]
    public void Offline_the_views_stand_aside_keeping_what_is_wanted_and_come_back_online()
    {
        using var rig = new Rig();
        rig.SetUp();
        rig.Mediation.Events(AdFormat.Banner).RaiseLoaded("u", Ad);
        rig.Manager.showBanner();
        rig.Manager.SetDeviceOffline(true);
        rig.Host.RunFrames(1);
        // Asked for while standing aside: wanted, and shown only once the device is back online.
        rig.Manager.ShowRectBanner();
        Assert.False(rig.Backdrop);
        Assert.False(rig.Manager._isBannerHide);
        Assert.False(rig.Manager._isReactHide);
        rig.Manager.SetDeviceOffline(false);
        rig.Host.RunFrames(1);
        // The first ShowView is the game's request, the two HideViews come from going offline, and
        // the last two ShowViews from coming back. The MRec request made in between leaves no call
        // of its own, only its wanted state.
        Assert.Equal("ShowView Banner; HideView Banner; HideView MRec; ShowView Banner; ShowView MRec", rig.Calls);
        Assert.True(rig.Backdrop);
    }
}
