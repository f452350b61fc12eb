/*
 * Checks the settings that ease the work of the hands: toggling CLEAN instead of holding it,
 * repeating a held press, and smoothing the look. Most tests build a small or full scene in a
 * GameFixture, change a setting, feed raw input and step frames before reading the result. The
 * repeat timing is tested on HoldRepeat alone, with the time passed in, and a separate test checks
 * that the setting reaches the components that use it.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Desktop;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.Accessibility;

public sealed class HandsTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// on the tuple's first item.
    /// </summary>
    private static (GameFixture F, CleanHoldButton Clean, InputSystem Input) CleanRig()
    {
        // Assigned inside the scene callback, so it is set only once the fixture has run that
        // callback.
        CleanHoldButton? clean = null;
        var f = new GameFixture(scene =>
        {
            var player = scene.CreateNode("Player");
            new Node("Eye", player).AddComponent<Camera>();
            player.AddComponent<FirstPersonController>();
            clean = scene.CreateNode("Clean Button").AddComponent<CleanHoldButton>();
            scene.CreateNode("Desktop").AddComponent<DesktopControls>();
        });
        f.Frames(2);
        return (f, clean!, InputSystem.For(f.Context));
    }

    /// <summary>A press of the Clean input, held for some frames and let go; then whether CLEAN still runs.</summary>
    public static TheoryData<string, bool, Action<InputFeed, bool>, bool[]> CleanPresses => new()
    {
        { "hold: runs while held", false, (p, d) => p.SetMouseButton(MouseButton.Left, d), new[] { true, false, true, false } },
        { "toggle: one press starts, the next stops", true, (p, d) => p.SetMouseButton(MouseButton.Left, d), new[] { true, true, false, false } },
        { "hold on a pad trigger runs while held", false, (p, d) => p.SetGamepadButton(GamepadButton.RightTrigger, d), new[] { true, false, true, false } },
        { "toggle on a pad trigger", true, (p, d) => p.SetGamepadButton(GamepadButton.RightTrigger, d), new[] { true, true, false, false } },
    };

    [Theory]
    [MemberData(nameof(CleanPresses))]
    public void CLEAN_holds_or_toggles_as_the_setting_says(string label, bool toggle, Action<InputFeed, bool> press, bool[] expected)
    {
        Assert.NotEmpty(label);
        var (f, clean, input) = CleanRig();
        using var _ = f;
        GameSettingsService.Current.Change(s => s.CleanToggle = toggle);
        // Two entries a round: while pressed, then after release. Toggling gives true, true,
        // false, false, because a release changes nothing and the second press is what stops it.
        var seen = new List<bool>();
        for (int round = 0; round < 2; round++)
        {
            press(input.Feed, true);
            f.Frames(8); // longer than the button's three-frame grace for a lost release
            seen.Add(clean.IsHolding);
            press(input.Feed, false);
            f.Frames(8);
            seen.Add(clean.IsHolding);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_toggled_clean_stops_when_the_cursor_is_freed()
    {
        var (f, clean, input) = CleanRig();
        using var _ = f;
        GameSettingsService.Current.Change(s => s.CleanToggle = true);
        // In toggle mode the tap leaves CLEAN running with no button down, so the stop checked at
        // the end cannot come from a release.
        input.Feed.TapMouseButton(MouseButton.Left);
        f.Frames(3);
        Assert.True(clean.IsHolding);
        Component.FindFirst<FirstPersonController>()!.lockCursor = false; // a pause or a panel took the pointer
        Input.SetCursorLocked(false);
        f.Frames(2);
        Assert.False(clean.IsHolding);
    }

    /// <summary>Frames of a held input 1/30 s apart: went down, held; and on which frames the press fires.</summary>
    public static TheoryData<string, bool, int, int[]> Holds => new()
    {
        { "no repeat: one press however long it is held", false, 60, new[] { 0 } },
        { "repeat: the press, a pause, then a steady beat", true, 40, new[] { 0, 14, 23, 32 } },
        { "repeat: a short tap is one press", true, 5, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_press_fires_once_or_repeats_as_the_setting_says(string label, bool repeat, int heldFrames, int[] fires)
    {
        Assert.NotEmpty(label);
        var r = default(HoldRepeat);
        var seen = new List<int>();
        // The 20 extra frames show that nothing fires after release. In the repeating row the
        // first repeat comes 14 frames (about 0.47 s) after the press and the others 9 frames (0.3
        // s) apart; the next would fall on frame 41, but the hold covers only frames 0 to 39.
        for (int frame = 0; frame < heldFrames + 20; frame++)
        {
            bool held = frame < heldFrames;
            if (r.Step(wentDown: frame == 0, held, repeat, now: frame / 30.0)) seen.Add(frame);
        }
        Assert.Equal(fires, seen);
        // Let go and press again: it starts over with the press itself.
        Assert.True(r.Step(wentDown: true, held: true, repeat, now: 100.0));
    }

    [Fact]
    public void The_repeat_setting_reaches_the_pick_drop_and_sell_keys_at_once()
    {
        using var f = new GameFixture(scene => Grindle.Scenes.GameplayScene.Build(scene), frameTime: 1f / 30f);
        f.Frames(2);
        var pick = Component.FindFirst<CoilDesktopKeys>(includeInactive: true)!;
        var sell = Component.FindFirst<SellDesktopKeys>(includeInactive: true)!;
        Assert.False(pick.repeatOnHold || sell.repeatOnHold);
        // No frame runs after this change, so both components must have the new value by the time
        // Change returns.
        GameSettingsService.Current.Change(s => s.RepeatOnHold = true);
        Assert.True(pick.repeatOnHold && sell.repeatOnHold);
    }

    [Theory]
    [InlineData(LookSmoothing.Off)]
    [InlineData(LookSmoothing.Low)]
    [InlineData(LookSmoothing.High)]
    public void Smoothing_spreads_a_flick_over_frames_but_turns_the_view_as_far(LookSmoothing smoothing)
    {
        FirstPersonController? player = null;
        using var f = new GameFixture(scene =>
        {
            var node = scene.CreateNode("Player");
            new Node("Eye", node).AddComponent<Camera>();
            player = node.AddComponent<FirstPersonController>();
            player.mouseSensitivity = 0.1f;
            scene.CreateNode("Settings").AddComponent<SettingsApplier>().player = player;
        }, frameTime: 1f / 60f);
        GameSettingsService.Current.Change(s => s.LookSmoothing = smoothing);
        f.Frames(2);
        var input = InputSystem.For(f.Context);
        float start = player!.Yaw;
        input.Feed.MouseDelta = new Vector2(200f, 0f); // one flick of 200 px: 20°
        f.Frames(1);
        // With the input back at zero, whatever turns the view from here on is what smoothing held
        // back from the flick.
        input.Feed.MouseDelta = Vector2.Zero;
        float first = player.Yaw - start;
        f.Frames(60);
        float total = player.Yaw - start;
        // After a further second of frames up to half a degree may still be missing, but the view
        // may not overshoot 20° by more than 0.001°.
        Assert.InRange(total, 19.5f, 20f + 1e-3f);
        // Off must turn the full 20° in the first frame; Low must stay under half of that and High
        // under a quarter.
        if (smoothing == LookSmoothing.Off) Assert.Equal(20f, first, 3);
        else Assert.True(first < (smoothing == LookSmoothing.High ? 5f : 10f), $"first frame turned {first}°");
    }
}
