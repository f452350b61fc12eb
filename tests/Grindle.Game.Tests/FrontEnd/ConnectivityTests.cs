/*
 * Checks how the player's pause and the offline freeze share Time.TimeScale. The gameplay scene
 * holds a CanvasHandler for the pause and an InternetCheckSScript for the network, and either one
 * can hold the time scale at 0. Tests change the reachability in _net, then let game time pass or
 * call the components directly. The timing matters, because the first check comes 2 s after the
 * scene starts.
 */
using Grindle.Engine.Core;
using Grindle.FrontEnd;
using Grindle.Platform.Network;

namespace Grindle.Game.Tests.FrontEnd;

public class ConnectivityTests
{
    /// <summary>
    /// The running check reads this same object, so a test can change the network in the middle of
    /// a scene.
    /// </summary>
    private readonly FixedNetworkReachability _net = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    private InternetCheckSScript _check = null!;
    private CanvasHandler _pause = null!;
    private Node _popup = null!;
    /// <summary>
    /// Counts runs of the gameplay build callback, which is how a test can tell a real reload from
    /// a mere reset of state.
    /// </summary>
    private int _builds;

    /// <summary>
    /// Builds and loads the gameplay scene. The callback assigns the component fields on each
    /// build, so after a restart they point at the new scene's objects and no longer at the old
    /// ones.
    /// </summary>
    private FrontEndFixture Make()
    {
        var f = new FrontEndFixture(("Gameplay", s =>
        {
            _builds++;
            _popup = s.CreateNode("Popup");
            _popup.SetActive(false);
            var panel = s.CreateNode("Pause Panel");
            panel.SetActive(false);
            var root = s.CreateNode("Front End");
            _pause = root.AddComponent<CanvasHandler>();
            _pause.pausePanel = panel;
            // The popup and the reachability are set before the component is added, so they are in
            // place when it begins to run.
            _check = new InternetCheckSScript { popup = _popup, reachability = _net };
            root.AddComponent(_check);
        }
        ), ("Elsewhere", s => s.CreateNode("Nothing here")));
        f.Context.Scenes.LoadImmediately("Gameplay");
        return f;
    }

    [Fact]
    public void Offline_freezes_under_the_popup_and_the_next_online_check_lifts_it()
    {
        _net.InternetReachability = NetworkReachability.NotReachable;
        using var f = Make();
        f.Seconds(1.9f);
        Assert.Equal(1f, Time.TimeScale); // the first check comes 2 s after start
        f.Seconds(0.2f);
        Assert.Equal((0f, true), (Time.TimeScale, _popup.ActiveSelf));

        _net.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The online state is noticed by a later timed check, which has to fall within these 3.1
        // s.
        f.Seconds(3.1f);
        Assert.Equal((1f, false), (Time.TimeScale, _popup.ActiveSelf));
    }

    [Fact]
    public void Try_again_checks_at_once_and_never_stacks_checks()
    {
        _net.InternetReachability = NetworkReachability.NotReachable;
        using var f = Make();
        f.Seconds(2.1f);
        _net.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        for (int i = 0; i < 5; i++) _check.OnTryAgain();
        // Two frames are far shorter than the wait for a timed check, so the popup can only have
        // gone because of OnTryAgain.
        f.Frames(2);
        Assert.Equal((1f, false), (Time.TimeScale, _popup.ActiveSelf));
    }

    [Fact]
    public void A_players_pause_survives_an_online_check_and_resume_runs_the_game()
    {
        using var f = Make();
        f.Frames(2);
        _pause.PauseGame();
        f.Seconds(12f); // the 2 s and the 10 s checks both found the network
        Assert.Equal((0f, true), (Time.TimeScale, _pause.IsPaused));
        _pause.ResumeGame();
        Assert.Equal((1f, false), (Time.TimeScale, _pause.IsPaused));
    }

    [Fact]
    public void A_resume_while_offline_keeps_the_freeze_and_restart_reloads_running()
    {
        _net.InternetReachability = NetworkReachability.NotReachable;
        using var f = Make();
        f.Seconds(2.1f);
        _pause.PauseGame();
        // Resuming ends the player's pause but not the offline hold, so the time scale has to stay
        // at 0.
        _pause.ResumeGame();
        Assert.Equal(0f, Time.TimeScale);

        _pause.PauseGame();
        _pause.RestartGame();
        f.Frames(1);
        // One build comes from Make and one from the restart. Time runs although the network is
        // still down, because the new scene's first check is 2 s away.
        Assert.Equal((2, 1f), (_builds, Time.TimeScale));
        Assert.False(_pause.IsPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_replaces_a_paused_or_offline_game_runs(bool offline)
    {
        if (offline) _net.InternetReachability = NetworkReachability.NotReachable;
        using var f = Make();
        // Runs past the 2 s check, so in the offline case both holds are in force when the scene
        // is replaced.
        f.Seconds(2.1f);
        _pause.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        // A scene with neither a pause nor a connectivity check of its own, loaded without a loading screen.
        f.Context.Scenes.LoadImmediately("Elsewhere");
        f.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_settings_screen_that_cannot_open_writes_the_error_line_and_changes_nothing()
    {
        using var f = Make();
        _check.wirelessSettings = new Failing();
        _check.OpenNetworkSettings();
        // The logged line is a fixed text followed by the message of the exception that Open
        // threw.
        Assert.Contains("Settings open nahi ho saki: no screen here", f.Messages(LogLevel.Error));
        Assert.Equal(1f, Time.TimeScale);
    }

    private sealed class Failing : IWirelessSettings
    {
        public void Open() => throw new InvalidOperationException("no screen here");
    }
}
