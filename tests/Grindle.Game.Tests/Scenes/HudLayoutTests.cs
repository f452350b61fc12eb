/*
 * Checks the gameplay HUD by comparing rectangles in screen pixels. Gameplay loads the registered
 * scene and hands it over with its fixture, and the tests switch on the nodes they need, read
 * their rectangles and pass them in pairs to Overlap. Drawn and ToolScreenRect supply rectangles
 * for things that have no fitting box of their own: the letters of a label and the meshes of the
 * held tool. Another test taps a key to switch the mud markers on and off.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Scenes;

/// <summary>The gameplay HUD with every button shown at once, laid out at the two common window sizes.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// The layout test looks these names up and throws when one is missing. A new HUD button is
    /// checked only once its name is added here.
    /// </summary>
    private static readonly string[] ButtonNames =
    {
        "Clean Button", CoilNodeNames.PickDropButton, SellMachineNodeNames.SellUiButton, CoilNodeNames.ModeSwitchButton,
        ShopNames.OpenButton, FrontEndNodeNames.PauseButton,
    };

    /// <summary>
    /// The shared span must exceed half a pixel on both axes, so rounding at a common edge does not
    /// count. If one box ends at 100 and the next begins at 99.7, they share 0.3 and pass. Boxes
    /// that lie apart give a negative span.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    /// <summary>
    /// The caller owns the fixture and must dispose it. A tuple cannot be disposed as a whole,
    /// which is why the tests follow with a using on the fixture alone.
    /// </summary>
    private static (FrontEndFixture F, Scene Scene) Gameplay()
    {
        var f = new FrontEndFixture();
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        return (f, scene);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_button_covers_another_or_the_held_tool_and_every_text_fits_its_box(int width, int height)
    {
        var (f, scene) = Gameplay();
        using var _ = f;
        // The size is set after loading but before the first rectangle is read, as all the limits
        // below are in pixels of this window.
        Camera.SetScreenSize(f.Context, new Vector2(width, height));
        var buttons = ButtonNames.Select(n => scene.FindByName(n) ?? throw new InvalidOperationException($"no {n}")).ToList();
        // A node shows only when its parents are active too, so the whole chain is switched on. No
        // frame runs after this, so the scene's update logic gets no turn to hide a button again.
        foreach (var b in buttons)
            for (var n = b; n is not null; n = n.Parent)
                n.SetActive(true);
        // The longest text the mode switch shows.
        scene.FindByName(CoilNodeNames.ModeSwitchButton)!.GetComponentInChildren<Label>()!.Text = "THROW FIRST";

        var rects = buttons.Select(b => (b.Name, Rect: RectTransform.Of(b).ScreenRect)).ToList();
        // Starting j after i compares each pair once and never a button with itself. Six buttons
        // make 15 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");

        // The held tool as the camera sees it: no on-screen button may sit on it.
        var brush = Component.FindFirst<BrushCleanController>()!;
        var camera = brush.PlayerCamera!;
        var tool = ToolScreenRect(brush, camera);
        foreach (var (name, rect) in rects)
            Assert.False(Overlap(rect, tool), $"{name} {rect} covers the held tool {tool}");

        // Every HUD text fits inside its own box (the measured width of its longest line).
        foreach (var label in HudLabels(scene))
        {
            var rt = RectTransform.Of(label.Node);
            // Pixels per layout unit, taken from the box itself: 300 pixels for 200 units gives
            // 1.5, so a font size of 20 is drawn 30 pixels high. The lower bound avoids a division
            // by zero for a box without width.
            float factor = rt.ScreenRect.Width / MathF.Max(rt.Size.X, 0.001f);
            float textWidth = label.Text.Split('\n').Max(l => UiFonts.Metrics.MeasureWidth(l, label.FontSize, label.Bold)) * factor;
            Assert.True(textWidth <= rt.ScreenRect.Width + 0.5f, $"\"{label.Text}\" ({textWidth:0} px) overflows {label.Node.Name} ({rt.ScreenRect.Width:0} px)");
            // Only the height of one line is compared, and empty text passes because it draws
            // nothing.
            Assert.True(label.FontSize * factor <= rt.ScreenRect.Height + 0.5f || label.Text.Length == 0, $"\"{label.Text}\" is taller than {label.Node.Name}");
        }

        // A button's caption never runs under the plate or the text that names its key.
        foreach (var b in buttons)
        {
            if (b.FindChild(CoilNodeNames.KeyHint) is not { } hint) continue;
            var hintLabel = hint.GetComponent<Label>();
            // A hint with an image takes up its whole box, as does one without a label on its own
            // node. A bare label takes up only the area of its letters, so its wider box is not
            // held against the caption.
            var plate = hint.GetComponent<Image>() is not null || hintLabel is null ? RectTransform.Of(hint).ScreenRect : Drawn(hintLabel);
            foreach (var label in b.GetComponentsInChildren<Label>(includeInactive: true))
            {
                // The hint's own text belongs on the plate, so the hint node and its direct
                // children are left out.
                if (label.Node == hint || label.Node.Parent == hint || label.Text.Length == 0) continue;
                Assert.False(Overlap(Drawn(label), plate), $"\"{label.Text}\" on {b.Name} runs under its key hint");
            }
        }
    }

    /// <summary>Where a one-line label's letters land: its measured width and the capitals' height, centred in its box.</summary>
    private static UiRect Drawn(Label label)
    {
        var rt = RectTransform.Of(label.Node);
        var box = rt.ScreenRect;
        float factor = box.Width / MathF.Max(rt.Size.X, 0.001f);
        float w = UiFonts.Metrics.MeasureWidth(label.Text, label.FontSize, label.Bold) * factor;
        float h = label.FontSize * 0.72f * factor;
        // The spare room in the box is shared out by the alignment factors. An 80 pixel text in a
        // 200 pixel box leaves 120, so a factor of 0.5 starts it 60 pixels in and a factor of 0 at
        // the left edge.
        return new UiRect(box.X + (box.Width - w) * label.HorizontalFactor, box.Y + (box.Height - h) * label.VerticalFactor, w, h);
    }

    private static IEnumerable<Label> HudLabels(Scene scene)
    {
        // Inactive labels are included, so text that is hidden at the moment of the test must fit
        // as well.
        foreach (var name in ButtonNames)
            foreach (var l in scene.FindByName(name)!.GetComponentsInChildren<Label>(includeInactive: true))
                yield return l;
        var bar = scene.FindByName(CoilNodeNames.TargetBar)!;
        foreach (var l in bar.GetComponentsInChildren<Label>(includeInactive: true)) yield return l;
    }

    private static UiRect ToolScreenRect(BrushCleanController brush, Camera camera)
    {
        // The limits start reversed, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in brush.HandAnchor!.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose the low or high side on each axis, which covers all
                // eight corners. For c = 5 the bits give high X, low Y and high Z. Projecting box
                // corners gives an area that may be larger than the mesh, so the check errs on the
                // strict side.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        var screen = Camera.ScreenOf(EngineContext.Current);
        // Parts of the tool outside the window are cut off, since no button can cover them. A tool
        // wholly outside shrinks to no area, which Overlap does not report.
        min = Vector2.Clamp(min, Vector2.Zero, screen);
        max = Vector2.Clamp(max, Vector2.Zero, screen);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void M_points_at_every_island_still_to_clean_and_again_hides_them()
    {
        var (f, scene) = Gameplay();
        using var _ = f;
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        var markers = Component.FindFirst<Grindle.Feedback.RemainingMudMarkers>()!;
        int open = Enumerable.Range(0, shapes.ZoneCount).Count(i => !shapes.GetIsland(i).completed);
        // With no island left to clean, zero markers would match zero islands and the test would
        // prove nothing.
        Assert.True(open > 0);

        Engine.Input.InputSystem.For(f.Context).Feed.TapKey(Engine.Input.Key.M);
        f.Frames(2);
        Assert.True(markers.IsOn);
        // Only enabled markers are counted, because the node may also hold markers that are
        // switched off.
        Assert.Equal(open, scene.FindByName("Mud Left Markers")!.GetComponentsInChildren<Engine.Markers.HudMarker>().Count(m => m.Enabled));

        Engine.Input.InputSystem.For(f.Context).Feed.TapKey(Engine.Input.Key.M);
        f.Frames(2);
        Assert.False(markers.IsOn);
        Assert.DoesNotContain(scene.FindByName("Mud Left Markers")!.GetComponentsInChildren<Engine.Markers.HudMarker>(), m => m.Enabled);
    }

    [Fact]
    public void The_controls_screen_gives_every_action_its_own_row()
    {
        var (f, scene) = Gameplay();
        using var _ = f;
        Camera.SetScreenSize(f.Context, new Vector2(1280, 720));
        var panel = scene.FindByName("Controls Panel")!;
        // The panel and its parents are switched on directly, so the test does not depend on the
        // menu path that opens it.
        for (var n = panel; n is not null; n = n.Parent) n.SetActive(true);
        // Each action contributes two rectangles, its caption and its binding. They are compared
        // with each other as well as with the other rows, so a caption running into its own
        // binding also fails.
        var rows = Grindle.Startup.GameBindings.Rebindable
            .SelectMany(a => new[] { a + " Caption", a + " Binding" })
            .Select(name => (name, Rect: RectTransform.Of(panel.FindDeep(name) ?? throw new InvalidOperationException($"no {name}")).ScreenRect))
            .ToList();
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
                Assert.False(Overlap(rows[i].Rect, rows[j].Rect), $"{rows[i].name} {rows[i].Rect} overlaps {rows[j].name} {rows[j].Rect}");
    }
}
