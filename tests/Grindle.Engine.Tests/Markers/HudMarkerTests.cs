/*
 * Checks where HudMarker places itself on a 1920 by 1080 screen and when it is drawn. Each test
 * fixes the screen size, builds a main camera at the origin looking along +Z with a marked node in
 * front, and runs a frame after each change, since the marker's results are read back after the
 * frame.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Engine.Tests.UI;

namespace Grindle.Engine.Tests.Markers;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so they cannot change the
/// screen size under one another.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class HudMarkerTests
{
    [Fact]
    public void Marker_switches_between_over_the_object_and_an_edge_arrow()
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        HudMarker marker = null!;
        using var fx = new EngineFixture(_ =>
        {
            var eye = new Node("Eye") { Tag = Tags.MainCamera };
            eye.AddComponent<Camera>();
            var target = new Node("Shop") { Position = new Vector3(0f, -1f, 10f) };
            marker = target.AddComponent<HudMarker>();
            marker.ShowOffScreen = false;
        });
        fx.Frames(1);
        Assert.True(marker.IsOnScreen);
        Assert.True(marker.IsVisible);
        // The node sits at y = -1 yet shows at the exact centre, so the marker point lies one unit
        // above it. Distance is measured to that point: 10, not the 10.05 to the node.
        Assert.Equal(960f, marker.ScreenPosition.X, 2);
        Assert.Equal(540f, marker.ScreenPosition.Y, 2);
        Assert.Equal(10f, marker.Distance, 3);

        // Far to the right: an arrow on the right edge pointing right — hidden while off-screen is off.
        marker.Node.Position = new Vector3(100f, -1f, 10f);
        fx.Frames(1);
        Assert.False(marker.IsOnScreen);
        Assert.False(marker.IsVisible);
        marker.ShowOffScreen = true;
        fx.Frames(1);
        Assert.True(marker.IsVisible);
        // The arrow keeps 60 pixels from the edge, and an angle of 0 points right.
        Assert.Equal(1920f - 60f, marker.ScreenPosition.X, 2);
        Assert.Equal(0f, marker.ArrowAngle, 3);

        // Straight behind and a little left: the arrow still points left, not mirrored to the right.
        marker.Node.Position = new Vector3(-3f, -1f, -10f);
        fx.Frames(1);
        Assert.False(marker.IsOnScreen);
        // Dividing by the negative depth would give -3 / -10 = +0.3, on the wrong side. An angle
        // beyond a quarter turn points left.
        Assert.True(marker.ScreenPosition.X < 960f);
        Assert.True(MathF.Abs(marker.ArrowAngle) > MathF.PI * 0.5f);

        marker.Node.Position = new Vector3(0f, -1f, 10f);
        fx.Frames(1);
        Assert.True(marker.IsOnScreen);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Own_switch_and_enabled_state_both_gate_drawing(bool visible, bool enabled, bool drawn)
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        HudMarker marker = null!;
        using var fx = new EngineFixture(_ =>
        {
            var eye = new Node("Eye") { Tag = Tags.MainCamera };
            eye.AddComponent<Camera>();
            marker = new Node("Pad") { Position = new Vector3(0f, -1f, 10f) }.AddComponent<HudMarker>();
        });
        // The switches are set once the scene is up, so they must take effect on the next frame.
        marker.Visible = visible;
        marker.Enabled = enabled;
        fx.Frames(1);
        Assert.Equal(drawn, marker.IsVisible);
    }
}
