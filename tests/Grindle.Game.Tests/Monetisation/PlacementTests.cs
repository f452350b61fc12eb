using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

[Collection(AloneCollection.Name)]
public class PlacementTests
{
    /// <summary>
    /// At the default frame time of 0.05 s, 20 frames make one second, so the limit of 1300 frames
    /// used below is 65 s.
    /// </summary>
    private static AdsFixture Gameplay(Action<Platform.Settings.ServicesSettings>? configure = null, float frameTime = 0.05f) =>
        new(s =>
        {
            // These values are set before configure runs, so a test can replace them or change
            // other settings on top.
            s.Analytics.RemoteValues = [new("timerAdGP", "20"), new("AdsDelay", "0")];
            configure?.Invoke(s);
        }, build: scene =>
        {
            scene.CreateNode("Cash").AddComponent<Grindle.Economy.CashRewardHud>();
            AdsContent.AddToGameplay(scene);
        }, frameTime: frameTime);

    /// <summary>
    /// Runs until the offer opens, closing the interstitial its period's countdown brings first, as a player
    /// would: the offer never opens over an ad.
    /// </summary>
    private static void RunUntilOfferOpen(AdsFixture f, RewardedAdGameplay offer, int frames) => f.RunUntil(() =>
    {
        if (f.Mediation.StateOf(AdFormat.Interstitial) == AdSlotState.Showing) f.Mediation.CloseFullScreen();
        return offer.IsOfferOpen;
    }, frames);

    [Fact]
    public void A_pause_taken_during_the_countdown_stands_when_the_ad_comes()
    {
        using var f = Gameplay();
        f.RunUntilReady();
        var placement = Component.FindFirst<GameplayInterstitialAd>()!;
        // 1400 frames are 70 s, which leaves room beyond the placement's first wait of 60 s.
        f.RunUntil(() => placement.IsCountingDown, 1400);
        Time.TimeScale = 0f;
        // The ad has to arrive although game time now stands at zero, so the rest of the countdown
        // cannot depend on scaled time. 60 frames give it 3 s.
        f.RunUntil(() => f.Mediation.StateOf(AdFormat.Interstitial) == AdSlotState.Showing, 60);
        Assert.Equal(0f, Time.TimeScale);
        f.Mediation.CloseFullScreen();
        // A few frames after the close give the placement its chance to put a time scale back. It
        // must then still be the pause's 0, not the value from before the countdown.
        f.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_freeze_in_force_holds_the_next_countdown_back_and_is_never_lifted()
    {
        using var f = Gameplay();
        f.RunUntilReady();
        var placement = Component.FindFirst<GameplayInterstitialAd>()!;
        Time.TimeScale = 0f;
        bool counted = false;
        // The flag is gathered frame by frame, because a countdown that came and went would be
        // missed by a single look at the end. 70 s is longer than the first wait, so a timer that
        // ignored the freeze would be caught.
        for (int i = 0; i < 1400; i++) { f.Frames(1); counted |= placement.IsCountingDown; }
        Assert.False(counted);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void With_no_interstitial_loaded_the_countdown_never_shows()
    {
        // With a fill rate of 0 no ad loads, so the test waits only for the service to be
        // initialised and not for an ad. The 1500 frames that follow are 75 s, past the moment
        // when the countdown would be due.
        using var f = Gameplay(s => s.Mediation.FillRate = 0);
        f.RunUntil(() => AdsManager.isAdsInitializeReady);
        var placement = Component.FindFirst<GameplayInterstitialAd>()!;
        bool seen = false;
        for (int i = 0; i < 1500; i++) { f.Frames(1); seen |= placement.IsCountingDown; }
        Assert.False(seen);
    }

    [Fact]
    public void Every_third_hint_press_asks_for_an_interstitial()
    {
        using var f = Gameplay();
        f.RunUntilReady();
        var placement = Component.FindFirst<GameplayInterstitialAd>()!;
        var shown = new List<int>();
        for (int press = 1; press <= 6; press++)
        {
            placement.HintShowInterstitial();
            if (f.Mediation.StateOf(AdFormat.Interstitial) == AdSlotState.Showing)
            {
                // The shown ad is closed and the next one loaded before the following press.
                // Otherwise press 6 could fail for want of an ad, and the result would say nothing
                // about the counting.
                shown.Add(press);
                f.Mediation.CloseFullScreen();
                f.RunUntil(() => f.Manager.HasInterstitial());
            }
        }
        Assert.Equal(new[] { 3, 6 }, shown);
    }

    [Fact]
    public void The_offer_opens_on_its_timer_and_watching_to_the_end_pays_ten_dollars_once()
    {
        int awarded = 0;
        using var f = Gameplay(s => s.Mediation.FullScreenSeconds = 2);
        f.RunUntilReady();
        var offer = RewardedAdGameplay.Instance!;
        // The placement took the manager's 60 s at its first frame, before the remote values arrived.
        RunUntilOfferOpen(f, offer, 1300);
        var cash = Grindle.Economy.CashRewardHud.Instance!;
        int before = cash.Balance;
        f.Mediation.Events(AdFormat.Rewarded).RewardReceived += (_, _, _) => awarded++;
        offer.RewardedBtnClick();
        Assert.False(offer.IsOfferOpen);
        Assert.Equal(AdSlotState.Showing, f.Mediation.StateOf(AdFormat.Rewarded));
        f.Host.RunSeconds(3f);
        f.Mediation.CloseFullScreen();
        Assert.Equal(1, awarded);
        Assert.Equal(1, f.Count("Give Reward"));
        Assert.Equal(before + RewardedAdGameplay.RewardCash, cash.Balance);
    }

    [Fact]
    public void The_watch_button_with_nothing_loaded_leaves_the_offer_open()
    {
        using var f = Gameplay();
        f.RunUntilReady();
        var offer = RewardedAdGameplay.Instance!;
        // The placement took the manager's 60 s at its first frame, before the remote values arrived.
        RunUntilOfferOpen(f, offer, 1300);
        f.Settings.Mediation.FillRate = 0;
        // Used up at the service: the manager shows no interstitial over the open offer.
        f.Mediation.Show(AdFormat.Interstitial, f.Manager.InterstitialAdUnitId, "Default_Btn");
        f.Mediation.CloseFullScreen();
        f.Manager.ShowRewardedVideo("Test", _ => { });
        f.Mediation.CloseFullScreen();
        f.Frames(3);
        offer.RewardedBtnClick();
        Assert.True(offer.IsOfferOpen);
    }

    [Fact]
    public void Without_the_reset_switch_a_shown_interstitial_does_not_move_the_offer_timer()
    {
        using var f = Gameplay();
        f.RunUntilReady();
        var offer = RewardedAdGameplay.Instance!;
        // The coroutine object serves as the timer's identity: the same reference means the timer
        // was left running, a new one means it was restarted.
        var routine = offer.adCoroutine;
        f.Manager.ShowInterstitial("Default_Btn");
        Assert.Same(routine, offer.adCoroutine);
        f.Mediation.CloseFullScreen();
        f.Manager.isResetTimerAd = true;
        // The first show used up the loaded interstitial, so another must load before the second
        // show can prove anything.
        f.RunUntil(() => f.Manager.HasInterstitial());
        f.Manager.ShowInterstitial("Default_Btn");
        Assert.NotSame(routine, offer.adCoroutine);
    }

    [Fact]
    public void The_banner_and_mrec_stand_aside_while_the_shop_holds_the_player_and_come_back_after()
    {
        using var f = new AdsFixture(build: scene =>
        {
            scene.CreateNode("Player").AddComponent<Grindle.World.FirstPersonController>();
            AdsContent.AddToGameplay(scene);
        }, frameTime: 0.05f);
        f.RunUntilReady();
        f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.Banner) && f.Mediation.IsAdViewVisible(AdFormat.MRec));
        var player = Component.FindFirst<Grindle.World.FirstPersonController>()!;
        // The shop holds the player through the focus stack.
        var shop = new object();
        Grindle.Focus.FocusStack.Current.Hold(shop, Grindle.Focus.FocusNames.Shop, player);
        f.Frames(35);
        Assert.False(f.Mediation.IsAdViewVisible(AdFormat.Banner));
        Assert.False(f.Mediation.IsAdViewVisible(AdFormat.MRec));
        Grindle.Focus.FocusStack.Current.Remove(shop);
        f.Frames(2);
        Assert.True(f.Mediation.IsAdViewVisible(AdFormat.Banner));
        Assert.True(f.Mediation.IsAdViewVisible(AdFormat.MRec));
        // The offer panel holds the player too, but that hold is the ad layer's own: the views stay. (The
        // countdown's ad comes first and starts the offer's period over: two periods.)
        var offer = RewardedAdGameplay.Instance!;
        RunUntilOfferOpen(f, offer, 3000);
        Assert.False(player.playerCanMove);
        Assert.True(f.Mediation.IsAdViewVisible(AdFormat.Banner));
    }

    // The backdrop is switched with the rectangle, but an ad that has not loaded (or never fills) leaves no empty frame.
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void The_medium_rectangle_frame_shows_only_while_its_ad_is_there(double fill, bool shown)
    {
        using var f = Gameplay(s => s.Mediation.FillRate = fill);
        f.RunUntil(() => AdsManager.isAdsInitializeReady);
        f.Manager.ShowRectBanner();
        var frame = f.Manager.ReactBanner!.FindChild("Frame")!.GetComponent<Image>()!;
        f.Frames(1);
        // The banner node is active in both cases, so only the frame image's Enabled flag tells
        // whether a backdrop is drawn.
        Assert.True(f.Manager.ReactBanner.ActiveSelf);
        if (shown) f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.MRec) && frame.Enabled, 600);
        else
        {
            // 300 frames are 15 s, enough to show that the frame stays off and is not merely late.
            f.Frames(300);
            Assert.NotEqual(AdSlotState.Ready, f.Mediation.StateOf(AdFormat.MRec));
            Assert.False(frame.Enabled);
        }
    }

    // The medium rectangle owns the top right corner; the gameplay buttons must stay clear of it and its backdrop.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void In_gameplay_the_pause_button_is_clear_of_the_medium_rectangle(int width, int height)
    {
        using var f = new AdsFixture(build: GameplayScene.Build);
        // The size is set before the layout is read, so both rectangles below are in pixels of
        // this window.
        Camera.ScreenSize = new Vector2(width, height);
        f.RunUntilReady();
        // The rectangle shows once its view has loaded, which follows the worker thread's answer by a few frames.
        f.RunUntil(() => f.Mediation.IsAdViewVisible(AdFormat.MRec));
        f.Frames(2);
        var pause = RectTransform.Of(Component.FindFirst<CanvasHandler>()!.Node.FindDeep(FrontEndNodeNames.PauseButton)!).ScreenRect;
        // The backdrop frames the medium rectangle, so clear of it is clear of the ad too.
        var c = RectTransform.Of(f.Manager.ReactBanner!.FindChild("Frame")!).ScreenRect;
        // An empty or misplaced backdrop would pass the overlap check for nothing, so it must
        // first have a width and reach within 8 pixels of the right edge. At a width of 1280 its
        // XMax must exceed 1272.
        Assert.True(c.Width > 0f && c.XMax > width - 8f, $"backdrop {c}");
        // Two rectangles meet only when their spans cross on both axes. The comparisons are
        // strict, so edges that just touch are accepted.
        Assert.False(pause.X < c.XMax && c.X < pause.XMax && pause.Y < c.YMax && c.Y < pause.YMax, $"pause {pause} meets {c}");
    }

    // A scene with ads makes the service's drawing for its banner as it starts; a scene without made it at the
    // service's start instead, a second or so into play, 18 KB on the game's thread in a frame of play.
    [Fact]
    public void A_scene_without_ads_has_the_ad_services_drawing_made_as_it_starts_before_the_service_starts()
    {
        using var f = new AdsFixture(build: AdsContent.AddAdFreeGameplay);
        f.Frames(1);
        Assert.Equal(0, f.Mediation.InitializeCalls);
        Assert.NotNull(f.Context.Scenes.FindByName("Mediation Overlay"));
        Assert.False(f.Mediation.IsAdViewVisible(AdFormat.Banner));
    }
}
