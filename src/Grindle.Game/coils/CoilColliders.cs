using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;

namespace Grindle.Coils;

/// <summary>
/// A coil's physics parts, kept out of the simulation: the body stays kinematic and still, every solid
/// shape of the bottle is off, and the trigger sphere on the coil's own node (the pick collider) is on
/// only while the coil may be picked.
/// </summary>
internal sealed class CoilColliders
{
    private readonly SandCoil _coil;
    private readonly List<Collider> _cols = new(4);
    private bool _colsRead;
    private Rigidbody? _body;

    public CoilColliders(SandCoil coil) => _coil = coil;

    public SphereCollider? Pick { get; private set; }

    /// <summary>Finds the body and shapes once the coil wakes, and stills the body as it is.</summary>
    public void Wake()
    {
        _body = _coil.Node.GetComponent<Rigidbody>();
        ReadColliders();
    }

    public void StillAsIs()
    {
        if (_body is not null) StillBody(gravity: _body.UseGravity);
    }

    /// <summary>Makes sure the pick sphere exists with a node-space radius for <paramref name="worldRadius"/>.</summary>
    public void EnsurePick(float worldRadius)
    {
        var node = _coil.Node;
        if (Pick is null || !Pick.IsAlive)
            Pick = node.GetComponent<SphereCollider>() ?? node.AddComponent<SphereCollider>();
        Pick.IsTrigger = true;
        Pick.Radius = MathF.Max(0.2f, worldRadius / MathF.Max(node.LossyScale.X, 0.01f));
    }

    public void RefreshPick(bool pickable, CoilState state)
    {
        if (Pick is null) return;
        Pick.Enabled = pickable && state is CoilState.Spawning or CoilState.World;
    }

    public void DisablePick()
    {
        if (Pick is not null) Pick.Enabled = false;
    }

    private void ReadColliders()
    {
        _cols.Clear();
        _coil.Node.GetComponentsInChildren(_cols, includeInactive: true);
        _colsRead = true;
    }

    /// <summary>Switches off every solid shape of the bottle; only the pick sphere and triggers stay.</summary>
    public void SoftDisableSolid()
    {
        ReadColliders();
        for (int i = 0; i < _cols.Count; i++)
        {
            var c = _cols[i];
            if (c == Pick || c.IsTrigger) continue;
            c.Enabled = false;
        }
    }

    /// <summary>Keeps the coil out of the simulation (coils are always animated; world physics never comes back).</summary>
    public void KeepAnimated(bool pickable, CoilState state)
    {
        if (_body is not null) StillBody(gravity: _body.UseGravity);
        RefreshPick(pickable, state);
        if (!_colsRead) ReadColliders();
        for (int i = 0; i < _cols.Count; i++)
            if (_cols[i] != Pick && _cols[i].IsAlive) _cols[i].Enabled = false;
    }

    public void StillBody(bool gravity)
    {
        if (_body is null) return;
        _body.IsKinematic = true;
        _body.DetectCollisions = false;
        _body.UseGravity = gravity;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }
}
