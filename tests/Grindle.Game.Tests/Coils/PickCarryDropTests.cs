/*
 * Follows a coil through the player's hands: how many may be carried, which one a pick takes, and
 * how a drop lays the held ones down. Tests that need several coils land them with SpawnLanded
 * before the first pick, because a pick switches the system to CARRY and coils come out of the
 * tool in TOOL mode only. The held count changes within the call itself, while flights and
 * landings need f.Frames, so the place of an assert matters. CarryToDropPoint plays the whole
 * carry for the two tests that measure where and when coils land.
 */
using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Mode = Grindle.Coils.SandCoilSystem.ActivityMode;

namespace Grindle.Game.Tests.Coils;

public class PickCarryDropTests
{
    /// <summary>
    /// The button's text is the only sign of whether a press would pick or drop, so tests read it
    /// from the label below the button.
    /// </summary>
    private static Label PickLabel(CoilRig rig) => rig.PickDrop.Node.GetComponentInChildren<Label>(true)!;

    /// <summary>
    /// An override of -1 means none, so the tool decides, and a tool limit of 0 still lets one coil
    /// be carried. An override of 5 beats the tool's 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(1, -1, 1)]
    [InlineData(3, -1, 3)]
    [InlineData(1, 5, 5)]
    public void The_carry_limit_comes_from_the_tool_or_the_tutorial(int toolCarry, int overrideCount, int expected)
    {
        var (f, rig) = SandCoilSystemTests.Rig(carry: toolCarry);
        using var _ = f;
        rig.System.TutorialCarryOverride = overrideCount;
        Assert.Equal(expected, rig.System.GetMaxCarry());
    }

    [Fact]
    public void Three_picks_show_one_coil_in_the_hand_and_a_fourth_is_refused()
    {
        var (f, rig) = SandCoilSystemTests.Rig(carry: 3);
        using var _ = f;
        var coils = new[] { rig.SpawnLanded(f), rig.SpawnLanded(f), rig.SpawnLanded(f), rig.SpawnLanded(f) };
        var picked = new List<SandCoil>();
        rig.System.OnCoilPicked += c => picked.Add(c);
        for (int i = 0; i < 3; i++) rig.System.TryPick(coils[i]);
        // Lets the flights into the hand end; before that the first coil would still be Picking
        // rather than Held.
        f.Frames(40);
        Assert.Equal(3, rig.System.HeldCoilCount);
        Assert.Equal(3, picked.Count);
        // Only the first pick stays as the visible coil under the hand pose. The held count of 3
        // is therefore kept apart from the coils that can be seen there.
        Assert.Same(coils[0], rig.System.HandVisual);
        Assert.Equal(CoilState.Held, coils[0].State);
        Assert.Equal(Grindle.Coils.SandCoilHierarchyBuilder.HandPosCoilName, coils[0].Node.Parent!.Name);
        // The other two flew in and left play (back to the pool, off and never pickable).
        Assert.All(new[] { coils[1], coils[2] }, c => Assert.False(c.Node.ActiveInHierarchy || c.CanPick));
        Assert.Equal("3/3", rig.System.toolSandHud!.carryCountText!.Text);

        // A refused pick must change nothing: the count stays at 3 and the coil stays in the
        // world, still there to be picked after a drop.
        rig.System.TryPick(coils[3]);
        Assert.Equal(3, rig.System.HeldCoilCount);
        Assert.Equal(CoilState.World, coils[3].State);
        Assert.Equal("You need to throw first", rig.NotificationBar.GetComponentInChildren<Label>(true)!.Text);
    }

    [Fact]
    public void A_press_in_tool_mode_picks_the_coil_in_reach_or_asks_for_carry_mode()
    {
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        // With no coil in the world a press only shows the hint, and the mode must not change.
        rig.System.OnPickDropPressed();
        Assert.Equal("Switch to CARRY first", rig.NotificationBar.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(Mode.Tool, rig.System.Mode);

        var coil = rig.SpawnLanded(f);
        Assert.True(rig.PickDrop.Node.ActiveSelf);
        Assert.Equal("PICK", PickLabel(rig).Text);
        Assert.Same(coil, rig.System.FocusCoil);
        // The same press with a coil in reach does both steps, switching to CARRY and picking. No
        // frame runs before the asserts, so the coil counts as held from the start of its flight.
        rig.PickDrop.Press();
        Assert.Equal(Mode.Carry, rig.System.Mode);
        Assert.False(rig.Brush.ToolActivityEnabled);
        Assert.Equal(1, rig.System.HeldCoilCount);
    }

    [Theory]
    [InlineData(3.2f, false)]
    [InlineData(3.19f, true)]
    public void The_nearest_search_takes_coils_strictly_inside_the_pick_range(float distance, bool found)
    {
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        var coil = rig.SpawnLanded(f);
        var p = new Vector3(20f, 5f, 20f);
        // Moved by hand after landing and searched for with no frame between, so the distance is
        // the one given. At 3.2 m the coil is out, at 3.19 m it is in.
        coil.Node.Position = p + new Vector3(distance, 0f, 0f);
        Assert.Equal(found, rig.System.FindNearestWorldCoil(p) == coil);
    }

    [Fact]
    public void Of_two_coils_at_the_same_distance_the_later_one_wins()
    {
        var (f, rig) = SandCoilSystemTests.Rig();
        using var _ = f;
        var first = rig.SpawnLanded(f);
        var second = rig.SpawnLanded(f);
        var p = new Vector3(20f, 5f, 20f);
        // Offsets of 1 m either side of 20 are exact in floating point, so this is a true tie and
        // only the search order can decide it.
        first.Node.Position = p + new Vector3(1f, 0f, 0f);
        second.Node.Position = p - new Vector3(1f, 0f, 0f);
        Assert.Same(second, rig.System.FindNearestWorldCoil(p));
    }

    /// <summary>
    /// Lands the coils and one bait, picks all but the bait, turns the drop point by yaw degrees
    /// and presses DROP. Returns each coil in landing order with its seconds since the press.
    /// </summary>
    private static List<(SandCoil Coil, float At)> CarryToDropPoint(GameFixture f, CoilRig rig, int count, float yaw = 0f)
    {
        var coils = new List<SandCoil>();
        for (int i = 0; i < count; i++) coils.Add(rig.SpawnLanded(f));
        var bait = rig.SpawnLanded(f);
        foreach (var c in coils) rig.System.TryPick(c);
        f.Frames(40);
        rig.DropPoint.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // Stand by the drop point, looking straight at a coil that lies in the world: DROP still wins.
        rig.PlaceEye(CoilRig.DropPointAt + new Vector3(0f, 1.3f, -2f), pitch: 30f);
        bait.Node.Position = rig.Cleaning.Eye.Position + rig.Cleaning.Eye.Forward * 2f;
        // The button's label follows the eye only once a frame has run.
        f.Frames(1);
        Assert.Equal("DROP", PickLabel(rig).Text);
        var deposits = new List<(SandCoil, float)>();
        float t0 = Time.TimeSinceStart;
        rig.System.OnCoilDeposited += c => deposits.Add((c, Time.TimeSinceStart - t0));
        rig.PickDrop.Press();
        // The hand counts as empty at the press, though coils are still waiting or in flight.
        Assert.Equal(0, rig.System.HeldCoilCount);
        f.Frames(90);
        return deposits;
    }

    [Fact]
    public void Dropping_three_lays_them_down_one_after_another_in_columns_along_the_drop_point()
    {
        var (f, rig) = SandCoilSystemTests.Rig(carry: 3);
        using var _ = f;
        var deposits = CarryToDropPoint(f, rig, 3);
        Assert.Equal(3, deposits.Count);
        // The first coil lands 0.32 s after the press and the others follow 0.3 s apart. A landing
        // is noticed on a frame, so it may come up to 1/60 s late but not early.
        float[] expected = { 0.32f, 0.62f, 0.92f };
        for (int i = 0; i < 3; i++) Assert.InRange(deposits[i].At, expected[i] - 0.001f, expected[i] + 1f / 60f + 0.001f);
        Assert.Equal(3, rig.System.DepositedCoils.Count);
        (float R, float F)[] pattern = { (-0.28f, 0f), (0f, 0.12f), (0.28f, 0.24f) };
        // R is metres along the drop point's right and F along its forward; unturned, these are
        // world x and z. The coils are switched off by now but keep the position they landed at.
        for (int i = 0; i < 3; i++)
        {
            var c = deposits[i].Coil;
            Assert.False(c.CanPick);
            Assert.False(c.Node.ActiveSelf);
            Assert.Equal(CoilRig.DropPointAt.X + pattern[i].R, c.Node.Position.X, 3);
            Assert.Equal(CoilRig.DropPointAt.Z + pattern[i].F, c.Node.Position.Z, 3);
            Assert.Equal(CoilRig.Ground, c.Node.Position.Y, 3);
        }
        rig.System.ConsumeDepositedCoils();
        f.Frames(1);
        Assert.Empty(rig.System.DepositedCoils);
        Assert.All(deposits, d => Assert.False(d.Coil.Node.ActiveInHierarchy || d.Coil.CanPick));
        // The sold coils are handed out again: the next spawn is one of them, whole and pickable.
        rig.System.SetMode(SandCoilSystem.ActivityMode.Tool);
        // Needs TOOL mode back, as the picks had left the system in CARRY.
        var again = rig.SpawnLanded(f);
        Assert.Contains(deposits, d => d.Coil == again);
        Assert.True(again.CanPick && again.Node.ActiveInHierarchy);
        Assert.Equal(CoilState.World, again.State);
    }

    [Fact]
    public void A_turned_drop_point_lays_its_columns_along_its_own_right_axis_and_the_gap_has_a_floor()
    {
        var (f, rig) = SandCoilSystemTests.Rig(carry: 2, configure: s => s.dropStaggerSeconds = 0.05f);
        using var _ = f;
        var deposits = CarryToDropPoint(f, rig, 2, yaw: 90f);
        Assert.Equal(2, deposits.Count);
        // The 0.05 s asked for is raised to 0.18 s. Both landings are rounded to a frame, so the
        // gap may be off by one frame either way, about 0.162 to 0.198 s.
        Assert.InRange(deposits[1].At - deposits[0].At, 0.18f - 1f / 60f - 0.001f, 0.18f + 1f / 60f + 0.001f);
        // Turned 90° about up, right is −z and forward is +x.
        Assert.Equal(CoilRig.DropPointAt.Z + 0.28f, deposits[0].Coil.Node.Position.Z, 3);
        Assert.Equal(CoilRig.DropPointAt.X + 0.12f, deposits[1].Coil.Node.Position.X, 3);
    }

    [Fact]
    public void Coils_waiting_in_the_hand_are_not_pickable_and_switching_off_mid_drop_loses_none()
    {
        var (f, rig) = SandCoilSystemTests.Rig(carry: 3);
        using var _ = f;
        var coils = new[] { rig.SpawnLanded(f), rig.SpawnLanded(f), rig.SpawnLanded(f) };
        foreach (var c in coils) rig.System.TryPick(c);
        f.Frames(40);
        rig.PlaceEye(CoilRig.DropPointAt + new Vector3(0f, 1.3f, -1f));
        int deposited = 0;
        rig.System.OnCoilDeposited += _ => deposited++;
        rig.System.DropAllHeld();
        // The first coil leaves within the call, so two of three are pending before any frame
        // runs.
        Assert.Equal(2, rig.System.PendingDropCount);
        // Searched for under the hand pose, not taken from the picked array: the second and third
        // picks went back to the pool once they had flown in.
        var waiting = new List<SandCoil>();
        foreach (var n in rig.System.ResolveHandPose()!.Children)
            if (n.GetComponent<SandCoil>() is { } s) waiting.Add(s);
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, w => Assert.False(w.CanPick));
        Assert.All(waiting, w => Assert.False(w.PickCollider!.Enabled));

        // Switching off the system must settle the pending coils, or a sale would come up short.
        rig.System.Node.SetActive(false);
        f.Frames(60);
        Assert.Equal(0, rig.System.PendingDropCount);
        Assert.Equal(3, deposited); // the first finishes its own flight; the two waiting are laid down at once
        Assert.All(waiting, w => Assert.False(w.CanPick));
    }
}
