/*
 * Checks the mode panels of the main menu against the mode table and the stored records. A panel's
 * Play button puts its mode into the ModeSession of the engine, then the gameplay scene loads and
 * builds itself from that choice. The tests also cover the best result shown on each panel and the
 * look of a mode once its ad has been watched.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Modes;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Modes;

public class ModeMenuTests
{
    private static Node Find(string name) => Node.Find(name)!;

    private static void Click(string name) => Find(name).GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_mode_panels_Play_loads_that_mode_and_the_menus_Play_loads_the_home_crater(int number)
    {
        // Both scenes are registered because Play goes on to load the gameplay scene by name.
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build), (GameScenes.Gameplay, GameplayScene.Build));
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        var mode = GameModes.ByNumber(number)!;
        var panel = Find(FrontEndNodeNames.ModePanel(number));
        Assert.Equal(mode.Title, panel.FindDeep("Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(mode.Blurb, panel.FindDeep("Blurb")!.GetComponent<Label>()!.Text);
        Assert.Equal(ModeProgress.Describe(mode), panel.FindDeep(FrontEndNodeNames.ModeBest)!.GetComponent<Label>()!.Text);

        Click(FrontEndNodeNames.ModePlayButton(number));
        // The choice has to be made on the click itself, before the load, because the gameplay
        // scene reads it while it is being built.
        Assert.Same(mode, ModeSession.For(f.Context).Current);
        // This load isn't immediate, so enough game time passes for it to finish.
        f.Seconds(5.5f);
        Assert.Equal(GameScenes.Gameplay, f.Active);
        Assert.Equal(mode.ShapeSaveId, Component.FindFirst<Grindle.Cleaning.CleanShapeSystem>()!.saveId);

        // Back in the menu, the big Play is the home crater again.
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(2);
        Click(FrontEndNodeNames.PlayButton);
        // The session still held the panel's mode after the return, so the main Play button has to
        // choose the home crater explicitly.
        Assert.Same(GameModes.Home, ModeSession.For(f.Context).Current);
    }

    [Fact]
    public void The_menu_shows_the_best_reached_in_each_mode()
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        // Recorded before the menu loads, so the labels have the values when they are filled.
        ModeProgress.RecordIslands(GameModes.DeepMud, 3, 6);
        ModeProgress.RecordTime(GameModes.AgainstTheClock, 201.5f);
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        string Best(int n) => Find(FrontEndNodeNames.ModePanel(n)).FindDeep(FrontEndNodeNames.ModeBest)!.GetComponent<Label>()!.Text;
        Assert.Equal("Best: 3 of 6 islands cleaned", Best(4));
        // 201.5 s is shown as 202 whole seconds, which is 3 minutes and 22 seconds.
        Assert.Equal("Best time: 3:22", Best(3));
        Assert.Equal("Best: no island cleaned yet", Best(1));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_mode_unlocked_by_its_ad_looks_like_the_modes_that_were_never_locked(int number)
    {
        using var f = new FrontEndFixture((MainMenuScene.Name, MainMenuScene.Build));
        f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        f.Frames(1);
        // Gives the colour of a mode's button. Mode 1, which has no lock, serves as the reference.
        Color Face(int n) => Find(FrontEndNodeNames.ModeButton(n)).GetComponent<Button>()!.TargetGraphic!.Color;
        var button = Find(FrontEndNodeNames.ModeButton(number));
        // The colours must differ first, or their being equal after the unlock would prove
        // nothing.
        Assert.NotEqual(Face(1), Face(number));

        // Raises the reward event directly, so no ad has to run.
        button.GetComponent<DummyModesSelector>()!.onUserRewardedEvent.Invoke();
        f.Frames(1);
        Assert.Equal("UNLOCKED", button.FindDeep("Lock")!.GetComponent<Label>()!.Text);
        Assert.Equal(Face(1), Face(number));
    }
}
