using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// How the scripted players move a player: mouse movement toward a view, W while roughly facing the way.
/// Turning is paced in seconds, not frames, so a bot turns as fast at 30 frames a second as at 144.
/// </summary>
internal static class BotSteering
{
    /// <summary>Share of the remaining turn closed per second (about a third per frame at 60 fps).</summary>
    private const float TurnRate = 25f;

    /// <summary>Fastest turn, degrees per second, across and up/down (a brisk hand on the mouse).</summary>
    private const float MaxYawSpeed = 720f;
    private const float MaxPitchSpeed = 480f;

    /// <summary>Turns the view toward (yaw, pitch) a share at a time, as a hand on the mouse would; returns the yaw still to turn.</summary>
    public static float Look(InputFeed feed, FirstPersonController player, float wantYaw, float wantPitch, float dt)
    {
        float dYaw = Rotations.Wrap180(wantYaw - player.Yaw);
        float dPitch = wantPitch - player.Pitch;
        float sens = MathF.Max(player.mouseSensitivity, 0.001f);
        dt = Math.Clamp(dt, 0.0005f, 0.1f);
        float share = 1f - MathF.Exp(-TurnRate * dt);
        float yaw = Math.Clamp(dYaw * share, -MaxYawSpeed * dt, MaxYawSpeed * dt);
        float pitch = Math.Clamp(dPitch * share, -MaxPitchSpeed * dt, MaxPitchSpeed * dt);
        if (player.invertCamera) pitch = -pitch; // a hand used to inverted look moves the other way
        feed.AddMouseDelta(new Vector2(yaw, pitch) / sens);
        return dYaw;
    }

    /// <summary>Yaw (degrees) that faces from one point to another over the ground.</summary>
    public static float YawTo(Vector3 from, Vector3 to)
    {
        var flat = Mathx.Flat(to - from);
        return MathF.Atan2(flat.X, flat.Z) * Rotations.Rad2Deg;
    }

    /// <summary>Pitch (degrees, positive down) that looks from an eye at a point.</summary>
    public static float PitchTo(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        return -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
    }

    /// <summary>Looks toward a point over the ground; true when the bot should walk (facing it and farther than <paramref name="stopAt"/>).</summary>
    public static bool Steer(InputFeed feed, FirstPersonController player, Vector3 target, float stopAt, float pitch, float dt)
    {
        var here = player.Node.Position;
        float dYaw = Look(feed, player, YawTo(here, target), pitch, dt);
        return MathF.Abs(dYaw) < 35f && Mathx.Flat(target - here).Length() > stopAt;
    }

    /// <summary>Looks toward a point over the ground and walks there until within <paramref name="stopAt"/> metres.</summary>
    public static void WalkToward(InputFeed feed, FirstPersonController player, Vector3 target, float stopAt, float pitch, float dt) =>
        feed.SetKey(Key.W, Steer(feed, player, target, stopAt, pitch, dt));

    /// <summary>Room the bots leave round the sell machine's centre (its body and plinth reach about a metre).</summary>
    public const float MachineClearance = 1.6f;

    /// <summary>
    /// Where to walk on the way to <paramref name="goal"/> past a round obstacle: the goal itself while the straight
    /// way keeps <paramref name="radius"/> clear of it, else a point beside the obstacle on the side the player is
    /// already on. Asked again every frame, it leads round the obstacle and then straight on.
    /// </summary>
    public static Vector3 Around(Vector3 here, Vector3 goal, Vector3 obstacle, float radius)
    {
        var from = Mathx.Flat(here);
        var way = Mathx.Flat(goal) - from;
        float length2 = way.LengthSquared();
        if (length2 < 0.0001f) return goal;
        var toObstacle = Mathx.Flat(obstacle) - from;
        float t = Vector3.Dot(toObstacle, way) / length2;
        if (t <= 0f || t >= 1f) return goal;
        var offset = toObstacle - way * t; // from the nearest point of the way to the obstacle
        if (offset.LengthSquared() >= radius * radius) return goal;
        var side = Vector3.Normalize(new Vector3(way.Z, 0f, -way.X));
        if (Vector3.Dot(side, offset) > 0f) side = -side;
        var beside = Mathx.Flat(obstacle) + side * (radius * 1.5f);
        return new Vector3(beside.X, goal.Y, beside.Z);
    }

    /// <summary>The coil nearest to a point (the list is not empty).</summary>
    public static SandCoil Nearest(List<SandCoil> coils, Vector3 here)
    {
        var best = coils[0];
        for (int i = 1; i < coils.Count; i++)
            if (Vector3.DistanceSquared(coils[i].Node.Position, here) < Vector3.DistanceSquared(best.Node.Position, here)) best = coils[i];
        return best;
    }
}
