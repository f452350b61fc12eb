using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Modes;
using Grindle.Scenes.UI;
using Grindle.Settings;

namespace Grindle.Scenes;

/// <summary>
/// The main menu: title, profile card, Play (the home crater), one button per mode (some locked behind a
/// rewarded ad) with its panel — what the mode is, the best reached in it and a Play button that loads it —,
/// settings, rating and Quit; the profile creation flow and the popups are built by their own builders.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    public static void Build(Scene scene)
    {
        // A mode's darker sky does not follow the player back to the menu.
        MapLook.Home.ApplySky(RenderSettings.For(EngineContext.Current));
        var eye = scene.CreateNode("Main Camera");
        eye.Tag = Tags.MainCamera;
        // Facing away from the sky's planet: the menu's own moon art is the backdrop.
        eye.LocalRotation = Grindle.Engine.Mathematics.Rotations.Euler(0f, 180f, 0f);
        eye.AddComponent<Camera>();
        var sound = FrontEndAudioContent.Build(scene, "Click Sound");
        var click = sound.sfxSource!;

        var ui = new FrontEndUi();
        var canvas = Canvas.CreateScreenCanvas("Menu Canvas", 0, null).Node;
        var sky = ui.Picture(canvas, "Backdrop", FrontEndArt.TitleMoon(), new(1f, 0f), new(260f, -260f), new(1100f, 1100f));
        sky.Color = new Color(0.55f, 0.6f, 0.7f, 1f);
        FrontEndUi.Text(canvas, "Title", "GRINDLE", 110f, new(0f, 1f), new(80f, -50f), new(800f, 140f), bold: true, color: new Color(1f, 0.86f, 0.55f, 1f), align: Label.TextAlignment.Left);
        RectTransform.Of(canvas.FindChild("Title")!).Pivot = new(0f, 1f);

        var modes = canvas.AddComponent<DummyModesUIManager>();
        modes.buttonClickSfxSound = click;
        var menuLoader = LoadingPanelBuilder.Build(ui, canvas, FrontEndNodeNames.LoadingPanel, "Heading to the moon…", active: false);
        var main = BuildMainPanel(ui, canvas, modes, menuLoader);
        modes.mainMenuPanel = main;
        BuildModePanels(ui, canvas, modes, menuLoader);
        modes.dumyLoadingPanel = BuildModeLoading(ui, canvas);

        var profile = MainMenuProfileBuilder.Build(ui, canvas, click);
        main.FindChild("Profile Card")!.GetComponent<Button>()!.OnClick.AddListener(() => { if (!profile.isProfileComplete) profile.ShowProfilePanel(); });
        var popups = MainMenuPopupsBuilder.Build(ui, canvas);
        main.FindDeep(FrontEndNodeNames.SettingsButton)!.GetComponent<Button>()!.OnClick.AddListener(() => popups.Settings.SetActive(true));
        canvas.AddComponent<SettingsShortcut>().settingsPanel = popups.Settings;
        main.FindDeep(FrontEndNodeNames.RateButton)!.GetComponent<Button>()!.OnClick.AddListener(popups.Rate.OpenPopUp);

        // The menu's ad placement (banner and MRec) and the "Ads debug" button that opens the ads debug panel.
        var adsDebug = AdsContent.AddToMenu(scene);
        var debugButton = ui.Button(main, "Ads Debug Button", "Ads debug", new(0f, 0f), new(1130f, 130f), new(330f, 90f), FrontEndUi.Secondary, adsDebug.Toggle, 32f);
        RectTransform.Of(debugButton.Node).Pivot = new(0f, 0f);
        KeepMainOffAds(main);

        // Loading screens and popups sit above the menu.
        menuLoader.Node.SetAsLastSibling();
        MainMenuPopupsBuilder.RaiseAboveSettings(menuLoader.Node);
        // Going offline is seen here too; its popup covers the loading screen (the bar waits while frozen).
        MainMenuPopupsBuilder.BuildConnectivity(ui, canvas, main.GetComponent<MainMenuCanvasHandler>()!.ApplicationQuit);
    }

    private static Node BuildMainPanel(FrontEndUi ui, Node canvas, DummyModesUIManager modes, SceneLoader loader)
    {
        // Over the whole screen, but never laid out smaller than 1920×1080: at large UI sizes it is scaled down
        // to fit instead; each piece keeps off the ads.
        var mainRt = FrontEndUi.Fill(canvas, FrontEndNodeNames.MainPanel);
        var fit = UiKit.FitSafeArea(mainRt);
        fit.AvoidCutouts = false;
        fit.IncludeChildren = false;
        fit.MinSize = new Vector2(1920f, 1080f);
        var main = mainRt.Node;
        MainMenuProfileBuilder.BuildCard(ui, main);

        ui.Button(main, FrontEndNodeNames.PlayButton, "PLAY", new(0f, 0.5f), new(80f, 170f), new(520f, 130f), FrontEndUi.Accent, () => Play(GameModes.Home, loader), 60f)
            .Node.GetComponent<RectTransform>()!.Pivot = new(0f, 0.5f);
        FrontEndUi.Text(main, "Modes Caption", "MODES", 30f, new(0f, 0.5f), new(80f, 60f), new(520f, 40f), bold: true, color: FrontEndUi.Muted, align: Label.TextAlignment.Left)
            .Node.GetComponent<RectTransform>()!.Pivot = new(0f, 0.5f);
        for (int i = 0; i < GameModes.All.Count; i++)
        {
            int mode = i + 1;
            var m = GameModes.All[i];
            string title = m.Title;
            bool locked = m.LockedBehindAd;
            float x = 80f + (i % 3) * 350f, y = -10f - (i / 3) * 130f;
            var b = ui.Button(main, FrontEndNodeNames.ModeButton(mode), title, new(0f, 0.5f), new(x, y), new(330f, 110f), locked ? FrontEndUi.Secondary * 0.8f : FrontEndUi.Secondary, null, 30f);
            RectTransform.Of(b.Node).Pivot = new(0f, 1f);
            var selector = b.Node.AddComponent<DummyModesSelector>();
            Action show = mode switch { 1 => modes.ShowMode1Panel, 2 => modes.ShowMode2Panel, 3 => modes.ShowMode3Panel, 4 => modes.ShowMode4Panel, 5 => modes.ShowMode5Panel, _ => modes.ShowMode6Panel };
            selector.onUnlockedClickEvent.AddListener(show);
            if (!locked)
            {
                b.OnClick.AddListener(selector.OnButtonClick);
                continue;
            }
            var tag = FrontEndUi.Text(b.Node, "Lock", "LOCKED · click to watch an ad", 20f, new(0.5f, 0f), new(0f, 16f), new(320f, 26f), color: new Color(1f, 0.8f, 0.45f, 1f));
            b.Node.FindChild("Label")!.GetComponent<RectTransform>()!.Stretch(0f, 20f, 0f, 0f);
            // Unlocked, it looks like the modes that never were locked (the locked shade is see-through).
            selector.onUserRewardedEvent.AddListener(() =>
            {
                tag.Text = "UNLOCKED";
                if (b.TargetGraphic is { } face) face.Color = FrontEndUi.Secondary;
            });
            b.OnClick.AddListener(selector.OnRewardAdButtonClick);
        }

        // Above the banner, which stands at the bottom centre.
        float bottom = 130f;
        var settings = ui.Button(main, FrontEndNodeNames.SettingsButton, "Settings", new(0f, 0f), new(80f, bottom), new(330f, 90f), FrontEndUi.Secondary, null, 32f);
        RectTransform.Of(settings.Node).Pivot = new(0f, 0f);
        var rate = ui.Button(main, FrontEndNodeNames.RateButton, "Rate us", new(0f, 0f), new(430f, bottom), new(330f, 90f), FrontEndUi.Secondary, null, 32f);
        RectTransform.Of(rate.Node).Pivot = new(0f, 0f);
        var quitter = main.AddComponent<MainMenuCanvasHandler>();
        var quit = ui.Button(main, FrontEndNodeNames.QuitButton, "Quit", new(0f, 0f), new(780f, bottom), new(330f, 90f), new Color(0.62f, 0.2f, 0.22f, 1f), quitter.ApplicationQuit, 32f);
        RectTransform.Of(quit.Node).Pivot = new(0f, 0f);
        return main;
    }

    /// <summary>Chooses the mode and starts the loading screen into play.</summary>
    private static void Play(GameMode mode, SceneLoader loader)
    {
        ModeSession.For(EngineContext.Current).Choose(mode);
        if (mode.Music == ModeMusic.Calm) GameSounds.PrefetchCalmMusic();
        loader.Node.SetActive(true);
    }

    /// <summary>After every piece of the main panel is made: each keeps off the ad views on its own.</summary>
    private static void KeepMainOffAds(Node main)
    {
        UiKit.KeepChildrenOffCutouts(main);
    }

    private static void BuildModePanels(FrontEndUi ui, Node canvas, DummyModesUIManager modes, SceneLoader loader)
    {
        for (int i = 0; i < GameModes.All.Count; i++)
        {
            var mode = GameModes.All[i];
            var panel = FrontEndUi.Fill(canvas, FrontEndNodeNames.ModePanel(i + 1)).Node;
            UiLayers.OwnLayer(panel);
            var card = FrontEndUi.Rect(panel, "Card", new(0.5f, 0.5f), new(0f, -40f), new(900f, 560f));
            ui.Panel(card, FrontEndUi.PanelColor);
            UiKit.FitSafeArea(card);
            FrontEndUi.Text(card.Node, "Title", mode.Title, 64f, new(0.5f, 1f), new(0f, -80f), new(820f, 90f), bold: true, color: FrontEndUi.Accent);
            FrontEndUi.Text(card.Node, "Blurb", mode.Blurb, 32f, new(0.5f, 1f), new(0f, -180f), new(820f, 110f), color: FrontEndUi.Muted);
            // The menu is built each time it loads, so the line is current whenever the panel can be seen.
            FrontEndUi.Text(card.Node, FrontEndNodeNames.ModeBest, ModeProgress.Describe(mode), 34f, new(0.5f, 1f), new(0f, -275f), new(820f, 60f), bold: true);
            ui.Button(card.Node, FrontEndNodeNames.ModePlayButton(i + 1), "PLAY", new(0.5f, 0f), new(150f, 85f), new(300f, 100f), FrontEndUi.Accent, () => Play(mode, loader), 44f);
            ui.Button(card.Node, "Back Button", "Back", new(0.5f, 0f), new(-170f, 85f), new(260f, 100f), FrontEndUi.Secondary, modes.ShowMainPanel, 36f);
            panel.SetActive(false);
            switch (i)
            {
                case 0: modes.mode1Panel = panel; break;
                case 1: modes.mode2Panel = panel; break;
                case 2: modes.mode3Panel = panel; break;
                case 3: modes.mode4Panel = panel; break;
                case 4: modes.mode5Panel = panel; break;
                default: modes.mode6Panel = panel; break;
            }
        }
    }

    private static Node BuildModeLoading(FrontEndUi ui, Node canvas)
    {
        var panel = FrontEndUi.Fill(canvas, FrontEndNodeNames.ModeLoadingPanel);
        UiLayers.OwnLayer(panel.Node, UiLayers.Panels + 1);
        ui.Panel(panel, new Color(0.03f, 0.04f, 0.08f, 0.96f), rounded: false);
        ui.Picture(panel.Node, "Moon", FrontEndArt.TitleMoon(), new(0.5f, 0.5f), new(0f, 60f), new(220f, 220f));
        FrontEndUi.Text(panel.Node, "Caption", "Preparing the mode…", 40f, new(0.5f, 0.5f), new(0f, -100f), new(900f, 60f), bold: true);
        panel.Node.SetActive(false);
        return panel.Node;
    }
}
