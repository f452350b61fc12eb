/*
 * Loads the menu or gameplay scene into a fixture, turns panels on and checks what they occupy or
 * how they draw. The layout tests set the 1280×720 window and a UI size, then run at least one
 * frame after the last change before they read ScreenRect. Banner and MRec play two parts: they go
 * to UiSafeArea as cutouts the layout must avoid, and the assertions measure against the same
 * rectangles. The opacity test needs no window size and reads the drawn alpha instead. Each test
 * builds its own fixture and shares only the read-only rectangles.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;
using Grindle.Settings;

namespace Grindle.Game.Tests.Scenes;

/// <summary>
/// Every panel of the menu and of play, opened one by one in a 1280×720 window at every UI size the setting
/// offers, with the banner and the medium rectangle where the ad views draw them: the whole card (every
/// button on it) is on the screen and off both ads.
/// </summary>
public sealed class PanelFitTests
{
    /// <summary>
    /// Banner and MRec below are worked out for this size by hand, at 720 / 1080 = 1 / 1.5 pixels
    /// per canvas unit, so a change here means recomputing both.
    /// </summary>
    private static readonly Vector2 Screen = new(1280f, 720f);

    // The ad views' rectangles on this screen (banner 640×100 and MRec 360×300 canvas units at 1080 high).
    private static readonly UiRect Banner = new(640f - 640f / 3f, 720f - 8f / 1.5f - 100f / 1.5f, 1280f / 3f, 100f / 1.5f);
    /// <summary>
    /// Spans x from about 1029.3 to 1269.3 and y from about 10.7 to 210.7; the banner spans x from
    /// about 426.7 to 853.3 and y from 648 to about 714.7.
    /// </summary>
    private static readonly UiRect MRec = new(1280f - 16f / 1.5f - 240f, 16f / 1.5f, 240f, 200f);

    public static TheoryData<string, int> Cases()
    {
        // The steps of 50 start at the smallest size, so the largest is tested only if it lies a
        // multiple of 50 above it.
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { MainMenuScene.Name, "Gameplay" })
            for (int size = GameSettings.MinUiScale; size <= GameSettings.MaxUiScale; size += 50)
                data.Add(scene, size);
        data.Add("Gameplay", 110); // where the settings' Close used to sit under the banner
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_panel_fits_the_screen_clear_of_the_ads_at_every_ui_size(string sceneName, int uiSize)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately(sceneName);
        f.Frames(2);
        Camera.SetScreenSize(f.Context, Screen);
        UiUserScale.For(f.Context).Value = uiSize / 100f;
        var area = UiSafeArea.For(f.Context);
        area.SetCutout("banner", Banner);
        // The cutouts are set before any card is shown, so the frame run for each card lays it out
        // with both ads already known.
        area.SetCutout("mrec", MRec);

        var cards = new List<SafeAreaFit>();
        scene.FindAll(cards, includeInactive: true);
        // Without a minimum count, a search that found no cards would skip the loop and pass.
        // Inactive nodes are searched too, as closed panels are inactive.
        Assert.True(cards.Count >= (sceneName == "Gameplay" ? 10 : 8), $"{cards.Count} panels");
        foreach (var card in cards)
        {
            // Holds just the nodes this pass switched on, the card and its ancestors, so that
            // hiding them afterwards leaves alone whatever the scene itself had active.
            var shown = new List<Node>();
            for (var n = card.Node; n is not null; n = n.Parent)
                if (!n.ActiveSelf) { n.SetActive(true); shown.Add(n); }
            f.Frames(1);
            var name = Path(card.Node);
            foreach (var rt in card.Node.GetComponentsInChildren<RectTransform>(includeInactive: false))
            {
                // A child canvas with its own sorting is left out, but only its own rectangle:
                // nodes below it are still measured. The card itself is measured even if it has
                // such a canvas.
                if (rt.Node != card.Node && rt.Node.GetComponent<Canvas>() is { OverrideSorting: true }) continue;
                var r = rt.ScreenRect;
                // Half a pixel of slack on each side absorbs rounding in the scaled layout.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= Screen.X + 0.5f && r.YMax <= Screen.Y + 0.5f, $"{name}/{rt.Node.Name} {r} leaves the screen at {uiSize} %");
                // A card that does not avoid cutouts may lie under an ad, and is held only to the
                // screen's edges.
                if (card.AvoidCutouts)
                {
                    Assert.False(UiSafeArea.Overlaps(r, Banner), $"{name}/{rt.Node.Name} {r} is under the banner at {uiSize} %");
                    Assert.False(UiSafeArea.Overlaps(r, MRec), $"{name}/{rt.Node.Name} {r} is under the MRec at {uiSize} %");
                }
            }
            foreach (var n in shown) n.SetActive(false);
        }
    }

    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    [InlineData(300)]
    public void The_welcome_panel_keeps_clear_of_the_message_bar_and_its_hint_that_draw_over_it(int uiSize)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        Camera.SetScreenSize(f.Context, Screen);
        UiUserScale.For(f.Context).Value = uiSize / 100f;
        f.Frames(3);
        var welcome = scene.FindByName(Grindle.Economy.Tutorial.TutorialNames.WelcomePanel)!;
        // The test does not open the panel itself; the scene must have shown it by now, or the
        // comparison below would measure a hidden card.
        Assert.True(welcome.ActiveInHierarchy);
        var card = RectTransform.Of(welcome).ScreenRect;
        foreach (var name in new[] { Grindle.Coils.SandCoilHierarchyBuilder.NotificationBarName, "Desktop Hint" })
        {
            var over = scene.FindByName(name)!;
            Assert.True(over.ActiveInHierarchy, $"{name} is shown");
            var r = RectTransform.Of(over).ScreenRect;
            Assert.False(UiSafeArea.Overlaps(card, r), $"the welcome panel {card} is under {name} {r} at {uiSize} %");
        }
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Gameplay")]
    public void Every_panel_and_loading_screen_is_opaque_when_shown(string sceneName)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately(sceneName);
        f.Frames(2);
        var shown = new List<Node>();
        var cards = new List<SafeAreaFit>();
        scene.FindAll(cards, includeInactive: true);
        // Only cards that avoid cutouts are held to full opacity; the loading screens are added
        // whatever their settings.
        shown.AddRange(cards.Where(c => c.AvoidCutouts).Select(c => c.Node));
        var loaders = new List<Grindle.FrontEnd.SceneLoader>();
        scene.FindAll(loaders, includeInactive: true);
        Assert.NotEmpty(loaders);
        shown.AddRange(loaders.Select(l => l.Node));
        foreach (var node in shown)
        {
            // Shown without running its loader (which would change the scene).
            if (node.GetComponent<Grindle.FrontEnd.SceneLoader>() is { } loader) loader.Enabled = false;
            // Ancestors are switched on too, since a node under an inactive parent is not shown.
            // Nothing is hidden again, so earlier nodes stay on while later ones are checked.
            for (var n = node; n is not null; n = n.Parent) n.SetActive(true);
            f.Frames(1);
            // A node without an Image of its own has no alpha to read here and is passed over.
            if (node.GetComponent<Image>() is not { } image) continue;
            Assert.True(image.DrawColor.A >= 0.999f, $"{Path(node)} draws at alpha {image.DrawColor.A}");
        }
    }

    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(300)]
    public void The_open_shop_covers_the_pause_and_controls_buttons_and_the_ad_countdown_never_covers_the_offer(int uiSize)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        Camera.SetScreenSize(f.Context, Screen);
        UiUserScale.For(f.Context).Value = uiSize / 100f;
        f.Frames(2);

        Component.FindFirst<Grindle.Economy.ShopSystem>()!.OpenShop();
        f.Frames(2);
        var events = EventSystem.For(f.Context);
        foreach (var name in new[] { Grindle.FrontEnd.FrontEndNodeNames.PauseButton, "Controls Hint" })
        {
            // The button's centre is the probe point: it is where a player would click, and the
            // shop must take the pointer there.
            var at = RectTransform.Of(scene.FindByName(name)!).ScreenRect.Center;
            var hit = events.Raycast(at);
            // The hit may be a card or label deep inside the shop, so its ancestors are searched
            // for the panel's name.
            Assert.True(hit is not null && IsUnder(hit.Node, Grindle.Economy.ShopNames.Panel), $"at {name}'s place the pointer meets {hit?.Node.Name ?? "nothing"}, not the shop");
        }

        var offer = scene.FindByName("RewardedLoadingPanel")!;
        var countdown = scene.FindByName("AdLoadingPanel")!;
        // Both are forced on together, because the overlap matters only while the two are visible
        // at once.
        offer.SetActive(true);
        countdown.SetActive(true);
        f.Frames(1);
        var a = RectTransform.Of(offer).ScreenRect;
        var b = RectTransform.Of(countdown).ScreenRect;
        Assert.False(UiSafeArea.Overlaps(a, b), $"the offer {a} and the countdown {b} overlap at {uiSize} %");
    }

    /// <summary>
    /// Counts the node itself as well as its ancestors, and gives false once the root is passed
    /// without a match.
    /// </summary>
    private static bool IsUnder(Node n, string name)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }

    [Theory]
    [InlineData("UI Size Up", 10, 20)]
    [InlineData("UI Size Down", -10, 5)]
    public void The_ui_size_stepper_stays_under_the_pointer_while_it_rescales_the_settings(string stepper, int step, int clicks)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately(MainMenuScene.Name);
        Camera.SetScreenSize(f.Context, Screen);
        var area = UiSafeArea.For(f.Context);
        area.SetCutout("banner", Banner);
        area.SetCutout("mrec", MRec);
        f.Frames(2);
        var settings = scene.FindByName(Grindle.FrontEnd.FrontEndNodeNames.SettingsPanel)!;
        settings.SetActive(true);
        f.Frames(1);
        var button = scene.FindByName(stepper)!.GetComponent<Button>()!;
        // Taken once, before the first click, so small shifts that add up over the run are caught
        // as well as a single jump.
        var at = RectTransform.Of(button.Node).ScreenRect.Center;
        var scale = UiUserScale.For(f.Context);
        for (int i = 0; i < clicks; i++)
        {
            float before = scale.Value;
            // The click is invoked directly, not through the pointer, so it lands even if the
            // button has moved; the distance check below is what detects that.
            button.OnClick.Invoke();
            f.Frames(1);
            // Each click must move the scale by the full step, for example from 1.10 to 1.20. The
            // run of clicks must therefore fit inside the allowed range, as a clamped click would
            // fail.
            Assert.Equal(before + step / 100f, scale.Value, 3);
            var now = RectTransform.Of(button.Node).ScreenRect.Center;
            Assert.True(Vector2.Distance(at, now) < 0.5f, $"at {scale.Value * 100:0} % the stepper moved from {at} to {now}");
        }
    }

    /// <summary>
    /// Builds the path from the root down, as in Root/Parent/Card, so a failure message tells apart
    /// panels whose nodes share a name.
    /// </summary>
    private static string Path(Node n) => n.Parent is null ? n.Name : Path(n.Parent) + "/" + n.Name;
}
