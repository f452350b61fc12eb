/*
 * Covers the default bindings: how they are rebound, how they are reset, and how keyboard, mouse
 * and gamepad input reaches the named actions. The rebind table works on a bare InputBindings,
 * since conflicts are settled there without a frame. The other tests write raw input to the Feed
 * of a fixture's InputSystem and run a frame before they query an action, because the queries
 * answer from the state taken at the last frame.
 */
using System.Numerics;
using Grindle.Engine.Input;

namespace Grindle.Engine.Tests.Input;

public sealed class BindingsTests
{
    /// <summary>
    /// Each row returns the success flag together with the conflicting action. That action is null
    /// both when the rebind succeeds and when Key.None is refused, so the flag has to be checked as
    /// well.
    /// </summary>
    public static TheoryData<string, Func<InputBindings, (bool Ok, string? Conflict)>, bool, string?> Rebinds => new()
    {
        { "free key", b => (b.TryRebind(InputBindings.Jump, Key.J, out var c), c), true, null },
        { "key of another action", b => (b.TryRebind(InputBindings.Jump, Key.E, out var c), c), false, InputBindings.PickDrop },
        { "second key of another action", b => (b.TryRebind(InputBindings.Sell, Key.UpArrow, out var c), c), false, InputBindings.MoveForward },
        { "its own key", b => (b.TryRebind(InputBindings.PickDrop, Key.E, out var c), c), true, null },
        { "mouse of another action", b => (b.TryRebind(InputBindings.Jump, MouseButton.Left, out var c), c), false, InputBindings.Clean },
        { "free mouse button", b => (b.TryRebind(InputBindings.Jump, MouseButton.Right, out var c), c), true, null },
        { "no key", b => (b.TryRebind(InputBindings.Jump, Key.None, out var c), c), false, null },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_onto_an_input_another_action_uses_is_refused(string label, Func<InputBindings, (bool Ok, string? Conflict)> rebind, bool ok, string? conflict)
    {
        // The label just names the case in the test report.
        _ = label;
        var b = InputBindings.CreateDefault();
        // Actions are sorted so that a change in their listing order alone cannot make two
        // snapshots differ.
        string Snapshot() => string.Join(";", b.Buttons.Order().Select(a => a + "=" + string.Join(",", b.KeysOf(a)) + "/" + string.Join(",", b.MouseButtonsOf(a))));
        string before = Snapshot();
        Assert.Equal((ok, conflict), rebind(b));
        // A refused rebind leaves every action as it was; no input is ever on two actions.
        if (!ok) Assert.Equal(before, Snapshot());
        // The K and M prefixes keep a key and a mouse button that print alike from counting as a
        // duplicate.
        var all = b.Buttons.SelectMany(a => b.KeysOf(a).Select(k => "K" + k).Concat(b.MouseButtonsOf(a).Select(m => "M" + m))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_reset_brings_the_defaults_back()
    {
        using var f = new EngineFixture();
        var input = InputSystem.For(f.Context);
        Assert.True(input.Bindings.TryRebind(InputBindings.Jump, Key.J, out _));
        // Space is the default key for Jump; after the rebind, holding it must do nothing.
        input.Feed.SetKey(Key.Space, true);
        f.Frames(1);
        Assert.False(input.GetButton(InputBindings.Jump));
        input.Feed.SetKey(Key.J, true);
        f.Frames(1);
        Assert.True(input.GetButton(InputBindings.Jump));

        input.Bindings.ResetToDefaults();
        // Space and J are both still held here. Letting them go and running a frame makes the
        // Space press below a new one under the restored defaults.
        input.Feed.ReleaseAll();
        f.Frames(1);
        input.Feed.SetKey(Key.Space, true);
        f.Frames(1);
        Assert.True(input.GetButton(InputBindings.Jump));
        // The whole list is compared, so a J left beside Space would fail.
        Assert.Equal(new[] { Key.Space }, input.Bindings.KeysOf(InputBindings.Jump));
    }

    [Fact]
    public void A_click_that_began_on_a_free_cursor_never_counts_as_a_bound_mouse_press()
    {
        using var f = new EngineFixture();
        var input = InputSystem.For(f.Context);
        input.CursorLockState = CursorLockMode.None;
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        input.CursorLockState = CursorLockMode.Locked; // that click took the view back
        f.Frames(2);
        Assert.False(input.GetButton(InputBindings.Clean));
        // The release needs its own frame, so that the next press is a separate one that begins
        // while the cursor is locked.
        input.Feed.SetMouseButton(MouseButton.Left, false);
        f.Frames(1);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        Assert.True(input.GetButtonDown(InputBindings.Clean));
    }

    /// <summary>
    /// Each row feeds one pad input and checks the outcome one frame later, under the default
    /// bindings. The resting stick has a length of about 0.18, which must read as exactly zero
    /// rather than as a slow walk. Look.Y is negative for up, the opposite sign to the stick. The
    /// tap is queried with GetButtonDown because press and release both come before the frame.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>, Func<InputSystem, bool>> PadCases => new()
    {
        { "south picks and drops", p => p.SetGamepadButton(GamepadButton.South, true), i => i.GetButton(InputBindings.PickDrop) },
        { "west switches the mode", p => p.SetGamepadButton(GamepadButton.West, true), i => i.GetButton(InputBindings.Mode) },
        { "east sells", p => p.SetGamepadButton(GamepadButton.East, true), i => i.GetButton(InputBindings.Sell) },
        { "north opens the shop", p => p.SetGamepadButton(GamepadButton.North, true), i => i.GetButton(InputBindings.Shop) },
        { "right trigger cleans", p => p.SetGamepadButton(GamepadButton.RightTrigger, true), i => i.GetButton(InputBindings.Clean) },
        { "left trigger cleans", p => p.SetGamepadButton(GamepadButton.LeftTrigger, true), i => i.GetButton(InputBindings.Clean) },
        { "start pauses", p => p.SetGamepadButton(GamepadButton.Start, true), i => i.GetButton(InputBindings.Pause) },
        { "a tap between frames still presses", p => p.TapGamepadButton(GamepadButton.South), i => i.GetButtonDown(InputBindings.PickDrop) },
        { "left stick walks", p => p.LeftStick = new Vector2(0f, 1f), i => i.Move.Y > 0.99f },
        { "a resting stick does not walk", p => p.LeftStick = new Vector2(0.1f, -0.15f), i => i.Move == Vector2.Zero },
        { "right stick up looks up", p => p.RightStick = new Vector2(0f, 1f), i => i.Look.Y < 0f && i.Look.X == 0f },
        { "the pad becomes the hinted device", p => p.SetGamepadButton(GamepadButton.South, true), i => i.LastInputWasGamepad },
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void The_gamepad_walks_looks_and_presses_the_actions(string label, Action<InputFeed> press, Func<InputSystem, bool> check)
    {
        _ = label;
        using var f = new EngineFixture();
        var input = InputSystem.For(f.Context);
        press(input.Feed);
        f.Frames(1);
        Assert.True(check(input));
    }
}
