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
    /// <summary>
    /// One drop's coils and the routine that lets them go, in one object kept for the next drop once it has
    /// run out, so a drop makes no garbage.
    /// </summary>
    private sealed class Batch : IEnumerator
    {
        public readonly List<(SandCoil Coil, Vector3 Land)> Entries = new();
        public int Next;
        // Its own routine handle: a batch runs again only after its routine has finished.
        public Routine? Handle;
        private readonly CoilDropQueue _queue;
        private float _gap;
        private bool _started;
        private object? _current;

        public Batch(CoilDropQueue queue) => _queue = queue;

        public object? Current => _current;

        /// <summary>Lets the next living coil go; waits the stagger gap while more are left.</summary>
        public bool MoveNext()
        {
            var system = _queue._system;
            if (!_started)
            {
                _started = true;
                _gap = MathF.Max(system.dropStaggerSeconds, SandCoilSystem.MinDropGap);
            }
            while (Next < Entries.Count)
            {
                var (coil, land) = Entries[Next++];
                if (!EngineObject.Exists(coil)) continue;
                system.ReleaseFromHand(coil, land);
                if (Next < Entries.Count)
                {
                    _current = Wait.Seconds(_gap);
                    return true;
                }
            }
            _current = null;
            _queue.Finished(this);
            return false;
        }

        public void Reset()
        {
            Entries.Clear();
            Next = 0;
            _started = false;
            _current = null;
        }
    }

    private readonly SandCoilSystem _system;
    private readonly List<Batch> _batches = new();
    private readonly Stack<Batch> _free = new();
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
        _building ??= Rent();
        _building.Entries.Add((coil, land));
    }

    /// <summary>Sends what was added since the last launch on its way.</summary>
    public void Launch()
    {
        var batch = _building ?? Rent();
        _building = null;
        _batches.Add(batch);
        _system.StartRoutine(ref batch.Handle, batch);
    }

    /// <summary>
    /// Readies two batches for drops of <paramref name="coils"/> at load (a second drop may start while the
    /// first still lets its coils go): each runs once empty, which makes its routine handle, the queue's
    /// lists and the stagger wait, and then waits in the free stack.
    /// </summary>
    public void Prewarm(int coils)
    {
        if (_free.Count > 0 || _batches.Count > 0 || _building is not null) return;
        if (!_system.IsAlive || !_system.Node.ActiveInHierarchy) return;
        _batches.EnsureCapacity(4);
        // The stagger wait is made once per length and kept: made now, not at the first drop.
        Wait.Seconds(MathF.Max(_system.dropStaggerSeconds, SandCoilSystem.MinDropGap));
        var first = new Batch(this);
        var second = new Batch(this);
        first.Entries.EnsureCapacity(coils);
        second.Entries.EnsureCapacity(coils);
        _building = first;
        Launch();
        _building = second;
        Launch();
    }

    private Batch Rent()
    {
        if (!_free.TryPop(out var batch)) return new Batch(this);
        batch.Reset();
        return batch;
    }

    /// <summary>A batch whose routine has run out: out of the queue, and kept for the next drop. Only its own
    /// routine hands it back, so no routine still running can see it reused.</summary>
    private void Finished(Batch batch)
    {
        _batches.Remove(batch);
        batch.Entries.Clear();
        _free.Push(batch);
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
