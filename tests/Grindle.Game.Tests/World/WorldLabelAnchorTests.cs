/*
 * Checks when a world-anchored screen label is shown and where its panel lands, by running small
 * scenes for a few frames. Most tests build an eye, a prop and a label in the GameFixture
 * callback, step frames so the anchor can update, then read IsShown or the panel's ScreenRect.
 * Tests that measure pixels set a 1920 × 1080 screen before stepping, because their expected
 * numbers depend on it. The clamping arithmetic is tested directly through a static method, with
 * no scene.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public class WorldLabelAnchorTests
{
    /// <summary>An eye at head height looking along +z, a prop at <paramref name="propAt"/> and a screen label anchored to it.</summary>
    private static WorldLabelAnchor EyeAndLabel(Scene scene, Vector3 propAt)
    {
        var eye = scene.CreateNode("Eye");
        eye.Position = new Vector3(0, 1.5f, 0);
        eye.AddComponent<Camera>();
        var prop = scene.CreateNode("Prop");
        prop.Position = propAt;
        var canvas = Canvas.CreateScreenCanvas("Labels");
        // The anchor sits on the canvas node and is handed the panel it drives. Margin, owner and
        // printed-face settings keep their defaults here, so each test sets only the one it is
        // about.
        var anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
        anchor.target = prop;
        anchor.panel = RectTransform.Create("Panel", canvas.Node);
        return anchor;
    }

    /// <summary>
    /// The eye is at z = 0, so the first two rows differ only by the wall, the third mirrors the
    /// target behind the eye, and the last changes distance alone.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool> Cases => new()
    {
        // what stands where,            target position,      blocker?, shown?
        { "in view, open ground",         new(0, 1.5f, 5),     false,    true },
        { "a wall in between",            new(0, 1.5f, 5),     true,     false },
        { "behind the eye",               new(0, 1.5f, -5),    false,    false },
        { "too far to read",              new(0, 1.5f, 40),    false,    false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_label_shows_only_where_a_printed_one_could_be_read(string label, Vector3 at, bool blocker, bool shown)
    {
        // The text only names the case in the test output; the discard marks the parameter as
        // used.
        _ = label;
        // Assigned inside the scene callback and kept out here so the assertion can reach it after
        // the frames have run.
        WorldLabelAnchor? anchor = null;
        using var f = new GameFixture(scene =>
        {
            anchor = EyeAndLabel(scene, at);
            var prop = anchor.target!;
            // The prop's own collider never hides its label.
            prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.4f);
            if (blocker)
            {
                // The wall spans z 2.4 to 2.6, halfway to the target at z = 5, and its 3 × 3 face
                // is centred on the eye's line of sight.
                var wall = scene.CreateNode("Wall");
                wall.Position = new Vector3(0, 1.5f, 2.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
            }
            // The prop's box is 0.4 deep, so its near face at z = 4.8 lies between the eye and the
            // target point at 5. Naming the prop as owner keeps that box from counting as a
            // blocker.
            anchor.ownerRoot = prop;
        });
        f.Frames(2);
        Assert.Equal(shown, anchor!.IsShown);
    }

    /// <summary>
    /// The centre may range over margin + half size up to screen − margin − half size: x from 160
    /// to 1760 and y from 100 to 980. So 2600 becomes 1760, −300 becomes 160 and 1400 becomes 980;
    /// y grows upward.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Clamps => new()
    {
        // panel 200 × 80 (half 100 × 40), margin 60, screen 1920 × 1080
        { "inside stays put", new(900, 500), new(900, 500) },
        { "off the right edge", new(2600, 500), new(1760, 500) },
        { "off the left and the top", new(-300, 1400), new(160, 980) },
        { "just inside the margin", new(170, 110), new(170, 110) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_label_off_the_screen_is_held_inside_the_margin(string label, Vector2 centre, Vector2 expected)
    {
        _ = label;
        Assert.Equal(expected, WorldLabelAnchor.ClampToScreen(centre, new Vector2(100, 40), 60, new Vector2(1920, 1080)));
    }

    /// <summary>
    /// A margin of −1 leaves the panel to follow its point off the screen, while 60 holds it
    /// inside. The label counts as shown both times, so only the position tells the cases apart.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(60f, true)]
    public void A_label_with_a_margin_stays_on_screen_when_its_point_is_off_to_the_side(float margin, bool onScreen)
    {
        WorldLabelAnchor? anchor = null;
        RectTransform? panel = null;
        using var f = new GameFixture(scene =>
        {
            anchor = EyeAndLabel(scene, new Vector3(12f, 1.5f, 3f)); // far off to the right, in front
            panel = anchor.panel!;
            panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80)); // placed from the bottom left
            anchor.screenMargin = margin;
        });
        Camera.SetScreenSize(f.Context, new Vector2(1920, 1080));
        f.Frames(2);
        Assert.True(anchor!.IsShown);
        var r = panel!.ScreenRect;
        // One pixel of slack on the margin of 60 absorbs rounding: the left edge must be at least
        // 59 and the right edge at most 1861.
        Assert.Equal(onScreen, r.X >= 59f && r.X + r.Width <= 1920f - 59f);
    }

    public static TheoryData<string> Covers => new()
    {
        // what sits where the label's point shows
        "a HUD piece",
        "an ad view",
        "another label",
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_label_with_a_margin_keeps_off_the_hud_the_ads_and_other_labels_where_its_point_shows(string what)
    {
        // These strings must match the rows of Covers exactly; the ad view is the case where both
        // flags are false.
        bool hudPiece = what == "a HUD piece", otherLabel = what == "another label";
        RectTransform? panel = null, other = null;
        // Round the screen centre, where the point in front of the eye shows.
        var covered = new UiRect(760, 440, 400, 200);
        using var f = new GameFixture(scene =>
        {
            var eye = scene.CreateNode("Eye");
            eye.Position = new Vector3(0, 1.5f, 0);
            eye.AddComponent<Camera>();
            var prop = scene.CreateNode("Prop");
            prop.Position = new Vector3(0, 1.5f, 5f);
            var hud = Canvas.CreateScreenCanvas("HUD");
            if (hudPiece)
            {
                var piece = RectTransform.Create("Piece", hud.Node);
                // Centred on a 1920 × 1080 screen, 400 × 200 spans x 760 to 1160 and y 440 to 640,
                // the same area as the covered rectangle above.
                piece.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
                piece.Node.AddComponent<HudMarkerKeepOut>();
            }
            RectTransform Label(string name)
            {
                var canvas = Canvas.CreateScreenCanvas(name);
                var p = RectTransform.Create("Panel", canvas.Node);
                p.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
                var anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
                anchor.target = prop;
                anchor.panel = p;
                anchor.screenMargin = 60f;
                return p;
            }
            // Both labels follow the same prop, so their points coincide and they can only stay
            // apart if one gives way.
            if (otherLabel) other = Label("Other");
            panel = Label("Labels");
        });
        Camera.SetScreenSize(f.Context, new Vector2(1920, 1080));
        MarkerSubsystem.For(f.Context);
        // The cutout is also set in the other-label case, so there both panels find the centre
        // covered.
        if (!hudPiece) UiSafeArea.For(f.Context).SetCutout("ad", covered);
        f.Frames(3);
        var r = panel!.ScreenRect;
        // The width check comes first because an empty rectangle could pass the overlap check
        // without proving anything.
        Assert.True(r.Width > 0f && r.X >= 59f && r.XMax <= 1920f - 59f, $"the label {r} stays on the screen");
        // The other label's place is known only after the frames have run, so the rectangle to
        // avoid is replaced here.
        if (other is not null) covered = other.ScreenRect;
        Assert.False(UiSafeArea.Overlaps(r, covered), $"the label {r} sits on {what} at {covered}");
    }

    /// <summary>
    /// The rectangle is measured before and after the scale changes in the same running scene. A
    /// panel that followed the setting would halve or triple in width; width and centre must
    /// instead agree to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_label_keeps_its_size_in_the_world_whatever_the_ui_size(float uiSize)
    {
        RectTransform? panel = null;
        using var f = new GameFixture(scene =>
        {
            panel = EyeAndLabel(scene, new Vector3(0, 1.5f, 5f)).panel!;
            panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        });
        Camera.SetScreenSize(f.Context, new Vector2(1920, 1080));
        f.Frames(2);
        var authored = panel!.ScreenRect;
        UiUserScale.For(f.Context).Value = uiSize;
        f.Frames(2);
        var r = panel.ScreenRect;
        Assert.Equal(authored.Width, r.Width, 1);
        Assert.Equal(authored.Center.X, r.Center.X, 1);
        Assert.Equal(authored.Center.Y, r.Center.Y, 1);
    }

    /// <summary>
    /// At yaw 0 the face looks along +z, away from the eye. The cosine of the yaw gives its z
    /// direction: 120° gives −0.5, toward the eye and shown, while 60° gives +0.5, away and hidden.
    /// </summary>
    public static TheoryData<string, float, bool> Faces => new()
    {
        // the printed face turned (yaw, degrees; the eye looks along +z from in front of it), shown?
        { "facing the eye", 180f, true },
        { "at a slant toward the eye", 120f, true },
        { "at a slant away", 60f, false },
        { "its back to the eye", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_label_printed_on_a_face_hides_when_seen_from_behind_that_face(string label, float yaw, bool shown)
    {
        _ = label;
        WorldLabelAnchor? anchor = null;
        using var f = new GameFixture(scene =>
        {
            anchor = EyeAndLabel(scene, new Vector3(0, 1.5f, 5f));
            anchor.target!.Rotation = Grindle.Engine.Mathematics.Rotations.Euler(0f, yaw, 0f);
            // Facing matters only with this flag set; the other tests leave the prop unrotated,
            // its back to the eye, and still expect the label to show.
            anchor.printedOnFront = true;
        });
        f.Frames(2);
        Assert.Equal(shown, anchor!.IsShown);
    }
}
