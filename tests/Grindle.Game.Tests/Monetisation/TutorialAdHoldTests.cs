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
}
