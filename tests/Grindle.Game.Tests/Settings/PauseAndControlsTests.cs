/*
 * Drives pausing and key rebinding through a running GameFixture: each test feeds window events or
 * input, advances frames, then reads the resulting state. The Controls helper builds a bare
 * ControlsScreen scene for the rebinding tests, while the pause test builds its own canvas. A
 * capture starts with a call on the screen, is answered by fed input on later frames, and ends in
 * the live bindings, the labels and the text kept in Prefs. The codec tests need no scene; they
 * apply intact, shortened and damaged texts to fresh default bindings.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Settings;
using Grindle.Startup;

namespace Grindle.Game.Tests.Settings;

public sealed class PauseAndControlsTests
{
    /// <summary>
    /// The two notifications have opposite senses: focus false and pause true both mean that the
    /// window is lost, so one theory can expect the same result from both rows.
    /// </summary>
    public static TheoryData<string, Action<EngineContext>> WindowLosses => new()
    {
        { "focus lost", c => c.NotifyApplicationFocus(false) },
        { "minimised", c => c.NotifyApplicationPause(true) },
    };

    [Theory]
    [MemberData(nameof(WindowLosses))]
    public void Losing_the_window_pauses_frees_the_cursor_and_only_the_player_resumes(string label, Action<EngineContext> lose)
    {
        _ = label;
        CanvasHandler? handler = null;
        using var f = new GameFixture(scene =>
        {
            var canvas = scene.CreateNode("Front End");
            handler = canvas.AddComponent<CanvasHandler>();
            handler.pausePanel = new Node("Pause Panel", canvas);
            handler.pausePanel.SetActive(false);
        });
        // The cursor starts locked, so finding it unlocked later proves that the pause freed it.
        Input.SetCursorLocked(true);
        f.Frames(2);

        lose(f.Context);
        f.Frames(1);
        Assert.True(handler!.IsPaused);
        // A time scale of 0 stops scaled game time, yet frames still run and read input; the
        // Escape tap below depends on that.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(CursorLockMode.None, Input.CursorLockState);

        // Coming back does not resume by itself.
        f.Context.NotifyApplicationFocus(true);
        // Both return signals are sent whichever loss the row used, so neither may resume the
        // game; 30 frames leave room for a delayed resume to show.
        f.Context.NotifyApplicationPause(false);
        f.Frames(30);
        Assert.True(handler.IsPaused);

        InputSystem.For(f.Context).Feed.TapKey(Key.Escape);
        f.Frames(1);
        Assert.False(handler.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Returns a fixture that is still open, so the caller owns it and must dispose it. The screen
    /// variable is filled by the scene callback while the fixture is being built, which is why it
    /// can be returned as non-null.
    /// </summary>
    private static (GameFixture F, ControlsScreen Screen) Controls()
    {
        ControlsScreen? screen = null;
        var f = new GameFixture(scene =>
        {
            var root = scene.CreateNode("Controls");
            screen = root.AddComponent<ControlsScreen>();
            screen.messageText = new Node("Message", root).AddComponent<Label>();
            // The three lists are filled in step, so index i means the same action in actions,
            // bindingTexts and padTexts. Tests find a label by the action's position in
            // GameBindings.Rebindable, which works only while this order is kept.
            foreach (var action in GameBindings.Rebindable)
            {
                screen.actions.Add(action);
                screen.bindingTexts.Add(new Node(action, root).AddComponent<Label>());
                screen.padTexts.Add(new Node(action + " Pad", root).AddComponent<Label>());
            }
        });
        f.Frames(1);
        return (f, screen!);
    }

    [Fact]
    public void The_controls_screen_refuses_a_taken_key_says_who_has_it_and_stores_a_good_one()
    {
        var (f, screen) = Controls();
        // Here the underscore is a real variable, not a discard, so the fixture is disposed when
        // the test ends.
        using var _ = f;
        var input = InputSystem.For(f.Context);

        screen.BeginRebind(GameBindings.Jump);
        // E belongs to Pick / Drop by default, so this answer must be refused and Jump must keep
        // Space.
        input.Feed.TapKey(Key.E);
        f.Frames(2);
        Assert.Equal("E is already used by Pick / Drop; choose another.", screen.messageText!.Text);
        Assert.Equal(new[] { Key.Space }, input.Bindings.KeysOf(GameBindings.Jump));
        // A refusal also ends the capture, so the next attempt has to call BeginRebind again.
        Assert.Null(screen.Capturing);

        screen.BeginRebind(GameBindings.Jump);
        input.Feed.TapKey(Key.J);
        f.Frames(2);
        Assert.Equal(new[] { Key.J }, input.Bindings.KeysOf(GameBindings.Jump));
        int jump = Array.IndexOf(GameBindings.Rebindable, GameBindings.Jump);
        Assert.Equal("J", screen.bindingTexts[jump].Text);

        // The stored set comes back on the next launch.
        var fresh = GameBindings.CreateDefault();
        // The stored text is applied to a separate default set in which Jump is still Space, so J
        // can only have come from Prefs.
        Assert.True(BindingsCodec.TryApply(Grindle.Engine.Storage.Prefs.GetString(SettingsKeys.Bindings), fresh));
        Assert.Equal(new[] { Key.J }, fresh.KeysOf(GameBindings.Jump));
    }

    [Fact]
    public void The_click_that_opens_a_rebind_is_not_taken_as_the_new_binding()
    {
        var (f, screen) = Controls();
        using var _ = f;
        var input = InputSystem.For(f.Context);
        // The button goes down a frame before the rebind begins and stays down, as it does when a
        // click on a screen button opens the capture.
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        screen.BeginRebind(GameBindings.Sell);
        f.Frames(2);
        // Still capturing after two frames with the button held: a press that began before the
        // capture does not count as an answer.
        Assert.Equal(GameBindings.Sell, screen.Capturing);
        input.Feed.SetMouseButton(MouseButton.Left, false);
        f.Frames(1);
        // Escape cancels the capture instead of being bound, so Sell keeps F.
        input.Feed.TapKey(Key.Escape);
        f.Frames(1);
        Assert.Null(screen.Capturing);
        Assert.Equal(new[] { Key.F }, input.Bindings.KeysOf(GameBindings.Sell));
    }

    /// <summary>
    /// The encoded form separates actions with semicolons and an action's inputs with commas, K:
    /// marking a key and P: a pad button. The damaged rows are cut from the default encoding by
    /// exact text, so a changed default can leave a Replace without a match and the row undamaged.
    /// In the last row Jump takes South while Pick / Drop names no pad button; Pick / Drop then
    /// keeps its default South, and the clash must still be found.
    /// </summary>
    public static TheoryData<string, string> BadBindings => new()
    {
        { "garbage", "hello" },
        { "unknown key", "MoveForward=K:Banana" },
        { "one key on two actions", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace("Jump=K:Space", "Jump=K:E", StringComparison.Ordinal) },
        { "an action left out", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace(";Tool3=K:Alpha3", "", StringComparison.Ordinal) },
        { "an action without input", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace("Jump=K:Space", "Jump=", StringComparison.Ordinal) },
        { "one pad button on two actions", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace("P:RightShoulder", "P:South", StringComparison.Ordinal) },
        { "unknown pad button", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace("P:RightShoulder", "P:Paddle", StringComparison.Ordinal) },
        { "a stored pad button that an action left at its default still has", BindingsCodec.Encode(GameBindings.CreateDefault()).Replace("Jump=K:Space,P:RightShoulder", "Jump=K:Space,P:South", StringComparison.Ordinal).Replace("PickDrop=K:E,P:South", "PickDrop=K:E", StringComparison.Ordinal) },
    };

    [Fact]
    public void A_text_stored_before_pad_buttons_could_be_rebound_keeps_the_default_pad()
    {
        var b = GameBindings.CreateDefault();
        Assert.True(b.TryRebind(GameBindings.Jump, Key.J, out _));
        // Drops each pad input but keeps the keys: "Jump=K:J,P:RightShoulder" becomes "Jump=K:J".
        // Missing pad inputs are accepted, unlike an action with no input at all.
        string keysOnly = string.Join(";", BindingsCodec.Encode(b).Split(';').Select(e => string.Join(",", e.Split(',').Where(i => !i.Contains("P:", StringComparison.Ordinal)))));
        var fresh = GameBindings.CreateDefault();
        Assert.True(BindingsCodec.TryApply(keysOnly, fresh));
        Assert.Equal(new[] { Key.J }, fresh.KeysOf(GameBindings.Jump));
        Assert.Equal(new[] { GamepadButton.RightShoulder }, fresh.PadButtonsOf(GameBindings.Jump));
    }

    [Fact]
    public void A_pad_button_is_rebound_like_a_key_shown_on_the_screen_and_stored()
    {
        var (f, screen) = Controls();
        using var _ = f;
        var input = InputSystem.For(f.Context);
        int jump = Array.IndexOf(GameBindings.Rebindable, GameBindings.Jump);

        screen.BeginPadRebind(GameBindings.Jump);
        // South is shown as A and belongs to Pick / Drop, so the refusal matches the one for keys.
        input.Feed.TapGamepadButton(GamepadButton.South);
        f.Frames(2);
        Assert.Equal("A is already used by Pick / Drop; choose another.", screen.messageText!.Text);
        Assert.Equal(new[] { GamepadButton.RightShoulder }, input.Bindings.PadButtonsOf(GameBindings.Jump));

        screen.BeginPadRebind(GameBindings.Jump);
        input.Feed.TapKey(Key.J); // a key does not answer a pad capture
        f.Frames(2);
        Assert.True(screen.CapturingPad);
        input.Feed.TapGamepadButton(GamepadButton.LeftShoulder);
        f.Frames(2);
        Assert.Equal(new[] { GamepadButton.LeftShoulder }, input.Bindings.PadButtonsOf(GameBindings.Jump));
        // Key and pad bindings are separate: the pad change leaves Space in place, which also
        // shows that the J tapped during the capture was not taken.
        Assert.Equal(new[] { Key.Space }, input.Bindings.KeysOf(GameBindings.Jump));
        Assert.Equal("LB", screen.padTexts[jump].Text);

        // Holding the new button and asking for the action proves that the live input uses the
        // binding, not just that the screen shows it.
        input.Feed.SetGamepadButton(GamepadButton.LeftShoulder, true);
        f.Frames(1);
        Assert.True(input.GetButton(GameBindings.Jump));

        var fresh = GameBindings.CreateDefault();
        Assert.True(BindingsCodec.TryApply(Grindle.Engine.Storage.Prefs.GetString(SettingsKeys.Bindings), fresh));
        Assert.Equal(new[] { GamepadButton.LeftShoulder }, fresh.PadButtonsOf(GameBindings.Jump));

        // Reset takes effect at once on both bindings and labels; no frame is run before they are
        // checked.
        screen.ResetToDefaults();
        Assert.Equal(new[] { GamepadButton.RightShoulder }, input.Bindings.PadButtonsOf(GameBindings.Jump));
        Assert.Equal("RB", screen.padTexts[jump].Text);
    }

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void Damaged_stored_bindings_leave_the_defaults_whole(string label, string stored)
    {
        _ = label;
        var b = GameBindings.CreateDefault();
        // The encoding is compared before and after because a text may be partly good: TryApply
        // must check the whole of it before changing anything, or a late error would leave a mixed
        // set.
        string before = BindingsCodec.Encode(b);
        Assert.False(BindingsCodec.TryApply(stored, b));
        Assert.Equal(before, BindingsCodec.Encode(b));
    }
}
