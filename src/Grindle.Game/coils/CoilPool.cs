using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The coils the system hands out, made from the template at load and reused: a coil that is absorbed into
/// the hand or sold goes back switched off, and the next spawn or drop takes it again instead of cloning the
/// template (a clone was about 6.5 KB of garbage each time). When the pool runs dry a new clone joins it.
/// </summary>
internal sealed class CoilPool
{
    /// <summary>Coils made at load: a full carry of the biggest tool and a few lying about.</summary>
    public const int Prewarmed = 12;

    private readonly CoilHand _hand;
    private readonly Stack<SandCoil> _free = new(Prewarmed);
    private Action<SandCoil>? _release;

    public CoilPool(CoilHand hand) => _hand = hand;

    /// <summary>Coils waiting to be handed out.</summary>
    public int FreeCount => _free.Count;

    /// <summary>What an absorbed or sold coil calls instead of being destroyed.</summary>
    public Action<SandCoil> Release => _release ??= Return;

    /// <summary>Makes coils from the template ahead of play (once the template exists).</summary>
    public void Prewarm(Node? template)
    {
        if (template is null || !template.IsAlive) return;
        for (int i = _free.Count; i < Prewarmed; i++) Return(Make(template, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>A coil at the given pose, active, ready to fly: from the pool, or a new clone.</summary>
    public SandCoil Take(Node template, Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            var coil = _free.Pop();
            if (!EngineObject.Exists(coil)) continue;
            var node = coil.Node;
            node.SetPositionAndRotation(position, rotation);
            node.SetActive(true);
            coil.Reuse();
            _hand.SetRenderers(coil, true);
            return coil;
        }
        return Make(template, position, rotation);
    }

    private SandCoil Make(Node template, Vector3 position, Quaternion rotation)
    {
        var node = Node.Instantiate(template, position, rotation);
        var coil = node.GetComponent<SandCoil>() ?? node.AddComponent<SandCoil>();
        coil.Release = Release;
        return coil;
    }

    /// <summary>Back to the pool: off, out of every list, detached from the hand.</summary>
    public void Return(SandCoil coil)
    {
        if (!EngineObject.Exists(coil) || _free.Contains(coil)) return;
        coil.Park();
        _free.Push(coil);
    }
}
