using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// Plays a one-shot effect over a clean shape the moment it is completed by play (not when restored from
/// a save): a copy of <see cref="burstTemplate"/> at the shape's centre, removed once it has played out.
/// </summary>
public sealed class ShapeCompletionBurst : Component
{
    public CleanShapeSystem? shapes;
    public Node? burstTemplate;
    public int particles = 120;

    private Action<int>? _onCompleted;

    private CleanShapeSystem? _bound;

    protected override void Start()
    {
        if (shapes is null) return;
        _onCompleted ??= Play;
        _bound = shapes;
        _bound.OnShapeCompleted += _onCompleted;
    }

    protected override void OnDestroy()
    {
        if (_bound is not null && _onCompleted is not null) _bound.OnShapeCompleted -= _onCompleted;
        _bound = null;
    }

    private void Play(int index)
    {
        if (shapes?.mudSurface is not { } mud || burstTemplate is null || index < 0 || index >= shapes.ZoneCount) return;
        var c = shapes.GetIsland(index).centerLocal;
        var world = mud.Node.TransformPoint(new Vector3(c.X, 0f, c.Y));
        world.Y = mud.SampleFloorY(world) + mud.MudHeight + 0.1f;
        var fx = Node.Instantiate(burstTemplate, world, Quaternion.Identity);
        fx.SetActive(true);
        var systems = new List<ParticleSystem>();
        fx.GetComponentsInChildren(systems);
        foreach (var s in systems) s.Emit(particles);
        (fx.GetComponent<CleanVfxAutoDestroy>() ?? fx.AddComponent<CleanVfxAutoDestroy>()).Arm(0.2f);
    }
}
