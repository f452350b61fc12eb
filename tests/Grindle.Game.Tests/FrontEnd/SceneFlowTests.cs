/*
 * Checks the order of the game's scenes, the loader that leads from one to the next, and the
 * drawing order of the gameplay panels. The loader tests register small scenes under the game's
 * names, because the loader picks its target by the active scene's name. The other tests register
 * the real scenes, as build positions and canvas orders come from them.
 */
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.FrontEnd;

public class SceneFlowTests
{
    [Fact]
    public void The_build_starts_at_the_splash_then_the_menu_then_play_and_test_scenes_come_after()
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        Assert.Equal(new[] { "Splash", "MainMenu", "Gameplay" }, Enumerable.Range(0, 3).Select(f.Context.Scenes.NameOf));
        Assert.True(f.Context.Scenes.IndexOf(GameScenes.UiTest) > 2);
    }

    /// <summary>
    /// Holds the start scene, whether the loader is told to go back, and the scene expected.
    /// Gameplay loads itself again unless told to go back to the menu. A name the loader does not
    /// know leads nowhere, so "Elsewhere" stays.
    /// </summary>
    public static TheoryData<string, bool, string> NextScenes => new()
    {
        { "Splash", false, "MainMenu" },
        { "MainMenu", false, "Gameplay" },
        { "Gameplay", false, "Gameplay" },
        { "Gameplay", true, "MainMenu" },
        { "Elsewhere", false, "Elsewhere" },
    };

    [Theory]
    [MemberData(nameof(NextScenes))]
    public void A_loader_fills_its_bar_over_its_duration_then_loads_the_scene_that_follows_by_name(string start, bool goBack, string expected)
    {
        int builds = 0;
        void Build(Scene s)
        {
            builds++;
            var loader = s.CreateNode("Loading").AddComponent<SceneLoader>();
            loader.duration = 0.5f;
            // Only the first loader is turned back. Each scene built here has a loader of its own,
            // and the next one must behave normally.
            if (goBack && builds == 1) loader.ChangeStatus();
        }
        using var f = new FrontEndFixture(("Splash", Build), ("MainMenu", Build), ("Gameplay", Build), ("Elsewhere", Build));
        f.Context.Scenes.LoadImmediately(start);
        // Twenty frames are 0.33 s of the 0.5 s. Twenty more make 0.67 s, enough for the first
        // loader but not for the one in the scene it loads.
        f.Frames(20);
        Assert.Equal(1, builds); // not yet: the bar is still filling
        f.Frames(20);
        Assert.Equal(expected, f.Active);
        // A move to another scene gives 2 builds. Gameplay to Gameplay is also built twice, so one
        // is taken off to match the 1 on the left. "Elsewhere" must really be built just once,
        // which shows that it is not reloaded.
        Assert.Equal(start == expected ? 1 : 2, start == "Gameplay" && expected == "Gameplay" ? builds - 1 : builds);
    }

    [Fact]
    public void A_loader_without_duration_loads_at_once_and_runs_a_paused_game()
    {
        Scene? menu = null;
        using var f = new FrontEndFixture(("Splash", s => s.CreateNode("Loading").AddComponent<SceneLoader>().duration = 0f), ("MainMenu", s => menu = s));
        Time.TimeScale = 0f;
        f.Context.Scenes.LoadImmediately("Splash");
        // Checked before any frame runs: loading the scene is enough to undo the pause.
        Assert.Equal(1f, Time.TimeScale);
        f.Frames(1);
        Assert.Equal("MainMenu", f.Active);
    }

    // A paused game (and the offline popup, and the loading screens) must cover the tutorial's dim overlay,
    // its raised buttons and its message bar, and stay under the ad views.
    [Theory]
    [InlineData(FrontEndNodeNames.PausePanel)]
    [InlineData(FrontEndNodeNames.SettingsPanel)]
    [InlineData(FrontEndNodeNames.OfflinePopup)]
    [InlineData(FrontEndNodeNames.RestartLoadingPanel)]
    [InlineData(FrontEndNodeNames.MenuLoadingPanel)]
    public void The_gameplay_panels_draw_over_the_tutorial_and_under_the_ads(string panel)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately(GameScenes.Gameplay);
        f.Frames(2);
        var scene = f.Context.Scenes.ActiveScene!;
        // Inactive parents are included, because a panel that is still hidden must give its canvas
        // order too.
        int Order(Node n) => n.GetComponentInParent<Canvas>(true)!.EffectiveSortingOrder;
        int over = Order(scene.FindByName(panel)!);
        var bar = scene.FindByName(Grindle.Coils.SandCoilHierarchyBuilder.NotificationBarName)!;
        var highlight = Component.FindFirst<Grindle.Economy.Tutorial.TutorialUiHighlight>(includeInactive: true)!;
        Assert.True(over > Order(bar), $"{panel} {over} under the message bar {Order(bar)}");
        Assert.True(over > highlight.highlightSortOrder && over > highlight.fadeSortOrder, $"{panel} {over} under the tutorial highlight");
        Assert.True(over < 990, $"{panel} {over} over the ad views");

        // Shown, its own buttons take the pointer.
        var node = scene.FindByName(panel)!;
        node.SetActive(true);
        // The panel was activated after the last frame, so the registry is rebuilt before the
        // raycast looks for it.
        UiRegistry.For(f.Context).Rebuild();
        var button = node.GetComponentInChildren<Button>();
        if (button is null) return; // the loading screens have none
        var hit = EventSystem.For(f.Context).Raycast(RectTransform.Of(button.Node).ScreenRect.Center);
        // The hit may be a child of the button, such as its label, so the comparison goes through
        // the nearest Button above it.
        Assert.True(hit is not null && hit.Node.GetComponentInParent<Button>() == button, $"{panel}: the pointer hits {hit?.Node.Name ?? "nothing"}");
    }
}
