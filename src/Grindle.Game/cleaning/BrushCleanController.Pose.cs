/*
 * Holds the settings for the tool's pose and effects, and builds the six helpers that both halves
 * of the class share. Each helper is handed this controller, and BrushAim, for one, reads its
 * settings from it on use rather than keeping copies. The pose and effect methods only forward, so
 * the order they are called in is decided by Awake, ApplyActiveTool and the cleaning methods in
 * the other half.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The settings of what the player sees and hears while cleaning, and the operations that reach the
/// helpers holding it: <see cref="BrushPose"/> (the tool in the hand and on the ground) and
/// <see cref="BrushEffects"/> (dust, bursts and the sweeping sound).
/// </summary>
public sealed partial class BrushCleanController
{
    public Node? cleanVfxRoot;
    public Node? dustLoopPrefab;
    public Node? dustPoofPrefab;
    public Node? dirtBurstPrefab;
    public Node? stoneBurstPrefab;
    /// <summary>
    /// The scale, the three spacings, maxLiveBursts and enableBurstVfx keep these values only until
    /// Awake, where ApplyMobileVfxBudget overwrites them whatever was set on the component before.
    /// </summary>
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

    private readonly BrushPose _pose;
    private readonly BrushEffects _effects;
    private readonly BrushAim _aim;
    private readonly BrushStroke _stroke;
    private readonly ToolVisibility _toolsShown;
    private readonly CleanMoveSpeed _moveSpeed;

    /// <summary>
    /// The helpers exist before Awake runs, which is why Awake can use them without null checks.
    /// The fields are readonly, so a helper stays the same across tool changes and has its state
    /// reset instead.
    /// </summary>
    public BrushCleanController()
    {
        _pose = new BrushPose(this);
        _effects = new BrushEffects(this);
        _aim = new BrushAim(this);
        _stroke = new BrushStroke(this);
        _toolsShown = new ToolVisibility(this);
        _moveSpeed = new CleanMoveSpeed(this);
    }

    public bool IsReturningToHand => _pose.IsReturning;
    public int LiveBursts => _effects.LiveBursts;
    public ParticleSystem? FollowDust => _effects.FollowDust;

    public void CachePose() => _pose.Cache();

    public void RefreshContactLocal() => _pose.RefreshContactLocal();

    public void EnsureParentedToHand() => _pose.EnsureParentedToHand();

    /// <summary>The tool lying flat on the ground, facing the view direction.</summary>
    internal Quaternion GetFlatGroundRotation(Vector3 up) => _pose.FlatGroundRotation(up);

    /// <summary>
    /// TickCleaning calls this with the look point, which may lie off cleanable ground; in Update
    /// it and TickReturnToHand exclude each other within a frame.
    /// </summary>
    public void TickReachCrosshair(Vector3 groundPoint) => _pose.TickReach(groundPoint);

    public void TickReturnToHand() => _pose.TickReturn();

    // ---------------------------------------------------------------- effects

    public void ApplyMobileVfxBudget()
    {
        enableBurstVfx = false;
        maxLiveBursts = 2;
        vfxScale = 0.9f;
        poofEveryMeters = 1.6f;
        dirtEveryMeters = 99f;
        stoneEveryMeters = 99f;
        // Later tool syncs pass this flag on to CleanToolParams.CopyInto.
        _mobilePaintStepFloor = true;
        // Awake has already synced the first tool with the flag still false, so the step is raised
        // here as well: 0.14 becomes 0.16, while 0.2 would stay.
        paintStep = MathF.Max(paintStep, MobilePaintStepFloor);
    }

    public void EnsureCleanVfx() => _effects.Ensure();

    public void MoveFollowDust(Vector3 point) => _effects.MoveFollowDust(point);

    public void StartFollowDust() => _effects.StartFollowDust();

    public void StopFollowDust(bool clear) => _effects.StopFollowDust(clear);

    public void SpawnBurst(Node? template, Vector3 point, float scale) => _effects.SpawnBurst(template, point, scale);

    public void PlaySweepAudio() => _effects.PlaySweep();

    public void StopSweepAudio() => _effects.StopSweep();
}
