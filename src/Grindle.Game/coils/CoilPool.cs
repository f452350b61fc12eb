using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The coils the system hands out, made from the template at load and reused: a coil that is absorbed into
/// the hand or sold goes back switched off, and the next spawn or drop takes it again instead of cloning the
/// template (a clone was about 6.5 KB of garbage each time). The pool is made as large as the mud can ever
/// yield coils (coils on the ground stay there until picked, so a player who never picks needs them all);
/// past that, or when the pool runs dry some other way, a new clone joins it.
/// </summary>
internal sealed class CoilPool
{
    /// <summary>Coils made at load at the least: a full carry of the biggest tool and a few lying about.</summary>
    public const int Prewarmed = 12;

    /// <summary>Coils made at load at the most, whatever the mud could yield.</summary>
    public const int MaxPrewarmed = 512;

    private readonly CoilHand _hand;
    private readonly Stack<SandCoil> _free = new(Prewarmed);
    private readonly List<SandCoil> _warming = new();
    private Action<SandCoil>? _release;

    private static readonly Vector3 WarmingSpot = new(0f, -1000f, 0f);

    public CoilPool(CoilHand hand) => _hand = hand;

    /// <summary>Coils waiting to be handed out.</summary>
    public int FreeCount => _free.Count;

    /// <summary>What an absorbed or sold coil calls instead of being destroyed.</summary>
    public Action<SandCoil> Release => _release ??= Return;

    /// <summary>Makes coils from the template ahead of play (once the template exists), up to <paramref name="count"/> in the
    /// pool, their pick spheres at <paramref name="pickRadius"/> when it is set.</summary>
    public void Prewarm(Node? template, int count = Prewarmed, float pickRadius = 0f)
    {
        if (template is null || !template.IsAlive) return;
        // Made far below the ground, hidden, and left running until their first frame has started them
        // (the shadow builds its disc then), so handing one out later does no first-time work.
        for (int i = _free.Count + _warming.Count; i < count; i++)
        {
            var coil = Make(template, WarmingSpot, Quaternion.Identity);
            // The pick sphere is built at the system's radius now, not rebuilt at the first spawn.
            if (pickRadius > 0f) coil.EnsurePickCollider(pickRadius);
            _hand.SetRenderers(coil, false);
            _warming.Add(coil);
        }
    }

    /// <summary>True while coils made at load still wait for their first frame.</summary>
    public bool Warming => _warming.Count > 0;

    /// <summary>The coils made at load have started: into the pool with them.</summary>
    public void FinishWarming()
    {
        foreach (var coil in _warming) Return(coil);
        _warming.Clear();
        _warming.TrimExcess();
    }

    /// <summary>
    /// How many coils the mud can yield in one session: its whole area cleaned with the tool that turns area
    /// into coils fastest, plus a carry's worth for the completion bonus sand; between
    /// <see cref="Prewarmed"/> and <see cref="MaxPrewarmed"/>.
    /// </summary>
    public static int SizeFor(BrushCleanController? brush)
    {
        if (brush?.mudSurface is not { } mud || brush.tools is not { Count: > 0 } tools) return Prewarmed;
        double area = (double)mud.Size.X * mud.Size.Y;
        double most = 0;
        foreach (var tool in tools)
        {
            if (tool is null) continue;
            // The sand bar's own rule: a capacity of 0 or less fills at 0.01 kg.
            double perCoilKg = MathF.Max(tool.sandCapacityKg, 0.01f);
            double rate = tool.GetSandKgPerSqMeter();
            if (double.IsFinite(rate) && rate > 0) most = Math.Max(most, area * rate / perCoilKg);
        }
        if (!double.IsFinite(most)) return MaxPrewarmed;
        return (int)Math.Clamp(Math.Ceiling(most) + Prewarmed, Prewarmed, MaxPrewarmed);
    }

    /// <summary>A coil at the given pose, active, ready to fly: from the pool, or a new clone.</summary>
    public SandCoil Take(Node template, Vector3 position, Quaternion rotation)
    {
        if (Warming) FinishWarming();
        while (_free.Count > 0)
        {
            var coil = _free.Pop();
            if (!EngineObject.Exists(coil)) continue;
            var node = coil.Node;
            node.SetPositionAndRotation(position, rotation);
            // Back at the template's own size, as a fresh clone would be: a coil last dropped from the hand
            // carries the hand's smaller scale, and its pick sphere would be rebuilt for it on every reuse.
            node.LocalScale = template.LocalScale;
            coil.CaptureWorldScale();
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
