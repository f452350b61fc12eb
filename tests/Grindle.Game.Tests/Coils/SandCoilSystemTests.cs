/*
 * Checks the sand coil system end to end: cleaned area becomes sand, a full gauge becomes a coil
 * in the world, and the mode button, notification bar and layer wiring follow that state. Each
 * test takes a fresh scene and fixture from Rig, acts on the system directly or through its
 * button, and steps frames wherever the result is refreshed per frame. Values that change inside
 * the call, such as SandKg or WorldCoilCount, are asserted without a frame in between. The fixture
 * owns the running game, so each test disposes it through a using declaration.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.UI;
using Grindle.Startup;
using Mode = Grindle.Coils.SandCoilSystem.ActivityMode;

namespace Grindle.Game.Tests.Coils;

public class SandCoilSystemTests
{
    /// <summary>
    /// The scene is built in the callback given to the fixture, and rig! relies on that callback
    /// having run before the constructor returns. One frame is then stepped so that tests start
    /// from a game that has already updated once. The caller must dispose F. SellMachineTests
    /// builds on CoilRig in its own fixture instead of calling this.
    /// </summary>
    internal static (GameFixture F, CoilRig Rig) Rig(int carry = 3, int tools = 1, bool dropPoint = true, Action<SandCoilSystem>? configure = null)
    {
        CoilRig? rig = null;
        var f = new GameFixture(scene => rig = CoilRig.Build(scene, carry, tools, dropPoint, configure));
        f.Frames(1);
        return (f, rig!);
    }

    private static Label ModeLabel(CoilRig rig) => rig.System.modeSwitchButton!.Node.GetComponentInChildren<Label>(true)!;

    /// <summary>
    /// With a 3 kg tool, 0.5 of area gives 0.5 kg and no coil. 2.99995 is only 0.00005 short of the
    /// bar, so it spawns one coil and the gauge reads 0 again.
    /// </summary>
    [Theory]
    [InlineData(0.0001f, 0f, 0)]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(2.99995f, 0f, 1)] // within 0.0001 kg of the 3 kg bar counts as full
    public void Cleaned_area_turns_into_sand_at_the_tool_rate(float area, float expectKg, int expectCoils)
    {
        var (f, rig) = Rig();
        using var _ = f;
        int spawned = 0;
        rig.System.OnCoilSpawned += _ => spawned++;
        rig.System.AddCleanedArea(area);
        Assert.Equal(expectKg, rig.System.SandKg, 4);
        Assert.Equal(expectCoils, spawned);
    }

    [Fact]
    public void One_call_spawns_at_most_one_coil_and_the_overflow_is_discarded()
    {
        var (f, rig) = Rig();
        using var _ = f;
        var order = new List<string>();
        rig.System.OnCoilSpawned += c => order.Add($"{c.Node.Name} {c.State} listed={rig.System.WorldCoilCount}");
        rig.System.AddSandKg(2.9f);
        // 2.9 + 5 makes 7.9 kg, enough for two 3 kg coils and a rest. Only one coil appears and
        // the gauge is back at 0, so neither the second coil nor the 1.9 kg remainder is carried
        // over.
        rig.System.AddSandKg(5f);
        Assert.Equal(0f, rig.System.SandKg);
        Assert.Equal(new[] { "SandCoil World listed=0" }, order); // raised before the flight and before it is listed
        Assert.Equal(1, rig.System.WorldCoilCount);
    }

    [Fact]
    public void A_tool_without_capacity_fills_at_a_hundredth_of_a_kilo()
    {
        var (f, rig) = Rig();
        using var _ = f;
        // A zero capacity must not make the fill test divide by zero or spawn on nothing: the bar
        // becomes 0.01 kg, which the 0.02 kg added below exceeds.
        rig.Brush.tools[0].sandCapacityKg = 0f;
        rig.System.AddSandKg(0.02f);
        Assert.Equal(1, rig.System.WorldCoilCount);
    }

    [Fact]
    public void Carry_mode_discards_cleaned_area_and_bonus_sand_and_switches_the_tool_off()
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.System.SetMode(Mode.Carry);
        Assert.False(rig.Brush.ToolActivityEnabled);
        // Both ways of adding sand are tried, since each has to respect Carry mode; the gauge
        // staying at 0 covers the two together.
        rig.System.AddCleanedArea(1f);
        rig.System.AddSandKg(1f);
        Assert.Equal(0f, rig.System.SandKg);
        rig.System.SetMode(Mode.Tool);
        Assert.True(rig.Brush.ToolActivityEnabled);
    }

    [Fact]
    public void The_mode_button_follows_its_table_and_refuses_to_leave_carry_while_holding()
    {
        var (f, rig) = Rig();
        using var _ = f;
        var button = rig.System.modeSwitchButton!;
        Assert.False(button.Node.ActiveSelf); // nothing held, nothing in the world, TOOL
        // A coil in the world is enough to show the button even though nothing is held. The label
        // names the mode a press leads to, not the current one.
        var coil = rig.SpawnLanded(f);
        Assert.True(button.Node.ActiveSelf);
        Assert.Equal("CARRY", ModeLabel(rig).Text);

        button.Press();
        f.Frames(1);
        Assert.Equal(Mode.Carry, rig.System.Mode);
        Assert.Equal("TOOL", ModeLabel(rig).Text);
        Assert.True(button.Interactable);

        // Once a coil is held, the label and the interactable flag need one frame to catch up,
        // while ToggleMode below refuses at once and leaves the mode at Carry.
        rig.System.TryPick(coil);
        f.Frames(1);
        Assert.Equal("THROW FIRST", ModeLabel(rig).Text);
        Assert.False(button.Interactable);
        rig.System.ToggleMode();
        Assert.Equal(Mode.Carry, rig.System.Mode);
        Assert.Equal("You need to throw first", rig.NotificationBar.GetComponentInChildren<Label>(true)!.Text);
        Assert.True(rig.NotificationBar.ActiveSelf);
        f.Frames(125); // 2.2 s at 60 fps is 132 frames
        Assert.True(rig.NotificationBar.ActiveSelf);
        // 125 + 10 = 135 frames, just past the 132 at which the message runs out.
        f.Frames(10);
        Assert.False(rig.NotificationBar.ActiveSelf);
    }

    [Fact]
    public void The_tool_button_pulses_while_carrying_nothing_over_cleanable_ground_and_rests_otherwise()
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.System.SetMode(Mode.Carry);
        rig.System.SetMode(Mode.Tool); // the tool is back and aiming at mud
        rig.System.SetMode(Mode.Carry);
        f.Frames(1);
        var node = rig.System.modeSwitchButton!.Node;
        // The brush still aims while its activity is off, so the hint can read it.
        Assert.True(rig.Brush.AimOnCleanableGround);
        Assert.True(rig.System.IsToolModeHintRunning);
        // The start values lie outside the pulse range, so the first sampled frame replaces both.
        // Sixty frames are one second, long enough to catch a peak and a trough.
        float max = 0f, min = 9f;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            max = MathF.Max(max, node.LocalScale.X);
            min = MathF.Min(min, node.LocalScale.X);
        }
        // Frames sample the pulse at discrete moments and may miss its exact peak of 1.12, hence
        // the looser lower bound here and the looser upper bound for the minimum.
        Assert.InRange(max, 1.1f, 1.12f + 1e-4f);
        Assert.InRange(min, 1f - 1e-4f, 1.02f);

        // Looking up takes the aim off the cleanable ground. The scale must return to exactly one,
        // or the button would stay frozen at some point of its pulse.
        rig.Cleaning.Look(pitch: -10f, yaw: 0f);
        f.Frames(2);
        Assert.False(rig.System.IsToolModeHintRunning);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    /// <summary>
    /// A negative time keeps the message up until ClearBarMessage. Zero falls back to the system's
    /// own notification time, which lies between the 2 s and 3 s checked below.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void Bar_messages_last_their_time_or_until_cleared(float seconds, bool stillUpAfterThreeSeconds)
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.System.ShowBarMessage("hello", seconds);
        f.Frames(120);
        Assert.True(rig.NotificationBar.ActiveSelf); // 2 s < notificationSeconds
        f.Frames(60);
        Assert.Equal(stillUpAfterThreeSeconds, rig.NotificationBar.ActiveSelf);
        rig.System.ClearBarMessage();
        Assert.False(rig.NotificationBar.ActiveSelf);
    }

    [Fact]
    public void With_the_tutorial_lock_neither_button_shows_and_presses_do_nothing()
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.SpawnLanded(f);
        rig.System.SetTutorialPickCarryUnlocked(false);
        f.Frames(2);
        Assert.False(rig.System.modeSwitchButton!.Node.ActiveSelf);
        Assert.False(rig.PickDrop.Node.ActiveSelf);
        // The handler is called directly because the hidden button can't be pressed; the lock has
        // to hold in the handler as well as in the display.
        rig.System.OnPickDropPressed();
        Assert.Equal(0, rig.System.HeldCoilCount);
        rig.System.SetTutorialPickCarryUnlocked(true);
        f.Frames(1);
        Assert.True(rig.System.modeSwitchButton!.Node.ActiveSelf);
    }

    [Fact]
    public void An_equipped_tool_without_a_slot_shows_as_Tool_with_three_kilos()
    {
        // With no tool slots there is no name or capacity to read, yet the gauge still shows,
        // using the fallback name and a 3 kg bar.
        var (f, rig) = Rig(tools: 0);
        using var _ = f;
        var hud = rig.System.toolSandHud!;
        Assert.True(rig.TargetBar.ActiveSelf);
        Assert.Equal("TOOL", hud.toolNameText!.Text);
        Assert.Equal("0 / 3 KG", hud.amountText!.Text);
    }

    [Fact]
    public void Spawned_coils_land_ahead_on_the_ground_or_at_the_player_height_without_ground()
    {
        var (f, rig) = Rig();
        using var _ = f;
        var land = rig.System.ResolveSpawnLandPoint();
        var start = rig.System.ResolveSpawnStartPoint();
        Assert.Equal(CoilRig.Ground, land.Y, 3);
        Assert.Equal(start.Z + 1.25f, land.Z, 3);

        // With the ground collider off there is nothing to land on, so the height comes from the
        // eye position while the 1.25 m forward distance stays the same.
        Node.Find("Ground")!.GetComponent<BoxCollider>()!.Enabled = false;
        land = rig.System.ResolveSpawnLandPoint();
        Assert.Equal(rig.Cleaning.Eye.Position.Y, land.Y, 3);
        Assert.Equal(start.Z + 1.25f, land.Z, 3);
    }

    [Fact]
    public void The_wiring_holds_the_layer_rules()
    {
        var (f, rig) = Rig();
        using var _ = f;
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Player, GameLayers.SandCoil));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Tool, GameLayers.SandCoil));
        Assert.Equal(GameLayers.Player, rig.Cleaning.Hand.Layer);
        // Exactly one listener per button: a second subscription would run the handler twice per
        // press, and a mode toggle would cancel itself out.
        Assert.Equal(1, rig.PickDrop.OnClick.ListenerCount);
        Assert.Equal(1, rig.System.modeSwitchButton!.OnClick.ListenerCount);
    }
}
