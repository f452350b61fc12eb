using System.Numerics;
using Grindle.Engine.Core;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// Throws a fresh coil out of the tool when its sand bar fills: takes one from the pool, flies it along
/// live targets that follow the tool and the player, and settles it on the ground where it lands.
/// </summary>
internal sealed class CoilSpawner
{
    private readonly SandCoilSystem _system;
    private readonly CoilRoster _coils;
    private readonly CoilPool _pool;

    // Made once so spawns and per-frame flights never allocate delegates.
    private readonly Func<Vector3> _liveFrom, _liveTo, _liveFlatForward;
    private readonly Func<Quaternion> _liveRot;
    private readonly Action<SandCoil> _onLanded;

    public CoilSpawner(SandCoilSystem system, CoilRoster coils, CoilPool pool)
    {
        _system = system;
        _coils = coils;
        _pool = pool;
        _liveFrom = system.ResolveSpawnStartPoint;
        _liveTo = system.ResolveSpawnLandPoint;
        _liveRot = system.ResolveSpawnStartRotation;
        _liveFlatForward = system.GetPlayerFlatForward;
        _onLanded = OnLanded;
    }

    public void SpawnFromTool()
    {
        var s = _system;
        if (s.sandCoilPrefab is null || !s.sandCoilPrefab.IsAlive)
        {
            Log.Warning("SandCoilSystem: assign Sand Coil Prefab.");
            return;
        }
        if (s.coilSpawnFront is null || !s.coilSpawnFront.IsAlive)
            Log.Warning("SandCoilSystem: assign CoilSpawnFront — spawn uses that marker.");

        var start = s.ResolveSpawnStartPoint();
        var coil = _pool.Take(s.sandCoilPrefab, start, Quaternion.Identity);
        coil.Node.Name = "SandCoil";
        coil.ApplyCoilLayer();
        coil.CaptureWorldScale();
        coil.EnsurePickCollider(s.pickColliderRadius);
        ComponentAudio.Play(s.Node, ref s.coilAudio, s.spawnClip, s.spawnVolume);
        s.RaiseCoilSpawned(coil);
        coil.BeginSpawnMove(_liveFrom, _liveTo, _liveRot, _liveFlatForward, s.spawnMoveSeconds, _onLanded);
        s.NoteFlight(s.spawnMoveSeconds);
        _coils.AddWorld(coil);
    }

    private void OnLanded(SandCoil coil)
    {
        if (!coil.IsAlive) return;
        coil.EnsurePickCollider(_system.pickColliderRadius);
        coil.SettleUprightOnGround();
        _coils.AddWorld(coil);
    }
}
