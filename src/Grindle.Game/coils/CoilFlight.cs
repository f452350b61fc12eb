using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// A coil's eased straight-line flight: where it starts and ends, how it turns and grows on the way, and the
/// live targets a spawn flight follows while the tool and the player move. The coil owns the state machine
/// and what happens on landing; this only does the arithmetic of one flight.
/// </summary>
internal sealed class CoilFlight
{
    public Vector3 From, To;
    public Quaternion FromRot = Quaternion.Identity;
    public Vector3 FromScale, ToScale;

    /// <summary>The upright, facing-the-player turn the coil ends a spawn or drop flight with.</summary>
    public Quaternion Upright = Quaternion.Identity;

    private float _t;
    private float _duration;
    private Func<Vector3>? _liveFrom, _liveTo;
    private Func<Quaternion>? _liveFromRot;
    private Func<Vector3>? _liveForward;

    private void Restart(float duration, float minSeconds, float maxSeconds)
    {
        _t = 0f;
        _duration = Math.Clamp(duration, minSeconds, maxSeconds);
    }

    public void Rewind() => _t = 0f;

    /// <summary>Out of the tool: from the live source (or <paramref name="here"/>), growing to full size, facing the player.</summary>
    public void AimSpawn(Vector3 here, Vector3 worldScale, float duration)
    {
        From = _liveFrom?.Invoke() ?? here;
        To = _liveTo?.Invoke() ?? From + new Vector3(0f, 0f, 1.5f);
        var dir = _liveForward?.Invoke() ?? To - From;
        Upright = SandCoil.UprightFacing(dir, fallbackToForward: true);
        FromRot = _liveFromRot?.Invoke() ?? Upright;
        ToScale = worldScale;
        FromScale = 0.75f * worldScale;
        Restart(duration, 0.22f, 0.55f);
    }

    /// <summary>Into the hand, or shrinking where it lies when there is no live hand to fly to.</summary>
    public void AimPick(Node coil, Node? hand, Vector3 worldScale, float duration)
    {
        From = coil.Position;
        FromRot = coil.Rotation;
        FromScale = coil.LossyScale;
        bool live = hand is not null && hand.IsAlive;
        To = live ? hand!.Position : From;
        ToScale = live ? hand!.LossyScale : 0.65f * worldScale;
        Restart(duration, 0.12f, 0.45f);
    }

    /// <summary>From the hand down to the drop point, standing upright on landing.</summary>
    public void AimDrop(Vector3 from, Quaternion fromRot, Vector3 currentScale, Vector3 landPoint, Vector3 worldScale, float duration)
    {
        From = from;
        FromRot = fromRot;
        FromScale = currentScale.LengthSquared() > 0.0001f ? currentScale : worldScale;
        if (FromScale.LengthSquared() < 0.0001f) FromScale = worldScale;
        To = landPoint;
        ToScale = worldScale;
        Upright = SandCoil.UprightFacing(Vector3.Transform(Vector3.UnitZ, fromRot), fallbackToForward: true);
        Restart(duration, 0.18f, 0.55f);
    }

    public void Follow(Func<Vector3>? liveFrom, Func<Vector3>? liveTo, Func<Quaternion>? liveFromRot, Func<Vector3>? liveForward)
    {
        _liveFrom = liveFrom;
        _liveTo = liveTo;
        _liveFromRot = liveFromRot;
        _liveForward = liveForward;
    }

    public void StopFollowingTarget() => _liveTo = null;

    public void StopFollowing() => Follow(null, null, null, null);

    /// <summary>Picks up where the tool, the landing point and the player now are.</summary>
    public void TrackLiveTargets()
    {
        if (_liveFrom is not null) From = _liveFrom();
        if (_liveTo is not null) To = _liveTo();
        if (_liveFromRot is not null) FromRot = _liveFromRot();
        var dir = _liveForward is not null ? _liveForward() : To - From;
        if (dir.X * dir.X + dir.Z * dir.Z > 0.001f) Upright = SandCoil.UprightFacing(dir, fallbackToForward: true);
    }

    /// <summary>One frame of flight: moves, turns towards <paramref name="targetRot"/> and, when asked, scales the node. True once landed.</summary>
    public bool Step(Node node, float deltaTime, Quaternion targetRot, bool scale)
    {
        _t += deltaTime / _duration;
        float t = Math.Clamp(_t, 0f, 1f);
        float e = SandCoil.Ease(t);
        node.Position = From + (To - From) * e;
        node.Rotation = Quaternion.Slerp(FromRot, targetRot, e);
        if (scale) node.LocalScale = FromScale + (ToScale - FromScale) * e;
        return t >= 1f;
    }
}
