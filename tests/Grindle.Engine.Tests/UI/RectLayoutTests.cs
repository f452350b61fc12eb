/*
 * Checks where a RectTransform ends up on screen for given anchors, pivot, position, size and
 * scale. Build sets up a named layout on a screen canvas, and the theory compares its ScreenRect
 * with pixels worked out by hand, then maps the centre back to local space. A second test shows
 * that offsets alone can restore a rectangle after its pivot, position and size have been
 * replaced. Both set the window size through ScreenSizeScope before the canvas exists.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

/// <summary>
/// Camera.ScreenSize is shared by the whole process, so this collection runs without parallel
/// tests.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class RectLayoutTests
{
    // Window A: 960×540 → scale 0.5, canvas 1920×1080 units. Window B: 1920×270 → scale 0.5 (width ×1,
    // height ×¼ blended half and half), canvas 3840×540 units: a different shape at the same scale.
    public static TheoryData<string, float, float, float, float, float, float> Cases => new()
    {
        { "centred", 960, 540, 430, 245, 100, 50 },
        { "centred", 1920, 270, 910, 110, 100, 50 },
        { "bottom centre", 960, 540, 435, 395, 90, 35 },
        { "bottom centre", 1920, 270, 915, 125, 90, 35 },
        { "top left", 960, 540, 31, 9, 80, 17 },
        { "top left", 1920, 270, 31, 9, 80, 17 },
        { "bottom right", 960, 540, 840, 390, 100, 40 },
        { "bottom right", 1920, 270, 1800, 120, 100, 40 },
        { "stretched with offsets", 960, 540, 1.5f, 1.5f, 957, 537 },
        { "stretched with offsets", 1920, 270, 1.5f, 1.5f, 1917, 267 },
        { "left strip, negative size delta", 960, 540, 9, 9, 14, 522 },
        { "left strip, negative size delta", 1920, 270, 9, 9, 14, 252 },
        { "scaled about a corner pivot", 960, 540, 480, 220, 100, 50 },
        { "scaled about a corner pivot", 1920, 270, 960, 85, 100, 50 },
        { "child inset in a centred parent", 960, 540, 435, 250, 90, 40 },
        { "child inset in a centred parent", 1920, 270, 915, 115, 90, 40 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_match_hand_computed_screen_pixels(string layout, float screenW, float screenH, float x, float y, float w, float h)
    {
        // Declared before the fixture, so the canvas is created at this size; disposal runs in
        // reverse and restores the size last.
        using var screen = new ScreenSizeScope(screenW, screenH);
        RectTransform? rt = null;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            rt = Build(layout, canvas.Node);
        });

        var r = rt!.ScreenRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);

        // The screen centre maps back to the rectangle's centre in its own (pivot-relative) space.
        Assert.True(rt.ScreenPointToLocalPoint(r.Center, out var local));
        // Z and W serve as width and height here, so the corner plus half of them is the centre.
        var lr = rt.Rect;
        Assert.Equal(lr.X + lr.Z * 0.5f, local.X, 3);
        Assert.Equal(lr.Y + lr.W * 0.5f, local.Y, 3);
    }

    /// <summary>
    /// Returns the rectangle to be measured, which is the child in the nested layout. Canvas units
    /// have y pointing up from the bottom, while the expected pixels have y pointing down from the
    /// top.
    /// </summary>
    private static RectTransform Build(string layout, Node canvas)
    {
        var rt = RectTransform.Create(layout, canvas);
        switch (layout)
        {
            case "centred":
                rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
                break;
            case "bottom centre":
                // At 960×540 the bottom edge lies 220 units, or 110 pixels, above the screen's
                // bottom, at y 430; the height of 35 pixels puts the top at 395.
                rt.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, 220), new(180, 70));
                break;
            case "top left":
                rt.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(62, -18), new(160, 34));
                break;
            case "bottom right":
                rt.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-40, 220), new(200, 80));
                break;
            case "stretched with offsets":
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.OffsetMin = new(3, 3);
                rt.OffsetMax = new(-3, -3);
                break;
            case "left strip, negative size delta":
                // The anchors span the full height, so the size delta is added to it: 1080 − 36 =
                // 1044 units, or 522 pixels, leaving 9 at either end. The width has no span and is
                // plainly 28 units.
                rt.Set(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(18, 0), new(28, -36));
                break;
            case "scaled about a corner pivot":
                rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), Vector2.Zero, new(100, 50));
                // Scaling grows the rectangle up and to the right from its lower-left pivot at the
                // screen centre: 200×100 units, so the top is at 270 − 50 = 220 pixels.
                rt.Node.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "child inset in a centred parent":
                rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
                var child = RectTransform.Create("child", rt.Node);
                // Ten units are five pixels at this scale, which takes the parent's 430, 245,
                // 100×50 to 435, 250, 90×40.
                child.Stretch(10, 10, 10, 10);
                return child;
        }
        return rt;
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        using var fx = new EngineFixture();
        var canvas = Canvas.CreateScreenCanvas("HUD");
        var rt = RectTransform.Create("r", canvas.Node);
        rt.Set(new(0.2f, 0.1f), new(0.6f, 0.3f), new(0.25f, 0.75f), new(10, -5), new(-40, 20));
        var before = rt.ScreenRect;
        // Read before the next Set replaces the values they follow from. They work out to (20,
        // −20) and (−20, 0), the distances of the corners from their anchors.
        var (min, max) = (rt.OffsetMin, rt.OffsetMax);
        // Keeps the anchors but changes the pivot and zeroes position and size, so the two offsets
        // must bring back the whole rectangle.
        rt.Set(rt.AnchorMin, rt.AnchorMax, new(0.9f, 0.1f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = min;
        rt.OffsetMax = max;
        var after = rt.ScreenRect;
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(before.Width, after.Width, 3);
        Assert.Equal(before.Height, after.Height, 3);
    }
}
