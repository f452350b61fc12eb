/*
 * Exercises InputSystem frame by frame: keys, named buttons, mouse look, movement and pointers.
 * Setup builds a fixture with the small TestBindings table, a test changes raw state through Feed
 * or an on-screen control, and a frame then turns the change into down, held and up answers. Those
 * edges last for one frame, so the number of frames run between a change and an assertion is part
 * of what is tested.
 */
using System.Numerics;
using Grindle.Engine.Input;

namespace Grindle.Engine.Tests.Input;

public sealed class InputTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do through their
    /// _f variable.
    /// </summary>
    private static (EngineFixture F, InputSystem In) Setup()
    {
        var f = new EngineFixture();
        var input = InputSystem.For(f.Context);
        TestBindings.Install(input);
        return (f, input);
    }

    /// <summary>Runs one frame and reports (went down, held, went up) of a query.</summary>
    private static (bool Down, bool Held, bool Up) Frame(EngineFixture f, Func<(bool, bool, bool)> read)
    {
        // The query has to run after the frame; read earlier, it would still give the previous
        // frame's answer.
        f.Frames(1);
        return read();
    }

    [Fact]
    public void A_key_goes_down_once_stays_held_and_goes_up_once()
    {
        var (f, input) = Setup();
        using var _f = f;
        (bool, bool, bool) W() => (input.GetKeyDown(Key.W), input.GetKey(Key.W), input.GetKeyUp(Key.W));
        // The four frames read in turn: pressed, still held, released, idle.
        input.Feed.SetKey(Key.W, true);
        Assert.Equal((true, true, false), Frame(f, W));
        Assert.Equal((false, true, false), Frame(f, W));
        input.Feed.SetKey(Key.W, false);
        Assert.Equal((false, false, true), Frame(f, W));
        Assert.Equal((false, false, false), Frame(f, W));
    }

    [Fact]
    public void A_tap_between_frames_is_not_lost()
    {
        var (f, input) = Setup();
        using var _f = f;
        (bool, bool, bool) Space() => (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space));
        // Press and release both arrive before the frame, so they are spread over two: down and
        // held in the first, up in the second.
        input.Feed.TapKey(Key.Space);
        Assert.Equal((true, true, false), Frame(f, Space));
        Assert.True(input.AnyKeyDown);
        Assert.Equal((false, false, true), Frame(f, Space));
        Assert.Equal(32, (int)Key.Space); // the key code scene settings store
    }

    /// <summary>
    /// The on-screen row sets the action by name and involves no key. Q is not bound to Pause, so
    /// its row expects false throughout, including no release edge at the end.
    /// </summary>
    public static TheoryData<string, Action<InputSystem>, bool> ButtonCases => new()
    {
        { "bound key", i => i.Feed.SetKey(Key.Escape, true), true },
        { "on-screen press", i => i.SetButton(TestBindings.Pause, true), true },
        { "other key", i => i.Feed.SetKey(Key.Q, true), false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Virtual_buttons_are_pressed_by_their_keys_or_on_screen(string label, Action<InputSystem> press, bool expected)
    {
        _ = label;
        var (f, input) = Setup();
        using var _f = f;
        (bool, bool, bool) Pause() => (input.GetButtonDown("Pause"), input.GetButton("Pause"), input.GetButtonUp("Pause"));
        press(input);
        Assert.Equal((expected, expected, false), Frame(f, Pause));
        Assert.Equal((false, expected, false), Frame(f, Pause));
        // This must let go of keys and on-screen buttons alike, as both pressed rows expect the up
        // edge on the next frame.
        input.ReleaseAll();
        Assert.Equal((false, false, expected), Frame(f, Pause));
    }

    [Fact]
    public void An_on_screen_tap_lasts_one_frame()
    {
        var (f, input) = Setup();
        using var _f = f;
        input.TapButton("PickDrop");
        f.Frames(1);
        Assert.True(input.GetButtonDown("PickDrop"));
        f.Frames(1);
        Assert.True(input.GetButtonUp("PickDrop"));
        // An unknown name reads as not pressed instead of throwing.
        Assert.False(input.GetButton("NoSuchButton"));
    }

    [Fact]
    public void Mouse_bindings_and_look_act_only_while_the_cursor_is_locked()
    {
        var (f, input) = Setup();
        using var _f = f;
        input.Feed.SetMouseButton(MouseButton.Left, true);
        input.Feed.AddMouseDelta(new Vector2(10, 4));
        f.Frames(1);
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetButton(TestBindings.Clean)); // a free cursor clicks on-screen controls
        Assert.Equal(Vector2.Zero, input.Look);
        Assert.Equal(new Vector2(10, 4), input.MouseDelta);

        int version = input.CursorVersion;
        // The full name is needed because Input alone would mean this test's own namespace. The
        // static call must reach the same system the fixture made, as the next assertions show.
        Grindle.Engine.Input.Input.SetCursorLocked(true);
        Assert.Equal(CursorLockMode.Locked, input.CursorLockState);
        Assert.False(input.CursorVisible);
        Assert.NotEqual(version, input.CursorVersion);
        input.Feed.AddMouseDelta(new Vector2(3, -2));
        f.Frames(1);
        // The press that began on the free cursor stays the UI's until it is let go; the next one cleans.
        Assert.False(input.GetButton(TestBindings.Clean));
        // Just the movement made under the lock counts; the (10, 4) from the free cursor is not
        // carried over.
        Assert.Equal(new Vector2(3, -2), input.Look);
        input.Feed.SetMouseButton(MouseButton.Left, false);
        f.Frames(1);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        Assert.True(input.GetButtonDown(TestBindings.Clean));
        f.Frames(1);
        Assert.Equal(Vector2.Zero, input.Look); // deltas do not repeat
    }

    [Fact]
    public void Movement_combines_keys_and_the_stick_and_never_exceeds_one()
    {
        var (f, input) = Setup();
        using var _f = f;
        input.Feed.SetKey(Key.W, true);
        input.Feed.SetKey(Key.D, true);
        f.Frames(1);
        // W and D together would give (1, 1), of length 1.41, so the result is scaled back to 1.
        Assert.Equal(1f, input.Move.Length(), 4);
        Assert.True(input.Move.X > 0 && input.Move.Y > 0);
        // The keys are let go first so that the stick acts alone. Its length of 0.5 is below one
        // and must stay unscaled.
        input.Feed.SetKey(Key.W, false);
        input.Feed.SetKey(Key.D, false);
        input.SetVirtualMove(new Vector2(0, -0.5f));
        f.Frames(1);
        Assert.Equal(new Vector2(0, -0.5f), input.Move);
    }

    [Fact]
    public void Touches_and_the_mouse_are_pointers_with_ids_and_edges()
    {
        var (f, input) = Setup();
        using var _f = f;
        input.Feed.SetTouch(3, new Vector2(100, 200), true);
        f.Frames(1);
        Assert.Equal(1, input.TouchCount);
        // The mouse holds index 0, so the first touch is at index 1, whatever its own id.
        var touch = input.Pointers[1];
        Assert.Equal((3, new Vector2(100, 200), true, true, false), (touch.Id, touch.Position, touch.Held, touch.WentDown, touch.WentUp));
        Assert.Equal(InputSystem.MousePointerId, input.Pointers[0].Id);
        Assert.True(input.PrimaryPointerHeld);

        f.Frames(1);
        Assert.False(input.Pointers[1].WentDown);
        // A lifted touch stays listed for one frame to show WentUp, and is gone on the frame
        // after.
        input.Feed.SetTouch(3, new Vector2(110, 200), false);
        f.Frames(1);
        Assert.True(input.Pointers[1].WentUp);
        Assert.False(input.PrimaryPointerHeld);
        f.Frames(1);
        Assert.Equal(0, input.TouchCount);

        // The cursor is not locked here: as a pointer, the mouse works without the lock that its
        // bindings need.
        input.Feed.MoveMouseTo(new Vector2(40, 50));
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        Assert.Equal((new Vector2(40, 50), true, true), (input.Pointers[0].Position, input.Pointers[0].Held, input.Pointers[0].WentDown));
        Assert.True(input.PrimaryPointerHeld);
    }
}
