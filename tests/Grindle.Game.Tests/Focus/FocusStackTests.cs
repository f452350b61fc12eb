using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.World;

namespace Grindle.Game.Tests.Focus;

public sealed class FocusStackTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture F;
        public readonly FirstPersonController Player;
        public readonly FocusStack Stack;
        public readonly List<string> Heard = new();

        public Rig(bool withPause = true)
        {
            FirstPersonController? player = null;
            F = new GameFixture(scene => player = scene.CreateNode("Player").AddComponent<FirstPersonController>());
            Player = player!;
            Stack = FocusStack.For(F.Context);
            Stack.BindPlayer(Player);
            if (withPause) Stack.PauseOpener = () => { if (!Stack.BringToTop("pause")) Push("pause", "close", FocusKind.Pause); };
            Input.SetCursorLocked(true);
            F.Frames(1);
        }

        /// <summary>Pushes an entry named <paramref name="name"/>: "close" makes Esc close it, "pause" leaves Esc to the pause.</summary>
        public void Push(string name, string escape, FocusKind kind = FocusKind.Panel)
        {
            name = string.Intern(name); // the owner is the name itself, held by reference
            Stack.Push(name, name, escape == "close" ? () => { Heard.Add("closed " + name); Stack.Remove(name); } : null, null, kind);
        }

        public void Esc()
        {
            InputSystem.For(F.Context).Feed.TapKey(Key.Escape);
            F.Frames(1);
        }

        public bool Grabbed => Input.CursorLockState == CursorLockMode.Locked;

        public void Dispose() => F.Dispose();
    }

    // Entries in the order pushed as name:escape[:kind], what one Esc does, and what is on top afterwards.
    [Theory]
    [InlineData("", true, "", "pause")]
    [InlineData("", false, "", "")]
    [InlineData("shop:close", true, "closed shop", "")]
    [InlineData("offline:pause", true, "", "pause")]
    [InlineData("offline:pause,pause:close", true, "closed pause", "offline")]
    [InlineData("tutorial:pause,shop:close", true, "closed shop", "tutorial")]
    [InlineData("shop:close,tutorial:pause", true, "", "pause")]
    [InlineData("shop:close,ad:close", true, "closed ad", "shop")]
    [InlineData("offer:pause", false, "", "offer")]
    // What opens under an open pause (a tutorial panel, the offer) goes under it; an ad goes above everything.
    [InlineData("pause:close:Pause,tutorial:pause", true, "closed pause", "tutorial")]
    [InlineData("pause:close:Pause,offer:pause,ad:close:Overlay", true, "closed ad", "pause")]
    public void Esc_goes_to_the_top_entry_closing_it_or_opening_the_pause_above_it(string entries, bool withPause, string heard, string topAfter)
    {
        using var rig = new Rig(withPause);
        foreach (var e in entries.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = e.Split(':');
            rig.Push(parts[0], parts[1], parts.Length > 2 ? Enum.Parse<FocusKind>(parts[2]) : FocusKind.Panel);
        }
        rig.Esc();
        Assert.Equal(heard, string.Join(";", rig.Heard));
        Assert.Equal(topAfter, rig.Stack.Top?.Name ?? "");
        // Nothing that was there went away except what Esc closed.
        Assert.Equal(!string.IsNullOrEmpty(topAfter), !rig.Stack.IsEmpty);
    }

    // Steps: +name pushes, -name removes, "blur" / "focus" is the window; then whether the pointer is grabbed
    // and whether the player may walk and look.
    [Theory]
    [InlineData("", true, true)]
    [InlineData("+shop", false, false)]
    [InlineData("+shop -shop", true, true)]
    [InlineData("+shop +ad -shop", false, false)]
    [InlineData("+shop +ad -ad", false, false)]
    [InlineData("+offer +ad -ad -offer", true, true)]
    [InlineData("+shop -nobody", false, false)]
    [InlineData("+shop blur -shop", false, true)]
    [InlineData("+shop blur -shop focus", true, true)]
    public void The_pointer_is_grabbed_only_when_the_stack_empties_and_the_window_has_focus(string steps, bool grabbed, bool playerFree)
    {
        using var rig = new Rig(withPause: false);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "blur") rig.F.Context.NotifyApplicationFocus(false);
            else if (step == "focus") rig.F.Context.NotifyApplicationFocus(true);
            else if (step[0] == '+') rig.Push(step[1..], "close");
            else rig.Stack.Remove(string.Intern(step[1..]));
            rig.F.Frames(2);
        }
        Assert.Equal(grabbed, rig.Grabbed);
        Assert.Equal(playerFree, rig.Player.playerCanMove);
        Assert.Equal(playerFree, rig.Player.cameraCanMove);
        if (playerFree) Assert.True(rig.Player.lockCursor);
    }

    [Fact]
    public void A_player_held_before_the_stack_puts_back_its_own_switches_not_true()
    {
        using var rig = new Rig(withPause: false);
        rig.Player.playerCanMove = false; // a scene that keeps the player from walking, looking allowed
        rig.Push("shop", "close");
        rig.F.Frames(1);
        Assert.False(rig.Player.cameraCanMove);
        rig.Stack.Remove("shop");
        rig.F.Frames(1);
        Assert.False(rig.Player.playerCanMove);
        Assert.True(rig.Player.cameraCanMove);
    }

    [Fact]
    public void An_entry_whose_owner_was_destroyed_leaves_at_the_next_frame_and_gives_the_view_back()
    {
        using var rig = new Rig(withPause: false);
        // An owner that never says goodbye (its scene went, say).
        var owner = rig.F.Scene.CreateNode("Panel").AddComponent<Label>();
        rig.Stack.Push(owner, "panel");
        rig.F.Frames(1);
        Assert.False(rig.Grabbed);
        owner.Destroy();
        rig.F.Frames(2);
        Assert.True(rig.Stack.IsEmpty);
        Assert.True(rig.Grabbed);
    }

    [Fact]
    public void A_layer_pushed_over_a_higher_layer_draws_above_it_while_it_stays_and_gets_its_order_back()
    {
        using var rig = new Rig(withPause: false);
        var popup = Canvas.CreateScreenCanvas("Popup", 302);
        var pause = Canvas.CreateScreenCanvas("Pause", 300);
        rig.Stack.Push("offline", "offline", null, popup);
        rig.Stack.Push("pause", "pause", null, pause);
        Assert.True(pause.EffectiveSortingOrder > popup.EffectiveSortingOrder);
        rig.Stack.Remove("pause");
        Assert.Equal(300, pause.SortingOrder);
    }

    // Steps: +name pushes an entry that freezes the game, ~name one that does not, -name removes it; "write0" and
    // "write1" are another owner writing the time scale, "run" an operation that sets the game running (resume,
    // an online check), "thaw" a loading screen. Then the time scale.
    [Theory]
    [InlineData("+pause", 0f)]
    [InlineData("+pause -pause", 1f)]
    [InlineData("+pause +offline -offline", 0f)]
    [InlineData("+pause +offline -offline run", 0f)]
    [InlineData("+offline +pause -pause run", 0f)]
    [InlineData("+offline +pause -pause -offline", 1f)]
    [InlineData("~shop", 1f)]
    [InlineData("~shop write0 -shop", 0f)]
    [InlineData("+pause write1", 1f)]
    [InlineData("+pause write1 +offline", 0f)]
    [InlineData("write0 run", 1f)]
    [InlineData("~pause +pause", 0f)]
    [InlineData("~pause +pause -pause", 1f)]
    [InlineData("+pause thaw", 1f)]
    [InlineData("+pause thaw +offline", 0f)]
    [InlineData("+pause thaw +offline -offline", 1f)]
    public void Freezing_entries_hold_the_time_scale_at_zero_while_any_stays(string steps, float timeScale)
    {
        using var rig = new Rig(withPause: false);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string name = string.Intern(step[1..]);
            switch (step)
            {
                case "write0": Time.TimeScale = 0f; break;
                case "write1": Time.TimeScale = 1f; break;
                case "run": rig.Stack.ApplyTime(); break;
                case "thaw": rig.Stack.ThawAll(); break;
                default:
                    if (step[0] == '-') rig.Stack.Remove(name);
                    else rig.Stack.Push(name, name, null, null, FocusKind.Panel, freezes: step[0] == '+');
                    break;
            }
            rig.F.Frames(1);
        }
        Assert.Equal(timeScale, Time.TimeScale);
    }

    [Fact]
    public void A_freezing_entry_whose_owner_died_lets_the_game_run_and_grabs_the_pointer_again()
    {
        using var rig = new Rig(withPause: false);
        var owner = rig.F.Scene.CreateNode("Pause Panel").AddComponent<Label>();
        rig.Stack.Push(owner, "pause", null, null, FocusKind.Pause, freezes: true);
        rig.F.Frames(1);
        Assert.Equal((0f, false), (Time.TimeScale, rig.Grabbed));
        owner.Destroy();
        rig.F.Frames(2);
        Assert.Equal((1f, true), (Time.TimeScale, rig.Grabbed));
    }
}
