using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Cleaning;

/// <summary>
/// Where the tool is held: at rest in the hand, lying flat on the ground under the aim while cleaning
/// (its tip just short of the aim point, never further than the arm reaches), and gliding back afterwards.
/// </summary>
internal sealed class BrushPose
{
    private readonly BrushCleanController _brush;
    private Vector3 _handLocalPos;
    private Quaternion _handLocalRot = Quaternion.Identity;
    private Vector3 _contactLocal;
    private Vector3 _velocity;

    public BrushPose(BrushCleanController brush) => _brush = brush;

    public bool IsCached { get; private set; }
    public bool IsReturning { get; private set; }

    /// <summary>
    /// Falls back to the tool's present parent as the hand. Reparenting comes before the pose is
    /// read, because the stored values must be in the hand's frame.
    /// </summary>
    public void Cache()
    {
        var b = _brush;
        if (b.handAnchor is null && b.brushRoot is not null) b.handAnchor = b.brushRoot.Parent;
        if (b.handAnchor is not null && b.brushRoot is not null)
        {
            if (b.brushRoot.Parent != b.handAnchor) b.brushRoot.SetParent(b.handAnchor, keepWorldPose: true);
            _handLocalPos = b.brushRoot.LocalPosition;
            _handLocalRot = b.brushRoot.LocalRotation;
        }
        RefreshContactLocal();
        IsCached = true;
    }

    /// <summary>Takes the tool's current local pose as its rest pose in the hand.</summary>
    public void CaptureRest()
    {
        var root = _brush.brushRoot;
        if (root is null) return;
        _handLocalPos = root.LocalPosition;
        _handLocalRot = root.LocalRotation;
    }

    /// <summary>Puts the tool at its rest pose at once.</summary>
    public void SnapToRest()
    {
        // Before Cache has run, the stored pose may be just the zero default, hence the check.
        if (_brush.brushRoot is not null && IsCached) _brush.brushRoot.SetLocalPositionAndRotation(_handLocalPos, _handLocalRot);
    }

    /// <summary>Forgets any motion under way: no glide back, no leftover velocity.</summary>
    public void Halt()
    {
        IsReturning = false;
        _velocity = Vector3.Zero;
    }

    /// <summary>Starts the glide back to the hand.</summary>
    public void BeginReturn()
    {
        IsReturning = true;
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// Stores the contact point in the root's own frame; without one the offset is zero, so the
    /// root itself is aimed at the target.
    /// </summary>
    public void RefreshContactLocal()
    {
        var b = _brush;
        _contactLocal = b.brushRoot is not null && b.contactPoint is not null
            ? b.brushRoot.InverseTransformPoint(b.contactPoint.Position)
            : Vector3.Zero;
    }

    public void EnsureParentedToHand()
    {
        var b = _brush;
        if (b.brushRoot is not null && b.handAnchor is not null && b.brushRoot.Parent != b.handAnchor)
            b.brushRoot.SetParent(b.handAnchor, keepWorldPose: true);
    }

    /// <summary>The tool lying flat on the ground, facing the view direction.</summary>
    public Quaternion FlatGroundRotation(Vector3 up)
    {
        var b = _brush;
        var cam = b.playerCamera!.Node;
        var f = Mathx.ProjectOnPlane(cam.Forward, up);
        // Looking straight up or down leaves almost no forward on the ground plane, so the
        // camera's right takes over. The caller must make sure playerCamera is set.
        if (f.LengthSquared() < 0.0001f) f = Mathx.ProjectOnPlane(cam.Right, up);
        float len = f.Length();
        f = len > 1e-5f ? f / len : Vector3.Zero;
        // Quaternion products apply right to left: the extra Euler turn first, then the flat
        // pitch, then the facing.
        return Rotations.LookRotation(f, up) * Rotations.Euler(b.groundFlatPitch, 0f, 0f) * Rotations.Euler(b.groundExtraEuler);
    }

    public void TickReach(Vector3 groundPoint)
    {
        var b = _brush;
        var root = b.brushRoot;
        var hand = b.handAnchor;
        if (root is null || hand is null || b.playerCamera is null) return;
        RefreshContactLocal();
        var up = Vector3.UnitY;
        var rot = FlatGroundRotation(up);
        var fwd = Mathx.Flat(b.playerCamera.Node.Forward);
        fwd = fwd.LengthSquared() <= 0.0001f ? Vector3.UnitZ : Vector3.Normalize(fwd);

        // Raised by the hover and pulled back toward the viewer: facing +Z at ground (0, 0, 5),
        // hover 0.02 and compensation 0.1 give (0, 0.02, 4.9).
        var contactTarget = groundPoint + up * b.contactHover - fwd * b.tipForwardCompensate;
        // Uses the final ground rotation, not the blended one, so the offset is right once the
        // turn has settled.
        var rootTarget = contactTarget - Vector3.Transform(_contactLocal, rot);

        var local = hand.InverseTransformPoint(rootTarget);
        var fromHand = local - _handLocalPos;
        float dist = fromHand.Length();
        // Limits the damping target to a sphere around the rest position: with a reach of 1, an
        // offset of (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8).
        if (dist > 0.0001f && dist > b.maxArmReach) local = _handLocalPos + fromHand / dist * b.maxArmReach;

        float dt = Time.DeltaTime;
        // Smoothing time is the inverse of the blend speed, so 10 gives 0.1 s; the 0.01 floor
        // avoids dividing by zero.
        root.LocalPosition = Mathx.SmoothDamp(root.LocalPosition, local, ref _velocity, 1f / MathF.Max(b.poseBlendSpeed, 0.01f), dt);
        var targetLocalRot = Quaternion.Inverse(hand.Rotation) * rot;
        // The exponential makes the blend independent of frame rate: two half-length frames turn
        // the tool as far as one full frame.
        root.LocalRotation = Quaternion.Slerp(root.LocalRotation, targetLocalRot, 1f - MathF.Exp(-b.poseBlendSpeed * dt));

        if (b.contactPoint is not null)
        {
            // Rotation is still blending, so the contact point can be off target; the root shifts
            // by the whole gap, ignoring gaps below about 0.0003.
            var d = contactTarget - b.contactPoint.Position;
            if (d.LengthSquared() > 1e-7f) root.Position += d;
        }
    }

    public void TickReturn()
    {
        var b = _brush;
        var root = b.brushRoot;
        if (root is null || b.handAnchor is null) return;
        EnsureParentedToHand();
        if (IsReturning)
        {
            // On real time: under a pause, a popup or an ad (time frozen) the tool still goes home, not left lying in the world.
            float a = Mathx.Clamp01(1f - MathF.Exp(-b.returnToHandSpeed * Time.UnscaledDeltaTime));
            var pos = Vector3.Lerp(root.LocalPosition, _handLocalPos, a);
            var rot = Quaternion.Slerp(root.LocalRotation, _handLocalRot, a);
            root.SetLocalPositionAndRotation(pos, rot);
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rot), _handLocalRot)), 1f);
            float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
            if (Vector3.Distance(pos, _handLocalPos) <= 0.002f && angle <= 0.5f)
            {
                root.SetLocalPositionAndRotation(_handLocalPos, _handLocalRot);
                IsReturning = false;
            }
        }
        else
        {
            // While idle the hand pose follows whatever moves the tool.
            CaptureRest();
        }
    }
}
