/*
 * Copies the state of one pad into the input feed and keeps nothing between calls.
 * RaylibInputExtension calls Read from BeginFrame and again from its mid-frame Sample, so one
 * frame can write the feed several times, and the stick values of the latest call stand.
 * Table-driven buttons come first, then the two triggers, then the sticks. A missing pad takes a
 * separate path that writes everything as released.
 */
using System.Numerics;
using Grindle.Engine.Input;
using RL = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlPad = Raylib_cs.GamepadButton;

namespace Grindle.Engine.Raylib.Input;

/// <summary>
/// Reads the first gamepad into the input feed through raylib's gamepad API: buttons by position, both
/// sticks (raylib's y grows downwards; the feed's grows forward/up), and the triggers as buttons once past
/// half travel (raylib reports them −1 at rest to 1 fully pressed).
/// </summary>
internal static class RaylibGamepad
{
    private const int Pad = 0;

    /// <summary>
    /// The triggers are not listed because they also depend on an axis, so both branches of Read
    /// set them separately. A pair added here is picked up by the reading loop and by the release
    /// loop alike.
    /// </summary>
    private static readonly (GamepadButton Ours, RlPad Theirs)[] Map =
    {
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Select, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStickPress, RlPad.LeftThumb), (GamepadButton.RightStickPress, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp), (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft), (GamepadButton.DPadRight, RlPad.LeftFaceRight),
    };

    public static void Read(InputFeed feed)
    {
        if (!RL.IsGamepadAvailable(Pad))
        {
            // Without this reset, a pad unplugged with a stick pushed or a button held would leave
            // those last values in the feed.
            feed.LeftStick = Vector2.Zero;
            feed.RightStick = Vector2.Zero;
            foreach (var (ours, _) in Map) feed.SetGamepadButton(ours, false);
            feed.SetGamepadButton(GamepadButton.LeftTrigger, false);
            feed.SetGamepadButton(GamepadButton.RightTrigger, false);
            return;
        }
        foreach (var (ours, theirs) in Map)
        {
            bool down = RL.IsGamepadButtonDown(Pad, theirs);
            feed.SetGamepadButton(ours, down);
            if (!down && RL.IsGamepadButtonPressed(Pad, theirs)) feed.TapGamepadButton(ours);
        }
        // An axis value of 0 is exactly half travel and does not count, while 0.1 does. The button
        // check also accepts a trigger reported as a plain button.
        feed.SetGamepadButton(GamepadButton.LeftTrigger, RL.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) > 0f || RL.IsGamepadButtonDown(Pad, RlPad.LeftTrigger2));
        feed.SetGamepadButton(GamepadButton.RightTrigger, RL.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) > 0f || RL.IsGamepadButtonDown(Pad, RlPad.RightTrigger2));
        // A stick pushed fully up reads y = −1 and is stored as +1; x keeps its sign.
        feed.LeftStick = new Vector2(RL.GetGamepadAxisMovement(Pad, RlAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, RlAxis.LeftY));
        feed.RightStick = new Vector2(RL.GetGamepadAxisMovement(Pad, RlAxis.RightX), -RL.GetGamepadAxisMovement(Pad, RlAxis.RightY));
    }
}
