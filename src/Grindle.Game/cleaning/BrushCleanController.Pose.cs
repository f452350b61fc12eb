using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// What the player sees and hears while cleaning: the tool rests in the hand, lies flat on the ground
/// under the aim while cleaning (its tip just short of the aim point) and glides back afterwards; a
/// looping dust follows the aim, a sweeping sound plays, optional one-shot bursts drop along the path.
/// </summary>
public sealed partial class BrushCleanController
{
    public Node? cleanVfxRoot;
    public Node? dustLoopPrefab;
    public Node? dustPoofPrefab;
    public Node? dirtBurstPrefab;
    public Node? stoneBurstPrefab;
    public float vfxScale = 1f;
    public float poofEveryMeters = 1.2f;
    public float dirtEveryMeters = 2f;
    public float stoneEveryMeters = 3f;
    public float vfxLift = 0.08f;
    public int maxLiveBursts = 3;
    public bool enableBurstVfx = true;
    public float poseBlendSpeed = 22f;
    public float returnToHandSpeed = 16f;
    public float contactHover = 0.015f;
    public float maxArmReach = 5f;
    public float tipForwardCompensate = 0.22f;
    public float groundFlatPitch = 90f;
    public Vector3 groundExtraEuler = new(12.4f, 0f, 29.4f);

    private ParticleSystem? _dustLoop;
    private int _liveBursts;
    private Vector3 _handLocalPos;
    private Quaternion _handLocalRot = Quaternion.Identity;
    private Vector3 _contactLocal;
    private Vector3 _cleanLocalPosVel;
    private bool _poseCached;
    private bool _returningToHand;
    private bool _hasBurstAnchor;
    private bool _vfxReady;
    private Vector3 _lastPoofPos;
    private Vector3 _lastDirtPos;
    private Vector3 _lastStonePos;
    private readonly List<ParticleSystem> _particleScratch = new();

    public bool IsReturningToHand => _returningToHand;
    public int LiveBursts => _liveBursts;
    public ParticleSystem? FollowDust => _dustLoop;

    public void CachePose()
    {
        if (handAnchor is null && brushRoot is not null) handAnchor = brushRoot.Parent;
        if (handAnchor is not null && brushRoot is not null)
        {
            if (brushRoot.Parent != handAnchor) brushRoot.SetParent(handAnchor, keepWorldPose: true);
            _handLocalPos = brushRoot.LocalPosition;
            _handLocalRot = brushRoot.LocalRotation;
        }
        RefreshContactLocal();
        _poseCached = true;
    }

    public void RefreshContactLocal()
    {
        _contactLocal = brushRoot is not null && contactPoint is not null
            ? brushRoot.InverseTransformPoint(contactPoint.Position)
            : Vector3.Zero;
    }

    public void EnsureParentedToHand()
    {
        if (brushRoot is not null && handAnchor is not null && brushRoot.Parent != handAnchor)
            brushRoot.SetParent(handAnchor, keepWorldPose: true);
    }

    /// <summary>The tool lying flat on the ground, facing the view direction.</summary>
    internal Quaternion GetFlatGroundRotation(Vector3 up)
    {
        var cam = playerCamera!.Node;
        var f = Mathx.ProjectOnPlane(cam.Forward, up);
        if (f.LengthSquared() < 0.0001f) f = Mathx.ProjectOnPlane(cam.Right, up);
        float len = f.Length();
        f = len > 1e-5f ? f / len : Vector3.Zero;
        return Rotations.LookRotation(f, up) * Rotations.Euler(groundFlatPitch, 0f, 0f) * Rotations.Euler(groundExtraEuler);
    }

    public void TickReachCrosshair(Vector3 groundPoint)
    {
        if (brushRoot is null || handAnchor is null || playerCamera is null) return;
        RefreshContactLocal();
        var up = Vector3.UnitY;
        var rot = GetFlatGroundRotation(up);
        var fwd = Mathx.Flat(playerCamera.Node.Forward);
        fwd = fwd.LengthSquared() <= 0.0001f ? Vector3.UnitZ : Vector3.Normalize(fwd);

        var contactTarget = groundPoint + up * contactHover - fwd * tipForwardCompensate;
        var rootTarget = contactTarget - Vector3.Transform(_contactLocal, rot);

        var local = handAnchor.InverseTransformPoint(rootTarget);
        var fromHand = local - _handLocalPos;
        float dist = fromHand.Length();
        if (dist > 0.0001f && dist > maxArmReach) local = _handLocalPos + fromHand / dist * maxArmReach;

        float dt = Time.DeltaTime;
        brushRoot.LocalPosition = Mathx.SmoothDamp(brushRoot.LocalPosition, local, ref _cleanLocalPosVel, 1f / MathF.Max(poseBlendSpeed, 0.01f), dt);
        var targetLocalRot = Quaternion.Inverse(handAnchor.Rotation) * rot;
        brushRoot.LocalRotation = Quaternion.Slerp(brushRoot.LocalRotation, targetLocalRot, 1f - MathF.Exp(-poseBlendSpeed * dt));

        if (contactPoint is not null)
        {
            var d = contactTarget - contactPoint.Position;
            if (d.LengthSquared() > 1e-7f) brushRoot.Position += d;
        }
    }

    public void TickReturnToHand()
    {
        if (brushRoot is null || handAnchor is null) return;
        EnsureParentedToHand();
        if (_returningToHand)
        {
            float a = Mathx.Clamp01(1f - MathF.Exp(-returnToHandSpeed * Time.DeltaTime));
            var pos = Vector3.Lerp(brushRoot.LocalPosition, _handLocalPos, a);
            var rot = Quaternion.Slerp(brushRoot.LocalRotation, _handLocalRot, a);
            brushRoot.SetLocalPositionAndRotation(pos, rot);
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rot), _handLocalRot)), 1f);
            float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
            if (Vector3.Distance(pos, _handLocalPos) <= 0.002f && angle <= 0.5f)
            {
                brushRoot.SetLocalPositionAndRotation(_handLocalPos, _handLocalRot);
                _returningToHand = false;
            }
        }
        else
        {
            // While idle the hand pose follows whatever moves the tool.
            _handLocalPos = brushRoot.LocalPosition;
            _handLocalRot = brushRoot.LocalRotation;
        }
    }

    // ---------------------------------------------------------------- effects

    public void ApplyMobileVfxBudget()
    {
        enableBurstVfx = false;
        maxLiveBursts = 2;
        vfxScale = 0.9f;
        poofEveryMeters = 1.6f;
        dirtEveryMeters = 99f;
        stoneEveryMeters = 99f;
        _mobilePaintStepFloor = true;
        paintStep = MathF.Max(paintStep, MobilePaintStepFloor);
    }

    public void EnsureCleanVfx()
    {
        if (_vfxReady) return;
        if (cleanVfxRoot is null)
        {
            cleanVfxRoot = mudSurface is not null ? new Node(CleaningNodeNames.CleanVfx, mudSurface.Node) : new Node(CleaningNodeNames.CleanVfx);
            cleanVfxRoot.LocalPosition = Vector3.Zero;
        }
        if (dustLoopPrefab is not null)
        {
            var copy = Node.Instantiate(dustLoopPrefab, cleanVfxRoot);
            copy.Name = CleaningNodeNames.FollowDust;
            copy.SetLocalPositionAndRotation(Vector3.Zero, dustLoopPrefab.LocalRotation);
            copy.LocalScale = Vector3.One * (0.85f * vfxScale);
            _dustLoop = copy.GetComponent<ParticleSystem>() ?? copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (_dustLoop is not null)
            {
                _dustLoop.PlayOnAwake = false;
                _dustLoop.Looping = true;
                _dustLoop.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            }
        }
        _vfxReady = true;
    }

    public void MoveFollowDust(Vector3 point)
    {
        if (_dustLoop is not null) _dustLoop.Node.Position = point + Vector3.UnitY * vfxLift;
    }

    public void StartFollowDust()
    {
        if (_dustLoop is not null && !_dustLoop.IsPlaying) _dustLoop.Play(true);
    }

    public void StopFollowDust(bool clear)
    {
        if (_dustLoop is null) return;
        _dustLoop.Stop(true, clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting);
    }

    public void SpawnBurst(Node? template, Vector3 point, float scale)
    {
        if (template is null || cleanVfxRoot is null || _liveBursts >= maxLiveBursts) return;
        var copy = Node.Instantiate(template, point + Vector3.UnitY * vfxLift, template.Rotation, cleanVfxRoot);
        copy.Name = template.Name + "_Burst";
        copy.LocalScale = Vector3.One * scale;
        _particleScratch.Clear();
        copy.GetComponentsInChildren(_particleScratch, includeInactive: true);
        foreach (var ps in _particleScratch)
        {
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Clear(false);
            ps.Play(false);
        }
        var auto = copy.GetComponent<CleanVfxAutoDestroy>() ?? copy.AddComponent<CleanVfxAutoDestroy>();
        auto.Arm(0.35f);
        _liveBursts++;
        StartRoutine(ReleaseBurstSlot(copy));
    }

    private IEnumerator ReleaseBurstSlot(Node burst)
    {
        while (burst.IsAlive) yield return null;
        _liveBursts = Math.Max(0, _liveBursts - 1);
    }

    public void PlaySweepAudio()
    {
        if (sweepAudio is not null && !sweepAudio.IsPlaying) sweepAudio.Play();
    }

    public void StopSweepAudio()
    {
        if (sweepAudio is not null && sweepAudio.IsPlaying) sweepAudio.Stop();
    }
}
