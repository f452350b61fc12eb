using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;

namespace Grindle.Coils;

/// <summary>
/// Where the player stands and faces, and from there where a fresh coil starts (the spawn marker in front
/// of the camera, else a point before the body) and where it lands (the ground a little ahead).
/// </summary>
internal sealed class CoilSpawnPlacement
{
    private readonly SandCoilSystem _system;

    public CoilSpawnPlacement(SandCoilSystem system) => _system = system;

    public Vector3 PlayerPos()
    {
        var s = _system;
        if (s.playerRoot is not null && s.playerRoot.IsAlive) return s.playerRoot.Position;
        if (s.playerCamera is not null && s.playerCamera.IsAlive) return s.playerCamera.Node.Position;
        return s.Node.Position;
    }

    /// <summary>The player's facing on the ground plane, unit length; straight ahead (+Z) when undefined.</summary>
    public Vector3 PlayerFlatForward()
    {
        var s = _system;
        var camera = s.playerCamera;
        Node? baseNode = s.playerRoot is not null && s.playerRoot.IsAlive ? s.playerRoot
            : camera is not null && camera.IsAlive ? camera.Node : null;
        if (baseNode is null) return Vector3.UnitZ;
        var f = Mathx.Flat(baseNode.Forward);
        if (f.LengthSquared() < 0.001f && camera is not null && camera.IsAlive && baseNode != camera.Node)
            f = Mathx.Flat(camera.Node.Forward);
        if (f.LengthSquared() < 0.001f) f = Vector3.UnitZ;
        float len = f.Length();
        return len > 0.00001f ? f / len : Vector3.Zero;
    }

    public Vector3 StartPoint()
    {
        var s = _system;
        if (s.coilSpawnFront is not null && s.coilSpawnFront.IsAlive) return s.coilSpawnFront.Position;
        return PlayerPos() + Vector3.UnitY * Math.Clamp(s.spawnBodyHeight, 0.7f, 1.5f)
            + PlayerFlatForward() * Math.Clamp(s.spawnBodyForward, 0.15f, 0.7f);
    }

    public Quaternion StartRotation()
    {
        var s = _system;
        if (s.coilSpawnFront is not null && s.coilSpawnFront.IsAlive) return s.coilSpawnFront.Rotation;
        return Rotations.LookRotation(PlayerFlatForward(), Vector3.UnitY);
    }

    /// <summary>The ground ahead of the start point, trying a little further on where the first ray misses.</summary>
    public Vector3 LandPoint()
    {
        var f = PlayerFlatForward();
        float d = Math.Clamp(_system.spawnForward, 0.5f, 2.8f);
        var s = StartPoint();
        int mask = SandCoil.GroundMask();
        if (Physics.Raycast(s + f * d + Vector3.UnitY * 2.5f, -Vector3.UnitY, out var hit, 20f, mask, QueryTriggerInteraction.Ignore))
            return hit.Point;
        for (int i = 1; i <= 3; i++)
        {
            if (Physics.Raycast(s + f * (d + 0.4f * i) + Vector3.UnitY * 3f, -Vector3.UnitY, out hit, 20f, mask, QueryTriggerInteraction.Ignore))
                return hit.Point;
        }
        return new Vector3(s.X + f.X * d, PlayerPos().Y, s.Z + f.Z * d);
    }
}
