/*
 * Runs the engine for one frame with markers placed in a scene and checks the screen boxes they
 * end up in. Each test sets a 1280×720 screen, builds its scene through Rig, steps the fixture,
 * then compares boxes from Box with the margin, the HUD button, an ad cutout or each other. The
 * xUnit collection keeps these tests from running in parallel with others in it that change the
 * screen size.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.Tests.UI;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.Markers;

/// <summary>Markers laid out on a 1280×720 screen: inside the margin, off the HUD and the ads, arrows apart.</summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class MarkerLayoutTests
{
    private static (EngineFixture Fx, List<HudMarker> Markers, RectTransform Button) Rig(params Vector3[] targets)
    {
        var markers = new List<HudMarker>();
        // Assigned inside the scene callback, so the callback has to run within the fixture's
        // constructor: the tuple returned below copies this reference as it stands then.
        RectTransform button = null!;
        var fx = new EngineFixture(_ =>
        {
            var eye = new Node("Eye") { Tag = Tags.MainCamera };
            eye.AddComponent<Camera>();
            foreach (var t in targets) markers.Add(new Node("Target") { Position = t }.AddComponent<HudMarker>());
            // A HUD button in the top left corner (the Pause button's place).
            var canvas = Canvas.CreateScreenCanvas("HUD");
            button = RectTransform.Create("Pause", canvas.Node);
            button.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -40f), new(260f, 80f));
            button.Node.AddComponent<HudMarkerKeepOut>();
        });
        return (fx, markers, button);
    }

    /// <summary>
    /// The 720 is the screen height and must match the ScreenSizeScope each test opens.
    /// </summary>
    private static UiRect Box(HudMarker m) => MarkerSubsystem.Box(m, m.ScreenPosition, 720f);

    // Where the marked thing is: near the top edge in view, behind the HUD button in view, off to the left (arrow).
    public static TheoryData<string, float, float, float> Targets => new()
    {
        { "in view at the top edge", 0f, 4.4f, 10f },
        { "in view behind the Pause button", -7.6f, 4.1f, 10f },
        { "out of view up and left", -30f, 14f, 10f },
        { "behind the player", 0f, 0f, -10f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_marker_stays_inside_the_margin_and_off_hud_buttons(string where, float x, float y, float z)
    {
        using var screen = new ScreenSizeScope(1280, 720);
        var (fx, markers, button) = Rig(new Vector3(x, y, z));
        // Declared after the screen scope, so the fixture is disposed first, while the test's
        // screen size still holds.
        using var _ = fx;
        fx.Frames(1);
        var m = markers[0];
        Assert.True(m.IsVisible, where);
        var box = Box(m);
        float margin = UiSafeArea.For(fx.Context).MarginPixels(new Vector2(1280f, 720f));
        // Half a pixel of slack on each side absorbs float rounding.
        Assert.True(box.X >= margin - 0.5f && box.Y >= margin - 0.5f && box.XMax <= 1280f - margin + 0.5f && box.YMax <= 720f - margin + 0.5f, $"{where}: {box} inside the margin");
        Assert.False(UiSafeArea.Overlaps(box, button.ScreenRect), $"{where}: {box} under the button {button.ScreenRect}");
    }

    [Fact]
    public void Edge_arrows_to_things_in_the_same_direction_never_overlap_and_keep_off_the_ads()
    {
        using var screen = new ScreenSizeScope(1280, 720);
        // Eight islands far off to the right, all but in one direction (what M shows).
        var targets = Enumerable.Range(0, 8).Select(i => new Vector3(60f + i * 3f, 0.2f * i, 10f + i)).ToArray();
        // The targets run from (60, 0, 10) to (81, 1.4, 17), only about 81 to 78 degrees off the z
        // axis, so their arrows compete for the same stretch of edge.
        var (fx, markers, _) = Rig(targets);
        using var __ = fx;
        var area = UiSafeArea.For(fx.Context);
        var mrec = new UiRect(1029f, 11f, 240f, 200f);
        // Set before the frame runs, so that frame's layout can take the cutout into account.
        area.SetCutout("mrec", mrec);
        fx.Frames(1);
        var boxes = markers.Select(Box).ToList();
        // Guards the premise: a marker in view would not be an edge arrow.
        Assert.All(markers, m => Assert.False(m.IsOnScreen));
        for (int i = 0; i < boxes.Count; i++)
        {
            Assert.False(UiSafeArea.Overlaps(boxes[i], mrec), $"arrow {i} {boxes[i]} under the ad");
            // Starting at i + 1 compares each pair once, 28 pairs for eight arrows, and never a
            // box with itself.
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(UiSafeArea.Overlaps(boxes[i], boxes[j]), $"arrows {i} {boxes[i]} and {j} {boxes[j]} overlap");
        }
    }
}
