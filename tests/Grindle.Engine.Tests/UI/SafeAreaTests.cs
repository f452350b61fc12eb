/*
 * Checks that UI moves or shrinks to keep clear of the rectangles that ads cover. Two tests call
 * the placement maths directly on a UiSafeArea, and another gives NudgeOff a row of rectangles.
 * The rest build a canvas in an EngineFixture, register cutouts on the area belonging to its
 * context, and run a frame before reading ScreenRect. Screen rectangles are in pixels with y
 * growing downwards, while canvas positions are in units with y growing upwards, 1.5 units to a
 * pixel on this screen. The canvas tests set the process-wide screen size through ScreenSizeScope,
 * hence the shared collection.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

/// <summary>
/// The safe area on a 1280×720 screen with a banner at the bottom centre and a medium rectangle in the top
/// right (where the ad views stand), and the panels and HUD pieces that lay out around them.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class SafeAreaTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// Covers x 427 to 854 and y 648 to 715, so it stops 5 px above the bottom edge.
    /// </summary>
    private static readonly UiRect Banner = new(427f, 648f, 427f, 67f);
    /// <summary>
    /// Covers x 1029 to 1269 and y 11 to 211, leaving 11 px to the top and right edges.
    /// </summary>
    private static readonly UiRect MRec = new(1029f, 11f, 240f, 200f);

    private static UiSafeArea WithAds(bool banner = true, bool mrec = true)
    {
        var area = new UiSafeArea();
        if (banner) area.SetCutout("banner", Banner);
        if (mrec) area.SetCutout("mrec", MRec);
        return area;
    }

    /// <summary>
    /// Tests against the cutouts registered in the area at the time of the call, so set them before
    /// calling. The screen edges get half a pixel of tolerance for rounding.
    /// </summary>
    private static void AssertClear(UiRect r, UiSafeArea area, string what)
    {
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= Screen.X + 0.5f && r.YMax <= Screen.Y + 0.5f, $"{what} {r} leaves the screen");
        Span<UiRect> cuts = stackalloc UiRect[UiSafeArea.MaxCutouts];
        // Only the first n entries are filled; the rest of the buffer must not be read as cutouts.
        int n = area.CopyCutouts(cuts);
        for (int i = 0; i < n; i++) Assert.False(UiSafeArea.Overlaps(r, cuts[i]), $"{what} {r} is under the ad at {cuts[i]}");
    }

    // Box size and wanted centre → placed whole (scale 1) or shrunk; always clear of both ads.
    public static TheoryData<string, float, float, float, float, bool> Boxes => new()
    {
        { "small card in the centre stays put", 400, 300, 640, 360, true },
        { "card under the ad corner moves out", 400, 300, 1100, 150, true },
        { "card over the banner moves up", 600, 200, 640, 650, true },
        { "wide card shrinks to the widest free room", 1200, 500, 640, 360, false },
        { "card larger than the screen shrinks", 2000, 1400, 640, 360, false },
    };

    /// <summary>
    /// The 1200×500 row shows why shrinking is needed. It is wider than the 1029 px left of the
    /// medium rectangle, so it has to go below it, and there only 648 - 211 = 437 px remain above
    /// the banner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_placed_whole_where_it_fits_and_shrunk_where_nothing_holds_it(string what, float w, float h, float cx, float cy, bool whole)
    {
        var area = WithAds();
        var size = new Vector2(w, h);
        var centre = area.Place(size, new Vector2(cx, cy), Screen, out float scale);
        Assert.Equal(whole, scale >= 1f);
        Assert.True(scale > 0.3f, $"{what}: shrunk to {scale}");
        // Place returns a centre and a scale, so the covered rectangle is rebuilt by scaling the
        // size and stepping back half of it from the centre.
        var placed = new UiRect(centre.X - w * scale / 2f, centre.Y - h * scale / 2f, w * scale, h * scale);
        AssertClear(placed, area, what);
        // The wording of the label switches this check on: a row ending in "stays put" must also
        // keep its exact centre. Rewording such a row drops the check.
        if (what.EndsWith("stays put", StringComparison.Ordinal)) Assert.Equal(new Vector2(cx, cy), centre);
    }

    [Fact]
    public void Free_areas_follow_the_ads_coming_and_going()
    {
        var area = new UiSafeArea();
        Assert.Equal(1, area.FreeAreas(Screen).Length);
        area.SetCutout("mrec", MRec);
        var withAd = area.FreeAreas(Screen).ToArray();
        // A cutout in the corner leaves at least the strip to its left and the strip below it.
        Assert.True(withAd.Length >= 2);
        foreach (var r in withAd) AssertClear(r, area, "free area");
        area.ClearCutout("mrec");
        Assert.Equal(1, area.FreeAreas(Screen).Length);
        // With no cutouts left, the one free area is the whole inner rectangle again.
        Assert.Equal(area.Inner(Screen), area.FreeAreas(Screen)[0]);
    }

    // A HUD piece in the top right corner (under the ad), at the bottom centre (under the banner), and one clear of both.
    public static TheoryData<string, float, float, float, float> Pieces => new()
    {
        { "mode button under the ad corner", 1060, 120, 170, 50 },
        { "button beside the banner", 380, 640, 200, 60 },
        { "counter clear of both", 560, 20, 220, 60 },
    };

    /// <summary>
    /// The mode button lies wholly inside the medium rectangle, the second button spans x 380 to
    /// 580 and so runs into the banner at 427, and the counter touches neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_hud_piece_moves_the_shortest_way_off_an_ad_and_back_when_it_goes(string what, float x, float y, float w, float h)
    {
        using var screen = new ScreenSizeScope(Screen.X, Screen.Y);
        RectTransform piece = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            piece = RectTransform.Create("Piece", canvas.Node);
            // Authored in canvas units at the top left (1920×1080 units on this screen: × 1.5).
            piece.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(x * 1.5f, -y * 1.5f), new(w * 1.5f, h * 1.5f));
            piece.Node.AddComponent<SafeAreaNudge>();
        });
        var area = UiSafeArea.For(fx.Context);
        // The ads arrive after the piece is built, so the nudge has to pick them up on the next
        // frame.
        area.SetCutout("banner", Banner);
        area.SetCutout("mrec", MRec);
        var authored = new UiRect(x, y, w, h);
        fx.Frames(1);
        var r = piece.ScreenRect;
        AssertClear(r, area, what);
        bool wasClear = !UiSafeArea.Overlaps(authored, Banner) && !UiSafeArea.Overlaps(authored, MRec);
        // A piece that was clear must not move at all. One that was covered may travel less than
        // its longer side plus 60 px, which is 230 px for the 170×50 mode button.
        if (wasClear) Assert.Equal(authored.Center, r.Center);
        else Assert.True(Vector2.Distance(r.Center, authored.Center) < MathF.Max(w, h) + 60f, $"{what} went far: {r}");

        area.ClearCutout("banner");
        area.ClearCutout("mrec");
        // The piece returns to its authored place only when a frame runs after the cutouts are
        // cleared.
        fx.Frames(1);
        Assert.Equal(authored.Center.X, piece.ScreenRect.Center.X, 1);
        Assert.Equal(authored.Center.Y, piece.ScreenRect.Center.Y, 1);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void A_card_fits_the_safe_area_at_every_ui_size_and_a_row_added_later_still_fits(float uiSize)
    {
        using var screen = new ScreenSizeScope(Screen.X, Screen.Y);
        RectTransform card = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("Menu");
            card = RectTransform.Create("Card", canvas.Node);
            // At UI size 1 this is 1000×653 px. Centred, it would reach y 687 and x 1140, under
            // both ads, so the fit has work to do even at the authored size.
            card.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1500f, 980f));
            card.Node.AddComponent<SafeAreaFit>();
        });
        UiUserScale.For(fx.Context).Value = uiSize;
        var area = UiSafeArea.For(fx.Context);
        area.SetCutout("banner", Banner);
        area.SetCutout("mrec", MRec);
        fx.Frames(1);
        AssertClear(card.ScreenRect, area, "card");

        // A row hung below the card's bottom edge (a setting added later) is part of what must fit.
        var row = RectTransform.Create("Extra Row", card.Node);
        // Anchored to the card's bottom edge and hung by its own top, the row runs from 20 to 110
        // units below the card, outside the card's own rectangle. Both are therefore checked
        // afterwards.
        row.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0f, -20f), new(1400f, 90f));
        fx.Frames(1);
        AssertClear(card.ScreenRect, area, "card");
        AssertClear(row.ScreenRect, area, "added row");
    }

    [Fact]
    public void A_stepper_that_changes_the_ui_size_stays_under_the_pointer()
    {
        using var screen = new ScreenSizeScope(Screen.X, Screen.Y);
        RectTransform card = null!, minus = null!;
        SafeAreaFit fit = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("Menu");
            card = RectTransform.Create("Card", canvas.Node);
            card.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1200f, 800f));
            fit = card.Node.AddComponent<SafeAreaFit>();
            minus = RectTransform.Create("Minus", card.Node);
            // The button sits 380 units left of the card's centre and 140 below it. Scaling about
            // the centre would drag it along: 380 units are 253 px at size 1 but only about 127 px
            // at 0.5.
            minus.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-380f, -140f), new(80f, 64f));
        });
        var scale = UiUserScale.For(fx.Context);
        UiSafeArea.For(fx.Context).SetCutout("banner", Banner);
        fx.Frames(1);
        // Taken once, before the first step. Every later position is compared with this one, so
        // small shifts cannot add up unnoticed.
        var at = minus.ScreenRect.Center;
        for (float size = 0.9f; size >= 0.5f; size -= 0.1f)
        {
            // The hold is requested before the size changes, and again for each step, so that the
            // following frame lays the card out around the button.
            fit.HoldUnderPointer(minus);
            scale.Value = size;
            fx.Frames(1);
            Assert.True(Vector2.Distance(at, minus.ScreenRect.Center) < 0.5f, $"at {size:0.0} the stepper moved from {at} to {minus.ScreenRect.Center}");
        }

        // Opened again, the card takes the new size.
        card.Node.SetActive(false);
        card.Node.SetActive(true);
        fx.Frames(1);
        // The limit is 480 px: 1200 units are 800 px on this screen, times 0.6.
        Assert.True(card.ScreenRect.Width < 1200f * 720f / 1080f * 0.6f, $"{card.ScreenRect}");
    }

    // Boxes pushed off a row of HUD pieces (a counter over a message bar, as at the top centre at large UI sizes).
    public static TheoryData<string, float, float> Squeezed => new()
    {
        // what,                                          box left, box top (40 × 42)
        { "on the lower edge of the counter, gap too narrow", 670, 55 },
        { "on the upper edge of the bar",                     400, 95 },
        { "in the middle of the counter",                     600, 30 },
    };

    /// <summary>
    /// Only 13 px separate the counter's lower edge at 90 from the bar's upper edge at 103, and the
    /// box is 42 px high. Pushed straight down off the counter it would land on the bar, so
    /// clearing one piece at a time is not enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Squeezed))]
    public void A_box_pushed_off_one_piece_never_ends_on_its_neighbour(string what, float x, float y)
    {
        var counter = new UiRect(500f, 18f, 275f, 72f);
        var bar = new UiRect(298f, 103f, 684f, 63f);
        ReadOnlySpan<UiRect> pieces = [counter, bar];
        var box = new UiRect(x, y, 40f, 42f);
        // NudgeOff returns an offset, not a position; it is added to the box below.
        var d = UiSafeArea.NudgeOff(box, pieces, new UiRect(0f, 0f, Screen.X, Screen.Y), 4f);
        var moved = new UiRect(box.X + d.X, box.Y + d.Y, box.Width, box.Height);
        Assert.False(UiSafeArea.Overlaps(moved, counter), $"{what}: {moved} is on the counter");
        Assert.False(UiSafeArea.Overlaps(moved, bar), $"{what}: {moved} is on the bar");
        // Just 18 px lie above the counter, so a push upwards would take the box off the screen.
        Assert.True(moved.Y >= 0f && moved.X >= 0f, $"{what}: {moved} left the screen");
    }
}
