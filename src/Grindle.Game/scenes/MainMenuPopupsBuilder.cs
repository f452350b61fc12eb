using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.FrontEnd;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>The menu's popups: the settings, the star rating with its review driver, and the connectivity check's popup.</summary>
internal static class MainMenuPopupsBuilder
{
    public readonly record struct Popups(Node Settings, RateUsManager Rate);

    public const int SettingsSortingOrder = 250;

    public static Popups Build(FrontEndUi ui, Node canvas) => new(BuildSettings(ui, canvas), BuildRating(ui, canvas));

    /// <summary>
    /// The settings panel (volumes, look, display, controls, reset progress; see <see cref="SettingsPanelBuilder"/>);
    /// the gameplay pause panel opens it too and passes what a progress reset must do in its scene.
    /// </summary>
    public static Node BuildSettings(FrontEndUi ui, Node canvas, Action? afterReset = null)
    {
        var panel = FrontEndUi.Fill(canvas, FrontEndNodeNames.SettingsPanel).Node;
        // Its own layer over the HUD, the ad HUD and the guide (its message bar and highlights draw up to 210).
        var layer = panel.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SettingsSortingOrder;
        panel.AddComponent<UiRaycaster>(); // a layer of its own takes pointer hits only with its own raycaster
        ui.Backdrop(panel, "Dim");
        var sliders = SettingsPanelBuilder.Build(ui, panel, afterReset);
        // The binder sits on the always-active canvas so the sliders are handed over at the scene's first frame.
        var binder = canvas.AddComponent<AudioSettingsBinder>();
        binder.musicSlider = sliders.Music;
        binder.soundSlider = sliders.Sound;
        FocusPanel.Add(panel, FocusNames.Settings, closeOnEscape: true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Makes <paramref name="node"/> a layer just above the settings (popups and loading screens that must cover them).</summary>
    public static void RaiseAboveSettings(Node node)
    {
        var layer = node.GetComponent<Canvas>() ?? node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SettingsSortingOrder + 1;
        if (node.GetComponent<UiRaycaster>() is null) node.AddComponent<UiRaycaster>();
    }

    /// <summary>
    /// The menu's connectivity check with its popup above the settings and the loading screen (going offline
    /// freezes the menu under it as in play, and hides the banner and the MRec). Esc on the popup asks whether
    /// to leave the game; the popup's Quit leaves at once.
    /// </summary>
    public static InternetCheckSScript BuildConnectivity(FrontEndUi ui, Node canvas, Action quit)
    {
        var check = canvas.AddComponent<InternetCheckSScript>();
        var popup = OfflinePopupBuilder.Build(ui, canvas, check, quit);
        var confirm = BuildQuitConfirm(ui, canvas, quit);
        check.popup = popup;
        check.onEscape = () => confirm.SetActive(true);
        int order = SettingsSortingOrder + 2;
        foreach (var layer in new[] { popup, confirm })
        {
            layer.SetAsLastSibling();
            var own = layer.GetComponent<Canvas>() ?? layer.AddComponent<Canvas>();
            own.OverrideSorting = true;
            own.SortingOrder = order++;
            if (layer.GetComponent<UiRaycaster>() is null) layer.AddComponent<UiRaycaster>();
        }
        return check;
    }

    private static Node BuildQuitConfirm(FrontEndUi ui, Node canvas, Action quit)
    {
        var panel = FrontEndUi.Fill(canvas, FrontEndNodeNames.QuitConfirm).Node;
        ui.Backdrop(panel, "Dim");
        var card = FrontEndUi.Rect(panel, "Card", new(0.5f, 0.5f), Vector2.Zero, new(760f, 360f));
        ui.Panel(card, FrontEndUi.PanelColor);
        UiKit.FitSafeArea(card);
        FrontEndUi.Text(card.Node, "Heading", "Leave Grindle?", 52f, new(0.5f, 1f), new(0f, -70f), new(700f, 70f), bold: true);
        ui.Button(card.Node, FrontEndNodeNames.QuitConfirmStayButton, "Stay", new(0.5f, 0f), new(-170f, 70f), new(280f, 100f), FrontEndUi.Secondary, () => panel.SetActive(false), 36f);
        ui.Button(card.Node, FrontEndNodeNames.QuitConfirmQuitButton, "Quit", new(0.5f, 0f), new(170f, 70f), new(280f, 100f), OfflinePopupBuilder.QuitColor, quit, 36f);
        FocusPanel.Add(panel, FocusNames.QuitConfirm, closeOnEscape: true);
        panel.SetActive(false);
        return panel;
    }

    private static RateUsManager BuildRating(FrontEndUi ui, Node canvas)
    {
        var root = FrontEndUi.Fill(canvas, "Rate Us").Node;
        UiLayers.OwnLayer(root);
        var rate = root.AddComponent<RateUsManager>();
        rate.inAppReviewGooglePlay = root.AddComponent<InAppReviewGooglePlay>();
        rate.filledStar = FrontEndArt.Star(filled: true);
        rate.emptyStar = FrontEndArt.Star(filled: false);

        var panel = FrontEndUi.Fill(root, FrontEndNodeNames.RatePanel).Node;
        ui.Backdrop(panel, "Dim");
        var card = FrontEndUi.Rect(panel, "Card", new(0.5f, 0.5f), Vector2.Zero, new(900f, 480f));
        ui.Panel(card, FrontEndUi.PanelColor);
        UiKit.FitSafeArea(card);
        FrontEndUi.Text(card.Node, "Heading", "Enjoying Grindle?", 54f, new(0.5f, 1f), new(0f, -60f), new(800f, 70f), bold: true);
        FrontEndUi.Text(card.Node, "Body", "Click a star to rate the game.", 30f, new(0.5f, 1f), new(0f, -130f), new(800f, 40f), color: FrontEndUi.Muted);
        for (int i = 0; i < 5; i++)
        {
            var star = FrontEndUi.Rect(card.Node, $"Star {i + 1}", new(0.5f, 0.5f), new((i - 2) * 130f, -10f), new(110f, 110f));
            var img = star.Node.AddComponent<Image>();
            img.Color = new Color(1f, 0.78f, 0.2f, 1f);
            var button = star.Node.AddComponent<Button>();
            button.TargetGraphic = img;
            rate.starImages.Add(img);
            rate.starButtons.Add(button);
        }
        ui.Button(card.Node, "Later Button", "Later", new(0.5f, 0f), new(0f, 60f), new(260f, 80f), FrontEndUi.Secondary, rate.ClosePopUp, 34f);
        rate.rateUsPanel = panel;
        FocusPanel.Add(panel, FocusNames.Rating, rate.ClosePopUp);
        panel.SetActive(false);
        return rate;
    }
}
