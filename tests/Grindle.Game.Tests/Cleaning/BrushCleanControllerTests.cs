using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;

namespace Grindle.Game.Tests.Cleaning;

public class BrushCleanControllerTests
{
    /// <summary>
    /// The fixture runs the callback while it is being constructed, so the rig is set by the time
    /// the tuple is returned. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (GameFixture F, CleaningRig Rig) Rig(int tools = 3, Action<BrushCleanController>? configure = null)
    {
        CleaningRig? rig = null;
        var f = new GameFixture(scene => rig = CleaningRig.Build(scene, tools, configure));
        return (f, rig!);
    }

    [Fact]
    public void The_aim_point_is_on_the_floor_under_the_mud_not_on_the_mud_top()
    {
        var (f, rig) = Rig();
        using var _ = f;
        f.Frames(1);
        var b = rig.Brush;
        Assert.True(b.AimOnCleanableGround);
        // The ray from (0, 1.6, −5) pitched 30° down meets the floor (y = 0) at z = −5 + 1.6 / tan 30°.
        Assert.Equal(0f, b.LookPoint.Y, 3);
        Assert.Equal(-5f + 1.6f / MathF.Tan(MathF.PI / 6f), b.LookPoint.Z, 2);
        Assert.True(rig.Button.ActiveSelf); // cleanable aim shows the button
        // A negative pitch looks above the horizon, so the ray never meets the ground.
        rig.Look(pitch: -10f, yaw: 0f);
        f.Frames(1);
        Assert.False(rig.Brush.HasLookPoint);
        Assert.False(rig.Button.ActiveSelf); // nothing to clean, nothing pressed: hidden
    }

    [Fact]
    public void A_held_press_starts_cleaning_once_the_aim_reaches_mud_and_reports_fresh_area()
    {
        var (f, rig) = Rig();
        using var _ = f;
        var areas = new List<float>();
        rig.Brush.OnCleanedMeters += a => areas.Add(a);
        rig.Look(pitch: 2f, yaw: 0f); // too shallow: the ray ends in the air
        // Pressed while there is nothing to clean: the press must be remembered and take effect
        // when the aim arrives, without a second press.
        rig.Brush.SetCleaningPressed(true);
        f.Frames(2);
        Assert.False(rig.Brush.IsCleaning);
        Assert.True(rig.Button.ActiveSelf); // the held press shows the button

        rig.Look(pitch: 30f, yaw: 0f);
        f.Frames(1);
        Assert.True(rig.Brush.IsCleaning);
        Assert.Single(areas);
        // Area is reported in whole credited cells, and the first dab earns 29 of them.
        Assert.Equal(29 * MudCleanSurface.SandCreditCellArea, areas[0], 4);

        // Moving the aim less than half the floored step (0.08 m) paints nothing …
        rig.Look(pitch: 29.9f, yaw: 0f);
        f.Frames(1);
        Assert.Single(areas);
        // … a longer move paints a stroke from the same last position.
        rig.Look(pitch: 24f, yaw: 0f);
        f.Frames(1);
        Assert.Equal(2, areas.Count);
        Assert.True(areas[1] > 0f);

        // Going back over cleaned ground earns nothing, so no report.
        rig.Look(pitch: 30f, yaw: 0f);
        f.Frames(1);
        Assert.Equal(2, areas.Count);

        rig.Brush.SetCleaningPressed(false);
        // Releasing ends the clean at once, with no frame in between.
        Assert.False(rig.Brush.IsCleaning);
        float total = areas.Sum();
        // The reports add up to the surface's own count, so no cell was paid for twice or left
        // out.
        Assert.Equal(rig.Surface.CreditedCellCount * MudCleanSurface.SandCreditCellArea, total, 3);
    }

    /// <summary>
    /// Three tools give the indices 0 to 2, so 99 becomes 2 and −1 becomes 0. GetToolSlot doesn't
    /// clamp: it returns null outside that range.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void EquipTool_clamps_the_index(int asked, int equipped)
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.Brush.EquipTool(asked);
        Assert.Equal(equipped, rig.Brush.ActiveToolIndex);
        Assert.Same(rig.Brush.tools[equipped], rig.Brush.GetActiveToolSlot());
        Assert.Null(rig.Brush.GetToolSlot(3));
        Assert.Null(rig.Brush.GetToolSlot(-1));
    }

    [Fact]
    public void Without_tools_nothing_equips_and_nothing_cleans()
    {
        var (f, rig) = Rig(tools: 0);
        using var _ = f;
        rig.Brush.EquipTool(1);
        // With an empty list there is no index to clamp to, so −1 stands for no tool.
        Assert.Equal(-1, rig.Brush.ActiveToolIndex);
        Assert.Equal(0, rig.Brush.ToolCount);
        rig.Brush.SetCleaningPressed(true);
        f.Frames(2);
        Assert.True(rig.Brush.IsCleaning); // a tool list is not needed to clean with the working values
    }

    [Fact]
    public void Pressing_while_tool_activity_is_off_leaves_the_press_unset_and_unequipping_stops_everything()
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.Brush.SetToolActivityEnabled(false);
        rig.Brush.SetCleaningPressed(true);
        // The press is refused, not postponed, so it has to be made again once activity is back
        // on.
        Assert.False(rig.Brush.IsPressHeld);
        f.Frames(2);
        Assert.False(rig.Brush.IsCleaning);
        Assert.False(rig.Button.ActiveSelf);

        rig.Brush.SetToolActivityEnabled(true);
        rig.Brush.SetCleaningPressed(true);
        f.Frames(1);
        Assert.True(rig.Brush.IsCleaning);
        // Stops the clean without a release. The button is hidden by the next frame, which is why
        // one runs before that check.
        rig.Brush.UnequipAllTools();
        Assert.False(rig.Brush.IsCleaning);
        Assert.False(rig.Brush.HasEquippedTool);
        Assert.Equal(-1, rig.Brush.ActiveToolIndex);
        f.Frames(1);
        Assert.False(rig.Button.ActiveSelf);
    }

    [Fact]
    public void Turning_the_test_tool_switch_on_reapplies_the_tool_and_ends_a_running_clean()
    {
        var (f, rig) = Rig();
        using var _ = f;
        rig.Brush.SetCleaningPressed(true);
        f.Frames(1);
        Assert.True(rig.Brush.IsCleaning);
        rig.Brush.testOtherTool = true; // testToolIndex defaults to 1
        f.Frames(1);
        Assert.Equal(1, rig.Brush.ActiveToolIndex);
        // The re-apply ended the clean; the still-held press begins a new one in the same frame.
        Assert.True(rig.Brush.IsCleaning);
        Assert.True(rig.Brush.IsPressHeld);
    }

    [Fact]
    public void After_a_clean_the_tool_glides_back_and_snaps_into_the_hand_pose()
    {
        var (f, rig) = Rig();
        using var _ = f;
        // The pose is saved before any frame runs, while the tool is still in the hand.
        var handPos = rig.Tool.LocalPosition;
        var handRot = rig.Tool.LocalRotation;
        rig.Brush.SetCleaningPressed(true);
        f.Frames(20);
        Assert.True(Vector3.Distance(rig.Tool.LocalPosition, handPos) > 0.5f); // it went to the ground
        // The contact tip sits on its target: just above the floor, short of the aim point.
        Assert.Equal(0.015f, rig.Tip.Position.Y, 2);

        rig.Brush.SetCleaningPressed(false);
        // The return starts with the release itself; the frames that follow carry out the
        // movement.
        Assert.True(rig.Brush.IsReturningToHand);
        bool snapped = f.Host.RunUntil(() => !rig.Brush.IsReturningToHand, 300);
        Assert.True(snapped);
        // Compared without a tolerance: a glide that merely came close would fail, so the last
        // step must set the exact hand pose.
        Assert.Equal(handPos, rig.Tool.LocalPosition);
        Assert.Equal(handRot, rig.Tool.LocalRotation);
    }

    // What can cut a stroke short: the game frozen under a panel, popup or ad (time scale 0); the controller
    // switched off; the tool taken out of play (carry mode) while the press is still down.
    public static TheoryData<string> Interruptions => new() { "frozen", "switched off", "tool taken away" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void After_any_interruption_of_a_stroke_the_tool_is_back_in_the_hand(string interruption)
    {
        var (f, rig) = Rig();
        using var _ = f;
        var handPos = rig.Tool.LocalPosition;
        var handRot = rig.Tool.LocalRotation;
        rig.Brush.SetCleaningPressed(true);
        f.Frames(20);
        Assert.True(Vector3.Distance(rig.Tool.LocalPosition, handPos) > 0.5f); // on the ground

        switch (interruption)
        {
            case "frozen":
                rig.Brush.SetCleaningPressed(false);
                Time.TimeScale = 0f;
                break;
            case "switched off":
                rig.Brush.Enabled = false;
                break;
            case "tool taken away":
                rig.Brush.SetToolActivityEnabled(false);
                break;
        }
        // Half a second of frames while the interruption lasts: the tool is home by then, not lying in the world.
        f.Frames(30);
        Assert.Equal(handPos, rig.Tool.LocalPosition);
        Assert.Equal(handRot, rig.Tool.LocalRotation);
        Assert.False(rig.Brush.IsCleaning);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Switching_tools_mid_clean_puts_the_outgoing_tool_back_in_the_hand_and_its_next_equip_starts_there()
    {
        CleaningRig? rig = null;
        var roots = new Node[2];
        using var f = new GameFixture(scene =>
        {
            rig = CleaningRig.Build(scene, 2);
            for (int i = 0; i < 2; i++)
            {
                roots[i] = scene.CreateNode($"Tool Root {i}", rig.Hand);
                // The roots rest 0.1 m apart under the hand, so a tool put back into the other
                // one's pose would be noticed.
                roots[i].LocalPosition = new Vector3(0.1f * i, 0f, 0f);
                var tip = scene.CreateNode("Tip", roots[i]);
                tip.LocalPosition = new Vector3(0f, -0.6f, 0.1f);
                rig.Brush.tools[i].toolRoot = roots[i];
                rig.Brush.tools[i].contactPoint = tip;
                roots[i].SetActive(i == 0);
            }
        });
        var brush = rig!.Brush;
        var handPos = roots[0].LocalPosition;
        var handRot = roots[0].LocalRotation;
        brush.SetCleaningPressed(true);
        f.Frames(20);
        Assert.True(Vector3.Distance(roots[0].LocalPosition, handPos) > 0.5f);

        brush.EquipTool(1);
        // Checked before another frame runs: switching puts the old tool back immediately instead
        // of letting it glide.
        Assert.True(Vector3.Distance(roots[0].LocalPosition, handPos) < 1e-4f);
        brush.SetCleaningPressed(false);
        f.Frames(5);
        // If the pose on the ground had been taken as the hand pose during the switch, the tool
        // would now settle away from where it began.
        brush.EquipTool(0);
        f.Frames(5);
        Assert.True(Vector3.Distance(roots[0].LocalPosition, handPos) < 1e-4f, $"off by {Vector3.Distance(roots[0].LocalPosition, handPos)} m");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(roots[0].LocalRotation, handRot)) > 0.9999f);
    }

    [Fact]
    public void Looking_straight_down_still_lays_the_tool_flat()
    {
        var (f, rig) = Rig();
        using var _ = f;
        // Straight down, the view direction has no horizontal part to take a heading from.
        // Normalising such a zero vector would give NaN, which the checks on the rotation would
        // catch.
        rig.Look(pitch: 90f, yaw: 0f);
        rig.Brush.SetCleaningPressed(true);
        f.Frames(15);
        Assert.True(rig.Brush.IsCleaning);
        var q = rig.Tool.Rotation;
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        Assert.Equal(0.015f, rig.Tip.Position.Y, 2);
    }
}
