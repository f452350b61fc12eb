using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Wiring;

namespace Grindle.Cleaning;

/// <summary>
/// Where the brush aims this frame: a ray through the screen centre that looks past the player, tools,
/// UI and coils, carried on to the floor under the mud. The aim is cleanable where it hits ground on the
/// mud surface outside every completed shape.
/// </summary>
internal sealed class BrushAim
{
    private static readonly string[] SeeThroughLayers = { "Player", "Tool", "UI", "SandCoil" };

    private readonly BrushCleanController _brush;
    private ICompletedShapeQuery? _shapes;
    private bool _shapesLooked;
    private int _blockMask;

    public BrushAim(BrushCleanController brush) => _brush = brush;

    /// <summary>This frame's point on the floor (valid when <see cref="HasLookPoint"/>).</summary>
    public Vector3 LookPoint { get; private set; }
    public bool HasLookPoint { get; private set; }

    /// <summary>The look point when it is cleanable ground (valid when <see cref="OnCleanableGround"/>).</summary>
    public Vector3 AimPoint { get; private set; }
    public bool OnCleanableGround { get; private set; }

    /// <summary>Every layer but the ones the aim looks through (a missing layer name removes nothing).</summary>
    public static int BlockMask()
    {
        int mask = ~0 & ~(1 << Layers.IgnoreRaycast);
        foreach (var name in SeeThroughLayers)
        {
            int l = Layers.NameToLayer(name);
            if (l >= 0) mask &= ~(1 << l);
        }
        return mask;
    }

    public void ResolveMask() => _blockMask = BlockMask();

    public void Update()
    {
        var b = _brush;
        OnCleanableGround = false;
        HasLookPoint = false;
        var camera = b.playerCamera;
        if (camera is null || !camera.IsAlive) return;
        var mud = b.mudSurface;
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!Physics.Raycast(ray, out var hit, b.cleanReach, _blockMask, QueryTriggerInteraction.Ignore)) return;
        var o = ray.Origin;
        var d = ray.Direction;
        bool groundHit = hit.Node is { } hn && (b.groundLayers & (1 << hn.Layer)) != 0;
        float floor = mud is not null ? mud.SampleFloorY(hit.Point) : hit.Point.Y;
        float x = hit.Point.X, z = hit.Point.Z;
        if (MathF.Abs(d.Y) > 0.0001f)
        {
            float t = (floor - o.Y) / d.Y;
            if (t > 0.05f && t < b.cleanReach)
            {
                x = o.X + d.X * t;
                z = o.Z + d.Z * t;
                if (mud is not null) floor = mud.SampleFloorY(new Vector3(x, o.Y + d.Y * t, z));
            }
        }
        var look = new Vector3(x, floor, z);
        LookPoint = look;
        HasLookPoint = true;
        if (groundHit && mud is not null && mud.ContainsWorldPoint(look) && !IsOnCompletedShape(look))
        {
            AimPoint = look;
            OnCleanableGround = true;
        }
    }

    private bool IsOnCompletedShape(Vector3 worldPoint)
    {
        if (!_shapesLooked)
        {
            _shapesLooked = true;
            _shapes = _brush.mudSurface?.Node.GetComponent<ICompletedShapeQuery>() ?? SceneLookup.First<ICompletedShapeQuery>(_brush, "completed shapes", includeInactive: false);
        }
        return _shapes is not null && _shapes.IsCompletedAtWorldPoint(worldPoint);
    }
}
