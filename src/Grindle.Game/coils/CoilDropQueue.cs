using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// Coils leaving the hand for the drop point one after another. Each drop is its own batch, so a second
/// drop's first coil leaves at once as well; switched off mid-drop, the waiting coils are laid straight
/// down so nothing is lost.
/// </summary>
internal sealed class CoilDropQueue
{
    private sealed class Batch
    {
        public readonly List<(SandCoil Coil, Vector3 Land)> Entries = new();
        public int Next;
    }

    private readonly SandCoilSystem _system;
    private readonly List<Batch> _batches = new();
    private Batch? _building;

    public CoilDropQueue(SandCoilSystem system) => _system = system;

    /// <summary>Coils still waiting to leave the hand.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _batches.Count; i++) n += _batches[i].Entries.Count - _batches[i].Next;
            return n;
        }
    }

    /// <summary>
    /// Where the <paramref name="index"/>th coil of a drop lands around <paramref name="drop"/>: three
    /// columns across its right axis, each coil a row further along its forward axis, at the drop's height.
    /// </summary>
    public static Vector3 LandPoint(int index, Vector3 drop, Vector3 right, Vector3 forward)
    {
        int k = index % 3 - 1;
        return new Vector3(drop.X + right.X * k * SandCoilSystem.DropColumnSpacing + forward.X * index * SandCoilSystem.DropRowSpacing, drop.Y,
            drop.Z + right.Z * k * SandCoilSystem.DropColumnSpacing + forward.Z * index * SandCoilSystem.DropRowSpacing);
    }

    public void Add(SandCoil coil, Vector3 land)
    {
        _building ??= new Batch();
        _building.Entries.Add((coil, land));
    }

    /// <summary>Sends what was added since the last launch on its way.</summary>
    public void Launch()
    {
        var batch = _building ?? new Batch();
        _building = null;
        _batches.Add(batch);
        _system.StartRoutine(Run(batch));
    }

    private IEnumerator Run(Batch batch)
    {
        float gap = MathF.Max(_system.dropStaggerSeconds, SandCoilSystem.MinDropGap);
        var entries = batch.Entries;
        while (batch.Next < entries.Count)
        {
            var (coil, land) = entries[batch.Next++];
            if (!EngineObject.Exists(coil)) continue;
            _system.ReleaseFromHand(coil, land);
            if (batch.Next < entries.Count) yield return Wait.Seconds(gap);
        }
        _batches.Remove(batch);
    }

    /// <summary>Hands every coil still waiting to <paramref name="layDown"/> with its land point, and empties the queue.</summary>
    public void ReleaseAllNow(Action<SandCoil, Vector3> layDown)
    {
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            while (batch.Next < batch.Entries.Count)
            {
                var (coil, land) = batch.Entries[batch.Next++];
                if (!EngineObject.Exists(coil)) continue;
                layDown(coil, land);
            }
        }
        _batches.Clear();
    }
}
