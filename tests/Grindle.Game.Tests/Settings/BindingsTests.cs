/*
 * Checks how inputs map to the game's actions, on keyboard, mouse and gamepad. The rebind cases
 * work on a bare default set and need no engine, while the other tests put raw input into the feed
 * of a running fixture, step a frame and read the action back. The rule under test throughout the
 * rebind cases is that one input belongs to at most one action, and that a refused rebind changes
 * nothing.
 */
using System.Numerics;
using Grindle.Engine.Input;
using Grindle.Startup;

namespace Grindle.Game.Tests.Settings;

public sealed class BindingsTests
{
    /// <summary>
    /// Tuple parts are evaluated left to right, so the out value is set by TryRebind before it is
    /// read as the conflict. The last two columns are the expected result and the action that
    /// already holds the input. Key.None is refused with no conflict, as no action owns it, and an
    /// action may be given the key it already has.
    /// </summary>
    public static TheoryData<string, Func<InputBindings, (bool Ok, string? Conflict)>, bool, string?> Rebinds => new()
    {
        { "free key", b => (b.TryRebind(GameBindings.Jump, Key.J, out var c), c), true, null },
        { "key of another action", b => (b.TryRebind(GameBindings.Jump, Key.E, out var c), c), false, GameBindings.PickDrop },
        { "second key of another action", b => (b.TryRebind(GameBindings.Sell, Key.UpArrow, out var c), c), false, GameBindings.MoveForward },
        { "its own key", b => (b.TryRebind(GameBindings.PickDrop, Key.E, out var c), c), true, null },
        { "mouse of another action", b => (b.TryRebind(GameBindings.Jump, MouseButton.Left, out var c), c), false, GameBindings.Clean },
        { "free mouse button", b => (b.TryRebind(GameBindings.Jump, MouseButton.Right, out var c), c), true, null },
        { "no key", b => (b.TryRebind(GameBindings.Jump, Key.None, out var c), c), false, null },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_onto_an_input_another_action_uses_is_refused(string label, Func<InputBindings, (bool Ok, string? Conflict)> rebind, bool ok, string? conflict)
    {
        _ = label;
        var b = GameBindings.CreateDefault();
        // Writes each action as name=keys/mouse buttons, sorted by action name, so two snapshots
        // are equal only if every action kept its inputs in the same order.
        string Snapshot() => string.Join(";", b.Buttons.Order().Select(a => a + "=" + string.Join(",", b.KeysOf(a)) + "/" + string.Join(",", b.MouseButtonsOf(a))));
        string before = Snapshot();
        Assert.Equal((ok, conflict), rebind(b));
        // A refused rebind leaves every action as it was; no input is ever on two actions.
        if (!ok) Assert.Equal(before, Snapshot());
        // The K and M prefixes keep a key and a mouse button with the same name apart. An input
        // held by two actions would appear twice here and make the distinct count smaller.
        var all = b.Buttons.SelectMany(a => b.KeysOf(a).Select(k => "K" + k).Concat(b.MouseButtonsOf(a).Select(m => "M" + m))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_reset_brings_the_defaults_back()
    {
        using var f = new GameFixture();
        var input = InputSystem.For(f.Context);
        Assert.True(input.Bindings.TryRebind(GameBindings.Jump, Key.J, out _));
        input.Feed.SetKey(Key.Space, true);
        f.Frames(1);
        // The new key replaces the old one rather than joining it, so Space must do nothing now.
        Assert.False(input.GetButton(GameBindings.Jump));
        input.Feed.SetKey(Key.J, true);
        f.Frames(1);
        Assert.True(input.GetButton(GameBindings.Jump));

        GameBindings.ResetToDefaults(input.Bindings);
        // Space and J are both still held from above. Letting go and stepping a frame makes the
        // next press of Space the sole cause of the result.
        input.Feed.ReleaseAll();
        f.Frames(1);
        input.Feed.SetKey(Key.Space, true);
        f.Frames(1);
        Assert.True(input.GetButton(GameBindings.Jump));
        Assert.Equal(new[] { Key.Space }, input.Bindings.KeysOf(GameBindings.Jump));
    }

    /// <summary>
    /// Each row gives an input and what must hold one frame later. The tap row checks
    /// GetButtonDown, since the button is already up again when the frame runs. The resting stick
    /// is about 0.18 from its centre and must give exactly zero, not merely a small move.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>, Func<InputSystem, bool>> PadCases => new()
    {
        { "south picks and drops", p => p.SetGamepadButton(GamepadButton.South, true), i => i.GetButton(GameBindings.PickDrop) },
        { "west switches the mode", p => p.SetGamepadButton(GamepadButton.West, true), i => i.GetButton(GameBindings.Mode) },
        { "east sells", p => p.SetGamepadButton(GamepadButton.East, true), i => i.GetButton(GameBindings.Sell) },
        { "north opens the shop", p => p.SetGamepadButton(GamepadButton.North, true), i => i.GetButton(GameBindings.Shop) },
        { "right trigger cleans", p => p.SetGamepadButton(GamepadButton.RightTrigger, true), i => i.GetButton(GameBindings.Clean) },
        { "left trigger cleans", p => p.SetGamepadButton(GamepadButton.LeftTrigger, true), i => i.GetButton(GameBindings.Clean) },
        { "start pauses", p => p.SetGamepadButton(GamepadButton.Start, true), i => i.GetButton(GameBindings.Pause) },
        { "a tap between frames still presses", p => p.TapGamepadButton(GamepadButton.South), i => i.GetButtonDown(GameBindings.PickDrop) },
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
        using var f = new GameFixture();
        var input = InputSystem.For(f.Context);
        press(input.Feed);
        // The feed only queues raw input; the frame turns it into the state that the check reads.
        f.Frames(1);
        Assert.True(check(input));
    }
}
