using System.Numerics;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;
using Grindle.Settings;

namespace Grindle.Game.Tests.Scenes;

/// <summary>
/// The gameplay HUD with every piece shown at once (as the tutorial, a full hand by the sell machine and the
/// captions can show them), both ads on, at every UI size the setting offers and the two common window sizes:
/// no piece covers another and none meets an ad.
/// </summary>
public sealed class HudFitTests
{
    private static readonly string[] Pieces =
    {
        "Clean Button", CoilNodeNames.PickDropButton, SellMachineNodeNames.SellUiButton, CoilNodeNames.ModeSwitchButton,
        ShopNames.OpenButton, FrontEndNodeNames.PauseButton, "Controls Hint", EconomyNodeNames.CashBar,
        CoilNodeNames.NotificationBar, "Desktop Hint", CoilNodeNames.TargetBar,
        GameplayFeedbackContent.IslandProgressName, GameplayFeedbackContent.AutosaveName,
        "Caption 0", "Caption 1", "Caption 2",
    };

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            for (int size = GameSettings.MinUiScale; size <= GameSettings.MaxUiScale; size += 25)
                data.Add(w, h, size);
        return data;
    }

    // The ad views where the overlay draws them: banner 640×100 at the bottom centre, MRec 360×300 top right (units at 1080 high).
    private static (UiRect Banner, UiRect MRec) Ads(Vector2 screen)
    {
        float k = screen.Y / 1080f;
        return (new UiRect(screen.X * 0.5f - 320f * k, screen.Y - 108f * k, 640f * k, 100f * k),
            new UiRect(screen.X - 376f * k, 16f * k, 360f * k, 300f * k));
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_hud_piece_covers_another_or_an_ad(int width, int height, int uiSize)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(2);
        var screen = new Vector2(width, height);
        Camera.SetScreenSize(f.Context, screen);
        UiUserScale.For(f.Context).Value = uiSize / 100f;
        var (banner, mrec) = Ads(screen);
        var area = UiSafeArea.For(f.Context);
        area.SetCutout("banner", banner);
        area.SetCutout("mrec", mrec);

        var nodes = Pieces.Select(n => scene.FindByName(n) ?? throw new InvalidOperationException($"no {n}")).ToList();
        void ShowAll()
        {
            foreach (var node in nodes)
                for (var n = node; n is not null; n = n.Parent)
                    if (!n.ActiveSelf) n.SetActive(true);
        }
        ShowAll();
        f.Frames(1);
        // The game hides what it has no use for yet; shown again, each piece lays out as it would when it comes.
        ShowAll();
        scene.FindByName(CoilNodeNames.ModeSwitchButton)!.GetComponentInChildren<Label>()!.Text = "THROW FIRST";
        var fits = new List<HudScaleFit>();
        scene.FindAll(fits, includeInactive: true);
        foreach (var fit in fits) fit.Layout();
        var hudFit = Assert.Single(fits);
        // Up to the authored size the HUD is laid out exactly as authored; only larger sizes may be held back.
        if (uiSize <= 100) Assert.Equal(uiSize / 100f, hudFit.Scale, 3);
        foreach (var node in nodes) node.GetComponent<SafeAreaNudge>()?.Layout();

        var rects = nodes.Select(n => (n.Name, Rect: RectTransform.Of(n).ScreenRect)).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} {r} leaves the screen at {uiSize} %");
            Assert.False(Overlap(r, banner), $"{name} {r} is under the banner at {uiSize} %");
            Assert.False(Overlap(r, mrec), $"{name} {r} is under the MRec at {uiSize} %");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect} at {uiSize} %");
    }

    public static TheoryData<int, int> ModeSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var mode in Grindle.Modes.GameModes.All)
            foreach (int size in new[] { 100, 150 })
                data.Add(mode.Number, size);
        return data;
    }

    // Each mode adds its own pieces (the clock's bar, the score bar, the results card); the HUD keeps the player's
    // size in all of them (larger sizes may be held back, never below the authored one), as in the home crater,
    // and does not fall to the smallest size for want of room.
    [Theory]
    [MemberData(nameof(ModeSizes))]
    public void Every_mode_keeps_at_least_the_authored_hud_size_on_a_16_9_window(int modeNumber, int uiSize)
    {
        using var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        Grindle.Modes.ModeSession.For(f.Context).Choose(Grindle.Modes.GameModes.ByNumber(modeNumber)!);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(2);
        var screen = new Vector2(1280f, 720f);
        Camera.SetScreenSize(f.Context, screen);
        UiUserScale.For(f.Context).Value = uiSize / 100f;
        var (banner, mrec) = Ads(screen);
        var area = UiSafeArea.For(f.Context);
        area.SetCutout("banner", banner);
        area.SetCutout("mrec", mrec);
        var fits = new List<HudScaleFit>();
        scene.FindAll(fits, includeInactive: true);
        var fit = Assert.Single(fits);
        fit.Layout();
        if (uiSize <= 100) Assert.Equal(uiSize / 100f, fit.Scale, 3);
        else Assert.InRange(fit.Scale, 1f, uiSize / 100f);
    }
}
