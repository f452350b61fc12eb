/*
 * Checks when a label tied to a prop in the world is shown, for a camera 1.5 m up at the origin.
 * Each case builds the eye, the prop, an optional wall and the label's canvas in the fixture's
 * scene callback, runs two frames and reads IsShown. The eye is never turned: positive Z is in
 * front of it and negative Z behind.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Game.Tests.World;

public class WorldLabelAnchorTests
{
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
        // The text only names the case in the test results.
        _ = label;
        // Set inside the scene callback, so it stays null until the fixture has built the scene.
        WorldLabelAnchor? anchor = null;
        using var f = new GameFixture(scene =>
        {
            var eye = scene.CreateNode("Eye");
            eye.Position = new Vector3(0, 1.5f, 0);
            eye.AddComponent<Camera>();
            var prop = scene.CreateNode("Prop");
            prop.Position = at;
            // The prop's own collider never hides its label.
            prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.4f);
            if (blocker)
            {
                var wall = scene.CreateNode("Wall");
                // Halfway to the prop at z = 5 and at eye height, so the straight line from eye to
                // prop passes through it.
                wall.Position = new Vector3(0, 1.5f, 2.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
            }
            var canvas = Canvas.CreateScreenCanvas("Labels");
            var panel = RectTransform.Create("Panel", canvas.Node);
            anchor = canvas.Node.AddComponent<WorldLabelAnchor>();
            anchor.target = prop;
            anchor.panel = panel;
            anchor.ownerRoot = prop;
        });
        f.Frames(2);
        Assert.Equal(shown, anchor!.IsShown);
    }
}
