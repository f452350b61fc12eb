using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The coils the system knows: those out in the world (spawning or lying about) and those deposited at
/// the sell machine and not yet sold. Destroyed coils drop out as the lists are walked.
/// </summary>
internal sealed class CoilRoster
{
    private readonly List<SandCoil> _world = new();
    private readonly List<SandCoil> _deposited = new();

    public IReadOnlyList<SandCoil> Deposited => _deposited;

    /// <summary>Coils spawning or lying in the world (destroyed ones may still be listed).</summary>
    public IReadOnlyList<SandCoil> World => _world;

    /// <summary>Room for <paramref name="coils"/> in each list, made at load so play never grows them.</summary>
    public void Reserve(int coils)
    {
        _world.EnsureCapacity(coils);
        _deposited.EnsureCapacity(coils);
    }

    public void AddWorld(SandCoil coil)
    {
        if (!_world.Contains(coil)) _world.Add(coil);
    }

    public void RemoveWorld(SandCoil coil) => _world.Remove(coil);

    /// <summary>Coils spawning or lying in the world.</summary>
    public int CountWorld()
    {
        int n = 0;
        for (int i = _world.Count - 1; i >= 0; i--)
        {
            var c = _world[i];
            if (!EngineObject.Exists(c))
            {
                _world.RemoveAt(i);
                continue;
            }
            if (c.State is CoilState.World or CoilState.Spawning) n++;
        }
        return n;
    }

    /// <summary>The nearest pickable coil within its own pick radius or <paramref name="range"/>, whichever is larger, and nearer than <paramref name="range"/>.</summary>
    public SandCoil? NearestPickable(Vector3 playerPos, float range)
    {
        SandCoil? found = null;
        float best = range;
        for (int i = _world.Count - 1; i >= 0; i--)
        {
            var c = _world[i];
            if (!EngineObject.Exists(c))
            {
                _world.RemoveAt(i);
                continue;
            }
            if (!c.CanPick) continue;
            float d = Vector3.Distance(c.Node.Position, playerPos);
            if (d <= MathF.Max(c.pickRadius, range) && d < best)
            {
                best = d;
                found = c;
            }
        }
        return found;
    }

    public void CollectPickable(List<SandCoil>? into)
    {
        if (into is null) return;
        into.Clear();
        for (int i = _world.Count - 1; i >= 0; i--)
        {
            var c = _world[i];
            if (!EngineObject.Exists(c))
            {
                _world.RemoveAt(i);
                continue;
            }
            if (c.CanPick) into.Add(c);
        }
    }

    /// <summary>Coils in the sell machine not yet sold.</summary>
    public int CountDeposited()
    {
        for (int i = _deposited.Count - 1; i >= 0; i--)
            if (!EngineObject.Exists(_deposited[i])) _deposited.RemoveAt(i);
        return _deposited.Count;
    }

    public void MarkDeposited(SandCoil coil)
    {
        _world.Remove(coil);
        if (!_deposited.Contains(coil)) _deposited.Add(coil);
    }

    /// <summary>The sold coils leave: back to the pool through <paramref name="release"/>.</summary>
    public void ReleaseDeposited(Action<SandCoil> release)
    {
        for (int i = _deposited.Count - 1; i >= 0; i--)
        {
            var c = _deposited[i];
            if (EngineObject.Exists(c)) release(c);
        }
        _deposited.Clear();
    }

    public void SetDepositedActive(bool active)
    {
        for (int i = _deposited.Count - 1; i >= 0; i--)
        {
            var c = _deposited[i];
            if (!EngineObject.Exists(c))
            {
                _deposited.RemoveAt(i);
                continue;
            }
            c.Node.SetActive(active);
        }
    }
}
