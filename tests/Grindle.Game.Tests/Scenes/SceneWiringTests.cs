using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Feedback;
using Grindle.FrontEnd;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Modes;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Scenes;

/// <summary>
/// Every scene the game builds hands its components their collaborators: none of them has to fall back on a
/// look-up of its own (those are logged as "… was not wired by the scene"), whatever the mode, whether the
/// tutorial waits or is done, and through the loading screens from the splash to play and back.
/// </summary>
public sealed class SceneWiringTests
{
    private const int HangGuardFrames = 20_000;

    private static void AssertNoLookUps(FrontEndFixture f)
    {
        var lookUps = f.Messages(LogLevel.Info).Where(m => m.Contains(" was not wired by the scene", StringComparison.Ordinal)).ToList();
        Assert.True(lookUps.Count == 0, string.Join("\n", lookUps));
    }

    private static void RunUntil(FrontEndFixture f, string scene)
    {
        for (int i = 0; i < HangGuardFrames && f.Active != scene; i++) f.Frames(1);
        Assert.Equal(scene, f.Active);
        f.Frames(30);
    }

    // What a player does first in play: the pieces that look their collaborators up late (the shop's notice and
    // tutorial checks, the tool keys, the markers, the pause) are reached here.
    private static void PlaySome(FrontEndFixture f)
    {
        f.Frames(60);
        var shop = Component.FindFirst<ShopSystem>(includeInactive: true)!;
        shop.OpenShop();
        f.Frames(5);
        if (shop.itemCards.Count > 1) shop.SelectCard(shop.itemCards[1]);
        shop.OnBuyClicked();
        shop.CloseShop();
        f.Frames(5);
        shop.EquipFromShortcut(1);
        shop.EquipFromShortcut(0);
        Component.FindFirst<RemainingMudMarkers>(includeInactive: true)!.Toggle();
        var pause = Component.FindFirst<CanvasHandler>(includeInactive: true)!;
        pause.PauseGame();
        f.Frames(5);
        pause.ResumeGame();
        f.Frames(60);
    }

    public static TheoryData<int, bool> Modes()
    {
        var data = new TheoryData<int, bool>();
        foreach (var mode in GameModes.All) data.Add(mode.Number, false);
        data.Add(GameModes.Home.Number, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_gameplay_scene_wires_every_component_in_every_mode(int number, bool tutorialDone)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        ModeSession.For(f.Context).Choose(GameModes.ByNumber(number)!);
        if (tutorialDone) Prefs.SetInt(TutorialManager.PrefsKey, 1);
        f.Context.Scenes.LoadImmediately(GameScenes.Gameplay);
        PlaySome(f);

        Assert.Equal(GameScenes.Gameplay, f.Active);
        AssertNoLookUps(f);
    }

    [Fact]
    public void The_splash_the_menu_and_the_loading_screens_wire_every_component()
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately(GameScenes.Splash);
        RunUntil(f, GameScenes.MainMenu);

        f.Context.Scenes.ActiveScene!.FindByName(FrontEndNodeNames.LoadingPanel)!.SetActive(true);
        RunUntil(f, GameScenes.Gameplay);
        PlaySome(f);

        // Restart through its loading screen: the scene is built again beside the persistent pieces.
        var restart = f.Context.Scenes.ActiveScene!;
        restart.FindByName(FrontEndNodeNames.RestartLoadingPanel)!.SetActive(true);
        for (int i = 0; i < HangGuardFrames && f.Context.Scenes.ActiveScene == restart; i++) f.Frames(1);
        Assert.NotSame(restart, f.Context.Scenes.ActiveScene);
        PlaySome(f);

        var back = f.Context.Scenes.ActiveScene!.FindByName(FrontEndNodeNames.MenuLoadingPanel)!.GetComponent<SceneLoader>()!;
        back.ChangeStatus();
        back.Node.SetActive(true);
        RunUntil(f, GameScenes.MainMenu);

        AssertNoLookUps(f);
    }
}
