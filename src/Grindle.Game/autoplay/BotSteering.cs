using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>How the scripted players move a player: mouse movement toward a view, W while roughly facing the way.</summary>
internal static class BotSteering
{
    /// <summary>Turns the view toward (yaw, pitch) a share at a time, as a hand on the mouse would; returns the yaw still to turn.</summary>
    public static float Look(InputFeed feed, FirstPersonController player, float wantYaw, float wantPitch)
    {
        float dYaw = Rotations.Wrap180(wantYaw - player.Yaw);
        float dPitch = wantPitch - player.Pitch;
        float sens = MathF.Max(player.mouseSensitivity, 0.001f);
        feed.AddMouseDelta(new Vector2(Math.Clamp(dYaw * 0.35f, -12f, 12f), Math.Clamp(dPitch * 0.35f, -8f, 8f)) / sens);
        return dYaw;
    }

    /// <summary>Yaw (degrees) that faces from one point to another over the ground.</summary>
    public static float YawTo(Vector3 from, Vector3 to)
    {
        var flat = Mathx.Flat(to - from);
        return MathF.Atan2(flat.X, flat.Z) * Rotations.Rad2Deg;
    }

    /// <summary>Looks toward a point over the ground and walks there until within <paramref name="stopAt"/> metres.</summary>
    public static void WalkToward(InputFeed feed, FirstPersonController player, Vector3 target, float stopAt, float pitch)
    {
        var here = player.Node.Position;
        float dYaw = Look(feed, player, YawTo(here, target), pitch);
        feed.SetKey(Key.W, MathF.Abs(dYaw) < 35f && Mathx.Flat(target - here).Length() > stopAt);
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
