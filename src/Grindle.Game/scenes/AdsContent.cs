using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Monetisation;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// Puts the ad layer into scenes: the manager (once per run; it survives scene loads), the gameplay countdown
/// panel and rewarded offer, the menu placement, and the ads debug panel.
/// </summary>
public static class AdsContent
{
    public const string ManagerName = "AdsManager";

    /// <summary>Creates the manager unless one already lives (it is kept across scene loads).</summary>
    public static AdsManager EnsureManager(Scene scene)
    {
        if (Component.FindFirst<AdsManager>(includeInactive: true) is { } existing) return existing;
        var node = scene.CreateNode(ManagerName);
        // Just under the ad views (which draw over the HUD and under every panel), at the ads' own size.
        var backdrop = Canvas.CreateScreenCanvas("ReactBanner", UiLayers.AdFrame, node);
        backdrop.Node.GetComponent<CanvasScaler>()!.FollowsUserScale = false;
        var frame = AdUi.Panel(backdrop.Node, "Frame", new(1f, 1f), new(-196f, -166f), new(384f, 324f), new Color(0f, 0f, 0f, 0.55f), raycast: false);
        frame.Pivot = new(0.5f, 0.5f);
        var manager = node.AddComponent<AdsManager>();
        manager.ReactBanner = backdrop.Node;
        var follow = backdrop.Node.AddComponent<MRecFrame>();
        follow.manager = manager;
        follow.frame = frame.Node.GetComponent<Image>();
        // The rating counter opens whichever rating popup the current scene has (none is skipped).
        manager.RatingPopup = static () => RateUsManager.Instance?.OpenPopUp();
        return manager;
    }

    /// <summary>A gameplay scene without ads: the kept manager, and the banner and medium rectangle taken down.</summary>
    public static void AddAdFreeGameplay(Scene scene)
    {
        EnsureManager(scene);
        scene.CreateNode("Ad Free").AddComponent<AdFreePlacement>();
    }

    /// <summary>The gameplay placements: countdown panel before interstitials, the rewarded offer, the debug panel (F9).</summary>
    public static void AddToGameplay(Scene scene) => AddToGameplay(scene, null);

    /// <summary>
    /// The gameplay placements, which wait while <paramref name="playBusy"/> says the player is mid-stroke or
    /// mid-throw, and skip their turns while <paramref name="adHold"/> (the running tutorial) holds them.
    /// </summary>
    public static void AddToGameplay(Scene scene, Func<bool>? playBusy, IGameplayAdHold? adHold = null)
    {
        EnsureManager(scene);
        // Panels: above the ad views (55).
        var canvas = Canvas.CreateScreenCanvas("Ads HUD", UiLayers.Panels);

        // At the right, not the centre: the rewarded offer opens in the centre and the two must never cover each other.
        var countdown = AdUi.Panel(canvas.Node, "AdLoadingPanel", new(1f, 0.5f), new(-240f, 0f), new(400f, 240f), AdUi.PanelColor);
        AdUi.Label(countdown.Node, "Caption", "Ad in", 40f, new(0f, 62f), new(360f, 56f));
        var counter = AdUi.Label(countdown.Node, "Counter", "3", 110f, new(0f, -26f), new(260f, 130f), bold: true);
        counter.Color = AdUi.AccentColor;
        var interstitial = canvas.Node.AddComponent<GameplayInterstitialAd>();
        interstitial.adloadingPanel = countdown.Node;
        interstitial.counter = counter;
        interstitial.playBusy = playBusy;
        interstitial.adHold = adHold;
        UiKit.FitSafeArea(countdown);

        var offer = AdUi.Panel(canvas.Node, "RewardedLoadingPanel", new(0.5f, 0.5f), Vector2.Zero, new(820f, 460f), AdUi.PanelColor);
        var rewarded = canvas.Node.AddComponent<RewardedAdGameplay>();
        rewarded.RewardedloadingPanel = offer.Node;
        rewarded.playBusy = playBusy;
        rewarded.adHold = adHold;
        rewarded.countdown = interstitial;
        rewarded.awardCash = static (amount, playFly) => Economy.CashRewardHud.Instance?.Award(amount, playFly);
        AdUi.Label(offer.Node, "Title", "Free cash!", 64f, new(0f, 150f), new(760f, 80f), bold: true);
        AdUi.Label(offer.Node, "Text", $"Watch a short ad and get ${RewardedAdGameplay.RewardCash}.", 38f, new(0f, 50f), new(760f, 100f));
        AdUi.Button(offer.Node, "Watch", "WATCH AD", new(-190f, -120f), new(340f, 110f), AdUi.AccentColor, rewarded.RewardedBtnClick);
        AdUi.Button(offer.Node, "NoThanks", "No thanks", new(190f, -120f), new(340f, 110f), AdUi.QuietColor, rewarded.CancelClick);
        UiKit.FitSafeArea(offer);
        // A layer just above the countdown's, and a cut-out for it: however large the UI, the countdown keeps
        // clear of the open offer instead of drawing over its buttons.
        UiLayers.OwnLayer(offer.Node, UiLayers.Panels + 1);
        offer.Node.AddComponent<SafeAreaCutout>();

        var debug = AddDebugPanel(canvas.Node);
        canvas.Node.AddComponent<AdsDebugKey>().panel = debug.Node;
    }

    /// <summary>The menu placement (banner and medium rectangle) and the hidden ads debug panel; the returned toggle opens it.</summary>
    public static AdsDebugKey AddToMenu(Scene scene)
    {
        EnsureManager(scene);
        var canvas = Canvas.CreateScreenCanvas("Ads Menu", UiLayers.Panels);
        canvas.Node.AddComponent<MenuInterstitialAd>();
        var debug = AddDebugPanel(canvas.Node);
        var toggle = canvas.Node.AddComponent<AdsDebugKey>();
        toggle.panel = debug.Node;
        return toggle;
    }

    /// <summary>The ads debug panel, hidden; the menu's "Ads debug" button or F9 opens it.</summary>
    public static AdsCalling AddDebugPanel(Node parent)
    {
        // Left of centre, clear of the medium rectangle in the top right corner.
        var panel = AdUi.Panel(parent, "AdsCalling", new(0.5f, 0.5f), new(-250f, 10f), new(1360f, 820f), new Color(0.06f, 0.07f, 0.1f, 1f));
        var calling = panel.Node.AddComponent<AdsCalling>();
        UiKit.FitSafeArea(panel);
        AdUi.Label(panel.Node, "Title", "Ads debug", 56f, new(-400f, 340f), new(480f, 70f), bold: true);
        string[] names = ["AdsStatus", "ResetTimerAd", "GameSwitch", "AdsDelay", "TimerAdMM", "timerAdGP"];
        var values = new Label[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float y = 240f - i * 56f;
            var n = AdUi.Label(panel.Node, names[i] + " Name", names[i], 32f, new(-500f, y), new(300f, 50f));
            n.Alignment = Label.TextAlignment.Left;
            values[i] = AdUi.Label(panel.Node, names[i] + " Value", "", 32f, new(-270f, y), new(160f, 50f), bold: true);
            values[i].Alignment = Label.TextAlignment.Left;
        }
        (calling.adsStatus, calling.resetTimerAd, calling.gameSwitch, calling.adsDelay, calling.timerAdMM, calling.timerAdGP) =
            (values[0], values[1], values[2], values[3], values[4], values[5]);
        calling.formatStates = AdUi.Label(panel.Node, "Format States", "", 30f, new(-420f, -230f), new(480f, 300f));
        calling.formatStates.Alignment = Label.TextAlignment.TopLeft;

        (string, Action)[] buttons =
        [
            ("Mediation debugger", calling.ShowMediationDebugger), ("App-open", calling.ShowAppOpen),
            ("Show banner", calling.ShowBanner), ("Hide banner", calling.HideBanner), ("Destroy banner", calling.DestroyBanner),
            ("Show MRec", calling.ShowNativeRect), ("Hide MRec", calling.HideNativeRect), ("Destroy MRec", calling.DestroyNativeRect),
            ("Interstitial: Play", calling.ShowInterstitialMainMenu), ("Interstitial: Complete", calling.ShowInterstitialGameComplete),
            ("Interstitial: Settings", calling.ShowInterstitialSettings), ("Rewarded video", calling.ShowRewardedVideo),
            ("Event: debug_event", () => calling.AnalyticsEventsBtnClick("debug_event")), ("Close", () => panel.Node.SetActive(false)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            int col = i % 2, row = i / 2;
            var color = i == buttons.Length - 1 ? new Color(0.8f, 0.22f, 0.2f, 1f) : AdUi.QuietColor;
            AdUi.Button(panel.Node, buttons[i].Item1, buttons[i].Item1, new(75f + col * 400f, 300f - row * 100f), new(390f, 84f), color, buttons[i].Item2, 30f);
        }
        panel.Node.SetActive(false);
        return calling;
    }
}
