using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// Plays a one-shot effect over a clean shape the moment it is completed by play (not when restored from
/// a save): a copy of <see cref="burstTemplate"/> at the shape's centre, switched off once it has played out.
/// One copy is made and woken at start and played again for each completion (a new one only while it is
/// still playing), so completing an island in play makes no clone.
/// </summary>
public sealed class ShapeCompletionBurst : Component
{
    public CleanShapeSystem? shapes;
    public Node? burstTemplate;
    public int particles = 120;

    /// <summary>No sparkles at all (the player's reduce-motion setting): they flash over the whole island.</summary>
    public bool suppressed;

    private Action<int>? _onCompleted;

    private CleanShapeSystem? _bound;
    private readonly List<Node> _copies = new(2);
    private readonly List<ParticleSystem> _systems = new();

    protected override void Start()
    {
        if (shapes is null) return;
        _onCompleted ??= Play;
        _bound = shapes;
        _bound.OnShapeCompleted += _onCompleted;
        if (burstTemplate is not null && burstTemplate.IsAlive)
        {
            // Woken now, far out of sight and with nothing emitted, then switched off until a completion.
            var fx = MakeCopy(new Vector3(0f, -1000f, 0f));
            // Sized now for the copy's particle systems, so the first completion does not grow the list.
            fx.GetComponentsInChildren(_systems);
            _systems.Clear();
            fx.SetActive(false);
        }
    }

    private Node MakeCopy(Vector3 at)
    {
        var fx = Node.Instantiate(burstTemplate!, at, Quaternion.Identity);
        fx.SetActive(true);
        (fx.GetComponent<CleanVfxAutoDestroy>() ?? fx.AddComponent<CleanVfxAutoDestroy>()).keepForReuse = true;
        _copies.Add(fx);
        return fx;
    }

    private Node TakeCopy(Vector3 at)
    {
        for (int i = _copies.Count - 1; i >= 0; i--)
        {
            var fx = _copies[i];
            if (!EngineObject.Exists(fx))
            {
                _copies.RemoveAt(i);
                continue;
            }
            if (fx.ActiveSelf) continue;
            fx.Position = at;
            fx.SetActive(true);
            return fx;
        }
        return MakeCopy(at);
    }

    protected override void OnDestroy()
    {
        foreach (var fx in _copies)
            if (EngineObject.Exists(fx)) fx.Destroy();
        _copies.Clear();
        if (_bound is not null && _onCompleted is not null) _bound.OnShapeCompleted -= _onCompleted;
        _bound = null;
    }

    private void Play(int index)
    {
        if (suppressed || shapes?.mudSurface is not { } mud || burstTemplate is null || index < 0 || index >= shapes.ZoneCount) return;
        var c = shapes.GetIsland(index).centerLocal;
        var world = mud.Node.TransformPoint(new Vector3(c.X, 0f, c.Y));
        world.Y = mud.SampleFloorY(world) + mud.MudHeight + 0.1f;
        var fx = TakeCopy(world);
        _systems.Clear();
        fx.GetComponentsInChildren(_systems);
        foreach (var s in _systems) s.Emit(particles);
        fx.GetComponent<CleanVfxAutoDestroy>()!.Arm(0.2f);
    }
}
