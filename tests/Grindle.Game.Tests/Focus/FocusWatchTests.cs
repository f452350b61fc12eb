/*
 * Stages one named fault per case on the gameplay scene and checks which of the watch's three
 * counters rise above zero. A case builds the Play rig borrowed from SoftLockTests, takes the
 * watch for its context, causes the fault and runs a few frames so there is something to count.
 * The case's three flags are then compared with StuckFrames, LockedWhileModal and AdsOverPanels,
 * so a fault must raise its own figures and leave the others at zero.
 */
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.FrontEnd;
using Grindle.Monetisation;
using Grindle.Platform.Mediation;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Focus;

/// <summary>The report's focus figures count what a player would meet, from what is on screen.</summary>
public sealed class FocusWatchTests
{
    // What goes wrong (done behind the game's back, as a fault would), and which figures must count it.
    [Theory]
    [InlineData("nothing", false, false, false)]
    [InlineData("panel shown but never put on the stack", true, false, false)]
    [InlineData("pointer grabbed over the open shop", true, true, false)]
    [InlineData("player walks under the open shop", false, true, false)]
    [InlineData("interstitial over the pause", false, false, true)]
    [InlineData("Esc that changes nothing over a panel", true, false, false)]
    public void Each_fault_shows_in_its_figure_and_play_as_it_should_shows_in_none(string fault, bool stuck, bool locked, bool adOver)
    {
        using var p = new SoftLockTests.Play();
        var watch = FocusWatch.For(p.F.Context);
        var shop = p.Shop;
        switch (fault)
        {
            // The healthy run takes shop, pause and interstitial in turn, with an Esc after each
            // before the next begins, so a counter above zero here is a false alarm.
            case "nothing":
                shop.OpenShop();
                p.F.Frames(3);
                p.Esc();
                p.Pause.PauseGame();
                p.F.Frames(3);
                p.Esc();
                p.F.Manager.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
                p.F.Frames(3);
                p.Esc();
                break;
            case "panel shown but never put on the stack":
                // Switching the node on directly bypasses OpenShop, so the panel shows while the
                // pointer is still grabbed from Play's constructor.
                p.Find(ShopNames.Panel).SetActive(true);
                p.F.Frames(3);
                break;
            case "pointer grabbed over the open shop":
                shop.OpenShop();
                // This has to follow OpenShop, which frees the pointer; the other way round the
                // grab would be undone.
                Input.SetCursorLocked(true);
                p.F.Frames(3);
                break;
            case "player walks under the open shop":
                shop.OpenShop();
                p.Player.playerCanMove = true;
                p.F.Frames(3);
                break;
            case "interstitial over the pause":
                p.Pause.PauseGame();
                // Goes straight to the mediation because the manager's ShowInterstitial refuses to
                // open over a panel.
                p.F.Mediation.Show(AdFormat.Interstitial, p.F.Manager.InterstitialAdUnitId, "Test");
                p.F.Frames(3);
                break;
            default:
                // A panel whose own Esc does nothing, with nothing else to take it.
                var owner = new object();
                // The handler is empty but not null: a null one would pass Esc on to the pause,
                // and then the key would change something.
                Grindle.Focus.FocusStack.Current.Push(owner, "deaf", static () => { });
                p.Find(ShopNames.Panel).SetActive(true);
                p.Esc();
                break;
        }
        Assert.Equal(stuck, watch.StuckFrames > 0);
        Assert.Equal(locked, watch.LockedWhileModal > 0);
        Assert.Equal(adOver, watch.AdsOverPanels > 0);
    }
}
