using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Monetisation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>A player still in the tutorial sees neither the interstitial countdown nor the rewarded offer.</summary>
[Collection(AloneCollection.Name)]
public class TutorialAdHoldTests
{
    public static TheoryData<bool, bool, bool> Cases => new()
    {
        // tutorial in the scene, tutorial finished before, ads expected
        { false, false, true },
        { true, false, false },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Gameplay_ads_wait_for_the_tutorial_to_be_finished(bool tutorial, bool finished, bool expectAds)
    {
        using var f = new AdsFixture(s =>
        {
            s.Analytics.RemoteValues = [new("timerAdGP", "20"), new("AdsDelay", "0")];
        }, build: scene =>
        {
            scene.CreateNode("Cash").AddComponent<Grindle.Economy.CashRewardHud>();
            AdsContent.AddToGameplay(scene);
            if (tutorial) scene.CreateNode("Tutorial").AddComponent<TutorialManager>();
        }, frameTime: 0.05f);
        if (finished) Prefs.SetInt(TutorialManager.PrefsKey, 1);
        f.RunUntilReady();
        var countdown = Component.FindFirst<GameplayInterstitialAd>()!;
        var offer = RewardedAdGameplay.Instance!;
        bool counted = false, offered = false;
        // Both placements start on the manager's 60 s: 100 s of game time gives each at least one turn.
        for (int i = 0; i < 2000 && !(counted && offered); i++)
        {
            f.Frames(1);
            counted |= countdown.IsCountingDown;
            offered |= offer.IsOfferOpen;
            if (offer.IsOfferOpen) offer.CancelClick();
            if (f.Manager.IsFullScreenAdUp) f.Mediation.CloseFullScreen();
        }
        Assert.Equal(expectAds, counted);
        Assert.Equal(expectAds, offered);
    }

    // The scene hands the tutorial to both placements; one that does not still has it looked up (and the log says so).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tutorial_handed_over_by_the_scene_holds_the_ads_without_a_look_up(bool handedOver)
    {
        using var f = new AdsFixture(s => s.Analytics.RemoteValues = [new("timerAdGP", "20")], build: scene =>
        {
            scene.CreateNode("Cash").AddComponent<Grindle.Economy.CashRewardHud>();
            var tutorial = scene.CreateNode("Tutorial").AddComponent<TutorialManager>();
            AdsContent.AddToGameplay(scene, null, handedOver ? tutorial : null);
        }, frameTime: 0.05f);
        f.RunUntilReady();
        var countdown = Component.FindFirst<GameplayInterstitialAd>()!;
        var offer = RewardedAdGameplay.Instance!;
        Assert.Same(countdown, offer.countdown);
        bool anyAd = false;
        // 60 s of game time: three turns of each placement at the remote 20 s.
        for (int i = 0; i < 1200; i++)
        {
            f.Frames(1);
            anyAd |= countdown.IsCountingDown || offer.IsOfferOpen;
        }
        Assert.False(anyAd);
        Assert.Same(Component.FindFirst<TutorialManager>(), countdown.adHold);
        Assert.Same(countdown.adHold, offer.adHold);
        Assert.Equal(handedOver ? 0 : 1, f.Count("GameplayInterstitialAd: adHold was not wired by the scene — looked it up."));
        Assert.Equal(handedOver ? 0 : 1, f.Count("RewardedAdGameplay: adHold was not wired by the scene — looked it up."));
    }
}
