/*
 * Drives the whole gameplay scene frame by frame and checks who holds the pointer, and which
 * screen takes the next Esc or click, when shop, pause, offer, ads and a lost network overlap. A
 * test makes a Play, which builds the scene in an AdsFixture and brings it to running play with
 * the pointer grabbed, then feeds input through it and reads the result from the manager, the
 * panels and the player. Input takes effect only as frames run, so the helpers run some after
 * feeding it. Play owns the fixture and has to be disposed with the test.
 */
using System.Numerics;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Game.Tests.Monetisation;
using Grindle.Monetisation;
using Grindle.Platform.Network;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Focus;

/// <summary>
/// The ways a player got stuck with the pointer grabbed while something waited for a click, each played on
/// the gameplay scene (tutorial done) through the mouse and Esc only.
/// </summary>
public sealed class SoftLockTests
{
    /// <summary>
    /// Internal rather than private because FocusWatchTests stages its faults on the same rig.
    /// </summary>
    internal sealed class Play : IDisposable
    {
        public readonly AdsFixture F;
        public readonly FirstPersonController Player;
        public readonly ShopSystem Shop;
        public readonly CanvasHandler Pause;

        /// <summary>
        /// The long default period keeps the interstitial countdown from putting up an ad of its
        /// own in the middle of a test; fullScreenSeconds sets how long a full-screen ad runs.
        /// </summary>
        public Play(float fullScreenSeconds = 5, float period = 600)
        {
            var store = new MemoryPrefsStore();
            // Written before the fixture is built, since the scene reads the store as it starts
            // and would otherwise open with the tutorial.
            store.SetInt(TutorialManager.PrefsKey, 1);
            F = new AdsFixture(s => s.Mediation.FullScreenSeconds = fullScreenSeconds, GameplayScene.Build, store, frameTime: 1f / 30f);
            Camera.SetScreenSize(F.Context, new Vector2(1280, 720));
            InputUiSource.Connect(F.Context); // the mouse reaches the UI as in the window
            F.Manager.timerAdGP = period;
            Player = Component.FindFirst<FirstPersonController>()!;
            Shop = Component.FindFirst<ShopSystem>(includeInactive: true)!;
            Pause = Component.FindFirst<CanvasHandler>()!;
            // The grab comes only once the scene is ready, and the frames after it give anything
            // that would free the pointer time to do so. The assert then guarantees that a test
            // starts in free play, so a later free pointer is the test's own doing.
            F.RunUntilReady();
            Input.SetCursorLocked(true);
            F.Frames(3);
            Assert.True(Grabbed);
        }

        public InputFeed Feed => InputSystem.For(F.Context).Feed;

        public bool Grabbed => Input.CursorLockState == CursorLockMode.Locked;

        /// <summary>
        /// Looks in the active scene first and then through Node.Find. A missing name throws with
        /// that name instead of giving null.
        /// </summary>
        public Node Find(string name) => F.Context.Scenes.ActiveScene!.FindByName(name) ?? Node.Find(name) ?? throw new InvalidOperationException("no " + name);

        /// <summary>A click as a hand makes it: onto the node, press, hold a few frames, release.</summary>
        public void Click(Node node)
        {
            // A panel that just opened may still be moving into the safe area: aim once it holds still.
            var rect = RectTransform.Of(node).ScreenRect;
            // Leaves once the rectangle has been the same for 5 frames in a row; any movement sets
            // the count back to 0. A panel that slides for 10 frames is clicked after 15. After
            // 120 frames, 4 s at this frame time, it clicks anyway, so a panel that keeps moving
            // cannot hang the test.
            for (int i = 0, still = 0; i < 120 && still < 5; i++)
            {
                F.Frames(1);
                var now = RectTransform.Of(node).ScreenRect;
                still = now.Equals(rect) ? still + 1 : 0;
                rect = now;
            }
            // The pointer gets a frame of its own on the target before the button goes down, so
            // the press finds the node already under it.
            Feed.MoveMouseTo(RectTransform.Of(node).ScreenRect.Center);
            F.Frames(1);
            Feed.SetMouseButton(MouseButton.Left, true);
            F.Frames(3);
            Feed.SetMouseButton(MouseButton.Left, false);
            F.Frames(2);
        }

        public void Esc()
        {
            Feed.TapKey(Key.Escape);
            F.Frames(2);
        }

        /// <summary>Moves the mouse as a player would to look around; returns how far the view turned.</summary>
        public float Turn()
        {
            // Five frames of 40 units each are fed one per frame. The result is the size of the
            // turn without its direction, and exactly 0 means that looking around is blocked.
            float yaw = Player.Yaw;
            for (int i = 0; i < 5; i++)
            {
                Feed.AddMouseDelta(new Vector2(40f, 0f));
                F.Frames(1);
            }
            return MathF.Abs(Player.Yaw - yaw);
        }

        /// <summary>
        /// Searched for on each use through Node.Find, since the ad's node is not looked up in the
        /// gameplay scene.
        /// </summary>
        public Node AdClose => Node.Find("Full Screen Ad")!.FindChild("Close")!;

        public void Dispose() => F.Dispose();
    }

    /// <summary>Only the offer's timer runs short (the interstitial countdown keeps its long period).</summary>
    private static RewardedAdGameplay OfferEvery(Play p, float seconds)
    {
        var offer = RewardedAdGameplay.Instance!;
        // The new delay is in place before the timer is reset, so the wait that follows uses it.
        // With 2 s the offer is due well within the 600 frames, 20 s, that the callers allow.
        offer.delay = seconds;
        p.F.Manager.isResetTimerAd = true;
        offer.AdsTimerReset();
        return offer;
    }

    [Fact]
    public void The_shop_opened_as_a_full_screen_ad_fired_stays_usable_after_the_ad_closes()
    {
        using var p = new Play();
        // No frame runs between this call and OpenShop, which is what makes the ad and the shop
        // arrive together.
        p.F.Manager.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
        p.Shop.OpenShop(); // the player's SHOP press landed on the same frame
        p.F.Frames(2);
        Assert.True(p.F.Manager.IsFullScreenAdUp);

        p.Click(p.AdClose);
        Assert.False(p.F.Manager.IsFullScreenAdUp);
        // Closing the ad must uncover the shop and not return to play: the pointer stays free and
        // the view stays still until the shop itself is closed.
        Assert.True(p.Shop.IsOpen);
        Assert.False(p.Grabbed);
        Assert.Equal(0f, p.Turn());

        p.Click(p.Shop.BackButton!.Node);
        Assert.False(p.Shop.IsOpen);
        Assert.True(p.Grabbed);
        Assert.True(p.Player.playerCanMove);
        Assert.True(p.Turn() > 0f);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("Close")]
    public void An_interstitial_in_play_frees_the_pointer_and_both_Esc_and_its_Close_end_it(string way)
    {
        using var p = new Play();
        p.F.Manager.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
        p.F.Frames(2);
        Assert.False(p.Grabbed);
        Assert.Equal(0f, p.Turn());
        if (way == "Esc") p.Esc();
        else p.Click(p.AdClose);
        Assert.False(p.F.Manager.IsFullScreenAdUp);
        // The Esc that ends the ad must be used up by it; if it also reached the game, the pause
        // would open behind the closing ad.
        Assert.False(p.Pause.IsPaused);
        Assert.True(p.Grabbed);
    }

    [Fact]
    public void Over_the_offer_Esc_pauses_Resume_leaves_the_pointer_free_and_No_thanks_plays_through()
    {
        using var p = new Play();
        var offer = OfferEvery(p, 2f);
        p.F.RunUntil(() => offer.IsOfferOpen, 600);
        Assert.False(p.Grabbed);

        // The offer does not take Esc itself, so the key opens the pause above it and the offer
        // stays open underneath.
        p.Esc();
        Assert.True(p.Pause.IsPaused);
        Assert.True(offer.IsOfferOpen);
        p.Click(p.Find(FrontEndNodeNames.ResumeButton));
        Assert.False(p.Pause.IsPaused);
        Assert.True(offer.IsOfferOpen);
        // Resume removes only the pause. The offer is still waiting for a click, so grabbing the
        // pointer here would leave the player unable to answer it.
        Assert.False(p.Grabbed);

        // Declining the offer leads into a full-screen ad, so the pointer returns only after that
        // ad is closed too.
        p.Click(offer.RewardedloadingPanel!.FindDeep("NoThanks")!);
        Assert.False(offer.IsOfferOpen);
        Assert.True(p.F.Manager.IsFullScreenAdUp);
        p.Click(p.AdClose);
        Assert.True(p.Grabbed);
    }

    [Fact]
    public void An_ad_that_already_paid_its_reward_is_not_covered_by_the_offer_and_closing_it_leaves_nothing_grabbed_behind()
    {
        // The ad runs for 1 s and the offer is due after 2 s, so the 150 frames below, 5 s, cover
        // the end of the ad and the offer's due time while the ad is still up.
        using var p = new Play(fullScreenSeconds: 1);
        var offer = OfferEvery(p, 2f);
        p.F.Manager.ShowRewardedVideo(RewardedAdGameplay.RewardedPlacement, _ => { });
        // Watched to the end, the ad stays up until the player closes it, well past the offer's period.
        bool offerOverAd = false;
        for (int i = 0; i < 150; i++)
        {
            p.F.Frames(1);
            // Collected over the whole loop, so an offer that shows for a single frame and goes
            // again still fails the test.
            offerOverAd |= offer.IsOfferOpen;
        }
        Assert.False(offerOverAd);
        p.Click(p.AdClose);
        // Whatever comes after the ad waits with the pointer free; with nothing waiting it is grabbed.
        for (int i = 0; i < 120; i++)
        {
            p.F.Frames(1);
            // Checked on every frame for 4 s, longer than the offer's 2 s delay, so the rule is
            // tested across the moment an offer opens and not just at the end.
            Assert.Equal(!offer.IsOfferOpen, p.Grabbed);
        }
    }

    [Fact]
    public void Offline_in_play_the_popups_own_Quit_leaves_the_game()
    {
        using var p = new Play();
        var lifetime = new Grindle.Platform.App.ApplicationLifetime();
        // The test's own lifetime object takes the service's place, so Quit is recorded in
        // QuitRequested where the test can read it.
        p.F.Context.SetService<Grindle.Platform.App.IApplicationLifetime>(lifetime);
        var check = Component.FindFirst<InternetCheckSScript>()!;
        check.reachability = new FixedNetworkReachability(NetworkReachability.NotReachable);
        // Asks for a check at once, so the test need not wait for the timed one. The reachability
        // has to be swapped first, or the check would still see the old network.
        check.OnTryAgain();
        p.F.RunUntil(() => p.Find(FrontEndNodeNames.OfflinePopup).ActiveSelf, 300);
        p.F.Frames(5); // laid out
        var quit = p.Find(FrontEndNodeNames.OfflineQuitButton);
        // The raycast shows what really lies on top at the button's centre. A hit on a direct
        // child, such as its label, counts as the button.
        var hit = EventSystem.For(p.F.Context).Raycast(RectTransform.Of(quit).ScreenRect.Center);
        Assert.True(hit is not null && (hit.Node == quit || hit.Node.Parent == quit), $"the click lands on {hit?.Node.Name ?? "nothing"}");
        p.Click(quit);
        Assert.True(lifetime.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Offline_Esc_opens_the_pause_above_the_popup_and_its_Quit_takes_the_click(bool pausedBefore)
    {
        using var p = new Play();
        if (pausedBefore) p.Esc(); // the network goes while the game is paused: the popup comes over the pause
        var check = Component.FindFirst<InternetCheckSScript>()!;
        check.reachability = new FixedNetworkReachability(NetworkReachability.NotReachable);
        check.OnTryAgain();
        p.F.RunUntil(() => p.Find(FrontEndNodeNames.OfflinePopup).ActiveSelf, 300);
        Assert.False(p.Grabbed);

        // Paused before, the pause comes back above the popup; else it opens above it.
        p.Esc();
        // Holds for both cases: with the pause already open underneath, Esc has to raise it above
        // the popup and not close it.
        Assert.True(p.Pause.IsPaused);
        Assert.Equal(Grindle.Focus.FocusNames.Pause, Grindle.Focus.FocusStack.Current.Top?.Name);
        var quit = p.Find(FrontEndNodeNames.PauseQuitButton);
        var hit = EventSystem.For(p.F.Context).Raycast(RectTransform.Of(quit).ScreenRect.Center);
        Assert.NotNull(hit);
        Assert.True(hit!.Node == quit || hit.Node.Parent == quit, $"the click lands on {hit.Node.Name}");

        // Resuming goes back to the popup, still waiting with the pointer free.
        p.Esc();
        Assert.False(p.Pause.IsPaused);
        Assert.True(p.Find(FrontEndNodeNames.OfflinePopup).ActiveSelf);
        Assert.False(p.Grabbed);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("offer")]
    [InlineData("pause")]
    [InlineData("settings")]
    public void No_interstitial_opens_over_a_panel_and_the_next_one_comes_at_a_break(string panel)
    {
        using var p = new Play();
        // Each case stores its own way of closing, so the steps after the switch are the same for
        // the four panels.
        Action close;
        switch (panel)
        {
            case "shop": p.Shop.OpenShop(); close = p.Shop.CloseShop; break;
            case "offer":
                var offer = OfferEvery(p, 1f);
                p.F.RunUntil(() => offer.IsOfferOpen, 600);
                close = offer.CancelClick;
                break;
            case "pause": p.Pause.PauseGame(); close = p.Pause.ResumeGame; break;
            default:
                var settings = p.Find(FrontEndNodeNames.SettingsPanel);
                settings.SetActive(true);
                close = () => settings.SetActive(false);
                break;
        }
        p.F.Frames(2);
        // The request is dropped and not kept for later: once the shop, pause or settings have
        // closed, no ad is up two frames on.
        p.F.Manager.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
        p.F.Frames(2);
        Assert.False(p.F.Manager.IsFullScreenAdUp);
        Assert.False(p.Grabbed);
        close();
        p.F.Frames(2);
        // Closing the offer by its decline is the one way to an ad from a panel; anything else plays on.
        Assert.Equal(panel == "offer", p.F.Manager.IsFullScreenAdUp);
    }

    [Fact]
    public void A_press_held_in_play_when_an_ad_opens_is_no_click_on_the_ad_when_let_go()
    {
        using var p = new Play();
        int clicks = 0;
        p.F.Mediation.Events(Grindle.Platform.Mediation.AdFormat.Interstitial).Clicked += (_, _) => clicks++;
        // Found before the ad is shown, so the node exists while the ad is down and can be aimed
        // at as soon as it opens.
        var body = Node.Find("Full Screen Ad")!.FindChild("Ad Body")!;
        p.Feed.MoveMouseTo(new Vector2(640f, 360f)); // where the ad's body will be
        p.Feed.SetMouseButton(MouseButton.Left, true);
        p.F.Frames(5);
        p.F.Manager.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
        p.F.Frames(5);
        Assert.True(p.F.Manager.IsFullScreenAdUp);
        // Makes sure the release really falls on the ad's body; otherwise zero clicks would prove
        // nothing.
        Assert.True(RectTransform.Of(body).ScreenRect.Contains(new Vector2(640f, 360f)));
        p.Feed.SetMouseButton(MouseButton.Left, false);
        p.F.Frames(3);
        Assert.Equal(0, clicks);
        // A fresh click on it is one.
        p.Click(body);
        // The total is 1 and not 2, so the earlier release was not counted late.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Esc_backs_out_of_rebinding_settings_and_pause_one_screen_at_a_time()
    {
        using var p = new Play();
        p.Esc();
        Assert.True(p.Pause.IsPaused);
        p.Click(p.Find(FrontEndNodeNames.PauseSettingsButton));
        var settings = p.Find(FrontEndNodeNames.SettingsPanel);
        Assert.True(settings.ActiveInHierarchy);
        p.Click(p.Find("Controls Button"));
        var controls = p.Find("Controls Panel");
        Assert.True(controls.ActiveInHierarchy);
        // Starting a rebind opens the capture screen, the fourth layer over play. The four Esc
        // presses below must peel off capture, controls, settings and pause in that order.
        p.Click(p.Find("Jump Binding"));
        var capture = p.Find("Capture");
        Assert.True(capture.ActiveInHierarchy);

        p.Esc();
        Assert.False(capture.ActiveInHierarchy);
        // The layer beneath is checked after each Esc, because a key handled twice would close two
        // screens at once.
        Assert.True(controls.ActiveInHierarchy);
        p.Esc();
        Assert.False(controls.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
        p.Esc();
        Assert.False(settings.ActiveInHierarchy);
        Assert.True(p.Pause.IsPaused);
        p.Esc();
        Assert.False(p.Pause.IsPaused);
        Assert.True(p.Grabbed);
    }

    [Fact]
    public void Offline_the_banner_and_mrec_are_hidden_and_count_nothing_and_come_back_online()
    {
        using var p = new Play();
        var mediation = p.F.Mediation;
        p.F.RunUntil(() => mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.Banner) && mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.MRec), 600);
        // Counting starts only after both views are up, so revenue paid before this point is left
        // out.
        int paid = 0;
        mediation.Events(Grindle.Platform.Mediation.AdFormat.Banner).RevenuePaid += (_, _) => paid++;
        mediation.Events(Grindle.Platform.Mediation.AdFormat.MRec).RevenuePaid += (_, _) => paid++;
        var check = Component.FindFirst<InternetCheckSScript>()!;
        // Kept in a variable because the same object is switched back to reachable later, while
        // the check still holds it.
        var net = new FixedNetworkReachability(NetworkReachability.NotReachable);
        check.reachability = net;
        check.OnTryAgain();
        p.F.RunUntil(() => check.Offline == true, 300);
        p.F.Frames(2);
        Assert.False(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.Banner));
        Assert.False(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.MRec));
        // Asked for again while offline (a placement's first frame, an app-open ad's failed load): still hidden.
        p.F.Manager.showBanner();
        p.F.Manager.ShowRectBanner();
        p.F.Frames(2);
        Assert.False(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.Banner));
        Assert.False(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.MRec));
        // Well past the views' refresh period (the settings' 30 s): nothing is counted.
        p.F.Host.RunSeconds(70f);
        Assert.Equal(0, paid);

        net.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // OnTryAgain is not called this time: the check has to notice the network's return by
        // itself, within 300 frames or 10 s.
        p.F.RunUntil(() => check.Offline == false, 300);
        p.F.Frames(2);
        // Both views return without the test asking for them again.
        Assert.True(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.Banner));
        Assert.True(mediation.IsAdViewVisible(Grindle.Platform.Mediation.AdFormat.MRec));
    }
}
