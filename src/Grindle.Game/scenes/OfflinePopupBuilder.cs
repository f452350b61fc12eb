using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>
/// The "No connection" popup of the connectivity check, in the menu and in play: Try again, Network settings and
/// Quit, so the game can be left from it whatever else is up.
/// </summary>
internal static class OfflinePopupBuilder
{
    public static Node Build(FrontEndUi ui, Node canvas, InternetCheckSScript check, Action quit)
    {
        var popup = FrontEndUi.Fill(canvas, FrontEndNodeNames.OfflinePopup).Node;
        ui.Backdrop(popup, "Dim");
        var card = FrontEndUi.Rect(popup, "Card", new(0.5f, 0.5f), Vector2.Zero, new(900f, 480f));
        ui.Panel(card, FrontEndUi.PanelColor);
        UiKit.FitSafeArea(card);
        FrontEndUi.Text(card.Node, "Heading", "No connection", 56f, new(0.5f, 1f), new(0f, -70f), new(820f, 70f), bold: true, color: FrontEndUi.Accent);
        FrontEndUi.Text(card.Node, "Body", "Grindle is waiting for a network. Check your connection and try again.", 30f, new(0.5f, 1f), new(0f, -170f), new(760f, 90f), color: FrontEndUi.Muted);
        ui.Button(card.Node, FrontEndNodeNames.TryAgainButton, "Try again", new(0.5f, 0f), new(-285f, 80f), new(260f, 100f), FrontEndUi.Accent, check.OnTryAgain, 34f);
        ui.Button(card.Node, FrontEndNodeNames.NetworkSettingsButton, "Network settings", new(0.5f, 0f), new(0f, 80f), new(280f, 100f), FrontEndUi.Secondary, check.OpenNetworkSettings, 28f);
        ui.Button(card.Node, FrontEndNodeNames.OfflineQuitButton, "Quit", new(0.5f, 0f), new(285f, 80f), new(260f, 100f), QuitColor, quit, 34f);
        popup.SetActive(false);
        return popup;
    }

    public static readonly Color QuitColor = new(0.62f, 0.2f, 0.22f, 1f);
}
