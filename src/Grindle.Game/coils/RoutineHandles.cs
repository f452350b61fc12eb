using System.Collections;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// Two routine handles, taken in turn, for a routine its owner stops and starts again and again (a count-up
/// restarted by every coil that lands). The handle just stopped stays on the scheduler's list until the
/// frame's routine step, so it cannot run the new body yet; the other one, finished earlier, can. Both are
/// made at load by <see cref="Prewarm"/>, so no restart ever makes one.
/// </summary>
internal sealed class RoutineHandles
{
    private Routine? _a, _b;
    private bool _second;

    public Routine Start(Component owner, IEnumerator body)
    {
        _second = !_second;
        return _second ? owner.StartRoutine(ref _b, body) : owner.StartRoutine(ref _a, body);
    }

    /// <summary>Makes both handles now, each running a body that ends at once; only while the owner's node is active.</summary>
    public void Prewarm(Component owner)
    {
        if (_a is not null && _b is not null) return;
        if (!owner.IsAlive || !owner.Node.ActiveInHierarchy) return;
        Start(owner, EmptyBody.Instance);
        Start(owner, EmptyBody.Instance);
    }

    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
