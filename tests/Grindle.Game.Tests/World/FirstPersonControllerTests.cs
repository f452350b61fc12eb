/*
 * Plays the player controller through fed keys and mouse moves and checks walking, looking, cursor
 * locking, speed scaling, collision and jumping. Each test places the player with a PlayerFixture,
 * feeds input, runs frames and reads back the position or the controller's state. A key set down
 * stays down until it is changed, so one press can cover several runs of frames. The distances and
 * speeds count on 0.02 s per frame: 50 frames are one second.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Physics;

namespace Grindle.Game.Tests.World;

public sealed class FirstPersonControllerTests
{
    /// <summary>
    /// Leaves height out, so climbing or dropping with the terrain does not count as distance
    /// walked.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Walks_only_while_player_can_move()
    {
        using var f = new PlayerFixture();
        var start = f.Player.Position;
        f.Controller.playerCanMove = false;
        // W stays held through both halves, so the flag is the one thing that differs between
        // standing and walking.
        f.Input.Feed.SetKey(Key.W, true);
        f.Frames(50);
        Assert.True(Flat(start, f.Player.Position) < 0.02f, $"moved to {f.Player.Position}");

        f.Controller.playerCanMove = true;
        f.Frames(50);
        Assert.InRange(Flat(start, f.Player.Position), 3.0f, 4.2f); // about 1 s at 4 m/s, after a brisk start
        Assert.True(f.Player.Position.Z > start.Z); // forward is +Z
    }

    [Fact]
    public void Turns_only_while_camera_can_move_and_clamps_pitch()
    {
        using var f = new PlayerFixture();
        Grindle.Engine.Input.Input.SetCursorLocked(true);
        f.Controller.cameraCanMove = false;
        f.Input.Feed.AddMouseDelta(new Vector2(300, 100));
        f.Frames(1);
        Assert.Equal(0f, f.Controller.Yaw, 3);
        Assert.Equal(0f, f.Controller.Pitch, 3);

        f.Controller.cameraCanMove = true;
        // The yaw must come from these 250 units alone; the 300 fed while looking was blocked may
        // not turn up later. The large second value drives the pitch into its limit.
        f.Input.Feed.AddMouseDelta(new Vector2(250, 10000));
        f.Frames(1);
        Assert.Equal(250 * f.Controller.mouseSensitivity, f.Controller.Yaw, 2);
        Assert.Equal(f.Controller.maxLookAngle, f.Controller.Pitch, 3);
        Assert.True(f.Player.Forward.X > 0.5f);                        // yaw turns the body right
        Assert.True(f.Controller.playerCamera!.Node.Forward.Y < -0.9f); // pitch tips the camera down
        // The body takes the yaw and stays upright, while the pitch goes to the camera.
        Assert.True(Vector3.Dot(f.Player.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void Keeps_the_cursor_locked_while_it_may_look_and_leaves_it_to_lockers()
    {
        using var f = new PlayerFixture();
        f.Frames(1);
        Assert.Equal(CursorLockMode.Locked, f.Input.CursorLockState);

        // The shop locks the player and frees the pointer; the controller must not fight it.
        f.Controller.playerCanMove = f.Controller.cameraCanMove = false;
        Grindle.Engine.Input.Input.SetCursorLocked(false);
        // Several frames pass so that a controller which locks the cursor again on update would be
        // caught.
        f.Frames(3);
        Assert.Equal(CursorLockMode.None, f.Input.CursorLockState);

        f.Controller.playerCanMove = f.Controller.cameraCanMove = true;
        f.Controller.lockCursor = true;
        f.Frames(1);
        Assert.Equal(CursorLockMode.Locked, f.Input.CursorLockState);
        Assert.False(f.Input.CursorVisible);
    }

    /// <summary>
    /// The second number is the multiplier expected to take effect: 0.01 and −1 both end up as
    /// 0.05, while values above 1 pass through and speed the player up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0.01f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    public void External_speed_multiplier_scales_walking_and_is_used_at_least_0_05(float multiplier, float effective)
    {
        using var f = new PlayerFixture(new Vector3(0f, 0f, -25f));
        f.Controller.externalSpeedMultiplier = multiplier;
        f.Input.Feed.SetKey(Key.W, true);
        f.Frames(30); // reach speed
        var a = f.Player.Position;
        f.Frames(100);
        // 100 frames of 0.02 s make 2 s. The run-up before them is left out, so the acceleration
        // does not pull the average down.
        float speed = Flat(a, f.Player.Position) / 2f;
        Assert.InRange(speed, f.Controller.walkSpeed * effective * 0.93f, f.Controller.walkSpeed * effective * 1.05f);
    }

    [Fact]
    public void Sprinting_is_faster_and_also_scaled()
    {
        using var f = new PlayerFixture(new Vector3(0f, 0f, -28f));
        f.Controller.externalSpeedMultiplier = 0.5f;
        f.Input.Feed.SetKey(Key.W, true);
        f.Input.Feed.SetKey(Key.LeftShift, true);
        f.Frames(30);
        var a = f.Player.Position;
        f.Frames(100);
        float speed = Flat(a, f.Player.Position) / 2f;
        Assert.InRange(speed, f.Controller.sprintSpeed * 0.5f * 0.93f, f.Controller.sprintSpeed * 0.5f * 1.05f);
    }

    [Fact]
    public void Walking_30_m_over_the_terrain_into_a_box_stops_at_the_box_without_sinking()
    {
        using var f = new PlayerFixture(new Vector3(0f, 0f, -20f));
        var boxNode = new Node("Crate");
        var wallZ = 10f;
        // The box is 3 m high with its centre 1 m above the ground, so it reaches 0.5 m below the
        // surface and leaves no gap underneath. With 1 m of depth, its near face lies at z 10.
        boxNode.Position = new Vector3(0f, f.GroundY(new Vector3(0, 0, wallZ)) + 1f, wallZ + 0.5f);
        boxNode.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 1f);

        f.Input.Feed.SetKey(Key.W, true);
        float minClearance = float.MaxValue;
        float lastZ = float.MinValue;
        // 30 m at about 4 m/s takes some 7.5 s of these 12 s, so the player keeps pushing against
        // the box for the rest.
        for (int i = 0; i < 600; i++)
        {
            f.Frames(1);
            var p = f.Player.Position;
            // The player's position is 0.9 m above its feet. Keeping the lowest value over the run
            // catches a brief dip that the final position would hide.
            minClearance = MathF.Min(minClearance, p.Y - 0.9f - f.GroundY(p));
            lastZ = p.Z;
        }
        // Stopped with the capsule touching the box's near face (z 10), not through it.
        Assert.InRange(lastZ, wallZ - 0.4f - 0.06f, wallZ - 0.4f + 0.02f);
        Assert.True(minClearance > -0.03f, $"sank {minClearance} m into the ground");
    }

    [Fact]
    public void Stands_still_on_a_slope_when_idle_and_jumps_from_the_ground()
    {
        using var f = new PlayerFixture(new Vector3(5f, 0f, 5f));
        f.Frames(50);
        Assert.True(f.Controller.IsGrounded);
        var a = f.Player.Position;
        f.Frames(200);
        Assert.True(Vector3.Distance(a, f.Player.Position) < 0.02f, $"crept from {a} to {f.Player.Position}");

        f.Input.Feed.TapKey(Key.Space);
        // 0.3 s after the tap the player is well off the ground; the 2.4 s that follow leave time
        // to land at the old height.
        f.Frames(15);
        Assert.True(f.Player.Position.Y > a.Y + 0.8f, $"jumped only to {f.Player.Position.Y} from {a.Y}");
        f.Frames(120);
        Assert.True(f.Controller.IsGrounded);
        Assert.Equal(a.Y, f.Player.Position.Y, 1);
    }
}
