using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes.UI;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The front end inside the gameplay scene: the on-screen Pause button and the pause panel (Resume, Restart,
/// Main Menu, Settings, Quit), the loading panels for a restart and for the way back to the menu, the offline
/// popup with its connectivity check, and the scene's sound controller.
/// </summary>
public static class GameplayFrontEndContent
{
    /// <summary>Above the HUD, below the review overlay.</summary>
    public const int SortingOrder = 50;

    /// <summary>Where the pause panel and the screens over it draw: above the tutorial's layers (up to 210), below the ads.</summary>
    public const int PanelSortingOrder = 300;

    /// <summary>The two loading screens a gameplay panel can send the player through: a restart and the way back to the menu.</summary>
    public readonly record struct Loaders(SceneLoader Restart, SceneLoader Back)
    {
        public void Replay() => Restart.Node.SetActive(true);

        public void ToMenu()
        {
            Back.ChangeStatus();
            Back.Node.SetActive(true);
        }
    }

    public static Loaders Build(Scene scene, FirstPersonController player, Cleaning.CleanShapeSystem? shapes = null, Coils.SandCoilSystem? coils = null,
        AudioClip? music = null)
    {
        var sound = FrontEndAudioContent.Build(scene, "Pause Sound", music);
        var click = sound.sfxSource!;

        var ui = new FrontEndUi();
        var canvas = Canvas.CreateScreenCanvas("Front End Canvas", SortingOrder, null).Node;
        canvas.AddComponent<SettingsApplier>().player = player;
        var handler = canvas.AddComponent<CanvasHandler>();
        handler.player = player;
        handler.audioSource = click;

        // Top left: the medium rectangle owns the top right corner and would cover it.
        var pauseButton = ui.Button(canvas, FrontEndNodeNames.PauseButton, "Pause · Esc", new(0f, 1f), new(40f, -40f), new(260f, 80f), FrontEndUi.PanelColor, handler.PauseGame, 30f);
        RectTransform.Of(pauseButton.Node).Pivot = new(0f, 1f);
        var pauseHint = pauseButton.Node.FindChild("Label")!.AddComponent<KeyHintLabel>();
        pauseHint.action = GameBindings.Pause;
        pauseHint.format = "Pause · {0}";
        ControlsOverlayBuilder.Build(ui, canvas);

        var restart = LoadingPanelBuilder.Build(ui, canvas, FrontEndNodeNames.RestartLoadingPanel, "Restarting…", active: false);
        var back = LoadingPanelBuilder.Build(ui, canvas, FrontEndNodeNames.MenuLoadingPanel, "Back to the menu…", active: false);
        // A progress reset reloads the scene, so nothing still in memory writes the old progress back.
        // The ground cleaned since the last write is not written back by the reload either.
        var settings = MainMenuPopupsBuilder.BuildSettings(ui, canvas, () =>
        {
            shapes?.DiscardUnsavedGround();
            coils?.DiscardUnsavedCoils();
            handler.RestartGame();
        });

        var shortcut = canvas.AddComponent<SettingsShortcut>();
        shortcut.settingsPanel = settings;
        shortcut.beforeOpen = () =>
        {
            if (!handler.IsPaused) handler.PauseGame();
        };

        var panel = FrontEndUi.Fill(canvas, FrontEndNodeNames.PausePanel).Node;
        ui.Backdrop(panel, "Dim");
        var card = FrontEndUi.Rect(panel, "Card", new(0.5f, 0.5f), Vector2.Zero, new(620f, 860f));
        ui.Panel(card, FrontEndUi.PanelColor);
        UiKit.FitSafeArea(card);
        FrontEndUi.Text(card.Node, "Heading", "Paused", 64f, new(0.5f, 1f), new(0f, -70f), new(560f, 80f), bold: true);
        float y = 180f;
        ui.Button(card.Node, FrontEndNodeNames.ResumeButton, "Resume", new(0.5f, 0.5f), new(0f, y), new(460f, 100f), FrontEndUi.Accent, handler.ResumeGame, 40f);
        ui.Button(card.Node, FrontEndNodeNames.RestartButton, "Restart", new(0.5f, 0.5f), new(0f, y - 125f), new(460f, 100f), FrontEndUi.Secondary, () => restart.Node.SetActive(true), 36f);
        ui.Button(card.Node, FrontEndNodeNames.MenuButton, "Main Menu", new(0.5f, 0.5f), new(0f, y - 250f), new(460f, 100f), FrontEndUi.Secondary, () => { back.ChangeStatus(); back.Node.SetActive(true); }, 36f);
        ui.Button(card.Node, FrontEndNodeNames.PauseSettingsButton, "Settings", new(0.5f, 0.5f), new(0f, y - 375f), new(460f, 100f), FrontEndUi.Secondary, () => settings.SetActive(true), 36f);
        var quitter = canvas.AddComponent<MainMenuCanvasHandler>();
        ui.Button(card.Node, FrontEndNodeNames.PauseQuitButton, "Quit", new(0.5f, 0.5f), new(0f, y - 500f), new(460f, 100f), new Color(0.62f, 0.2f, 0.22f, 1f), quitter.ApplicationQuit, 36f);
        panel.SetActive(false);
        handler.pausePanel = panel;

        var check = canvas.AddComponent<InternetCheckSScript>();
        check.popup = OfflinePopupBuilder.Build(ui, canvas, check, quitter.ApplicationQuit);

        // Stacking: pause panel, then its settings, then the offline popup, then the loading screens on top —
        // all above the tutorial's overlay and message bar (which would otherwise draw over a paused game),
        // below the ad views. The Pause button stays on the HUD layer.
        int order = PanelSortingOrder;
        foreach (var layer in new[] { panel, settings, check.popup, restart.Node, back.Node })
        {
            layer.SetAsLastSibling();
            var own = layer.GetComponent<Canvas>() ?? layer.AddComponent<Canvas>();
            own.OverrideSorting = true;
            own.SortingOrder = order++;
            // A layer of its own takes pointer hits only with a raycaster of its own.
            if (layer.GetComponent<UiRaycaster>() is null) layer.AddComponent<UiRaycaster>();
        }
        return new Loaders(restart, back);
    }
}
