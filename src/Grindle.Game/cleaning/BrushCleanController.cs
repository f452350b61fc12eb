using System.Numerics;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Cleaning;

/// <summary>
/// The player's cleaning tool. Every frame it keeps the active tool's values current, aims through the
/// screen centre at the floor under the mud, shows or hides the CLEAN button, and while the press is held
/// on cleanable ground stamps the mud surface along the aim path and reports fresh area through
/// <see cref="OnCleanedMeters"/> (the source of all sand). It owns the tool list and which tool is
/// equipped. The tool's pose, dust and sound live in the other half of this class.
/// </summary>
public sealed partial class BrushCleanController : Component
{
    /// <summary>
    /// Differs from -1 (no tool) and from any list index, so a marker holding it matches no
    /// resolved tool index.
    /// </summary>
    public const int NoIndex = int.MinValue;
    public const float MobilePaintStepFloor = 0.16f;

    public Camera? playerCamera;
    public Node? brushRoot;
    public Node? handAnchor;
    public Node? contactPoint;
    public MudCleanSurface? mudSurface;
    public FirstPersonController? playerController;
    public Node? cleanButtonRoot;
    public AudioSource? sweepAudio;
    public List<CleanToolSlot> tools = new();
    public bool testOtherTool;
    public int testToolIndex = 1;
    public float cleanReach = 8f;
    public int groundLayers = 1 << 10;
    public float brushWorldRadius = 0.55f;
    public float paintStrength = 1f;
    public float paintHardness = 0.4f;
    public float paintStep = 0.14f;
    public int layersPerPass = 1;

    private bool _isCleaning;
    /// <summary>
    /// The press, kept apart from _isCleaning because it can be held while the aim is off the mud
    /// and no clean has begun.
    /// </summary>
    private bool _uiForcedClean;
    private int _equippedIndex;
    /// <summary>
    /// Starting true with index 0 means the first tool in the list counts as equipped until
    /// UnequipAllTools is called.
    /// </summary>
    private bool _hasEquippedTool = true;
    /// <summary>
    /// The test fields as last applied; Update compares them with the public ones to notice a
    /// change made while running.
    /// </summary>
    private bool _lastTestOtherTool;
    private int _lastTestToolIndex = NoIndex;
    private int _lastAppliedToolIndex = NoIndex;
    private bool _mobilePaintStepFloor;
    private bool _toolActivityEnabled = true;

    /// <summary>Freshly cleaned area in m², raised with each positive piece.</summary>
    public event Action<float>? OnCleanedMeters;

    public bool IsCleaning => _isCleaning;
    public bool HasEquippedTool => _hasEquippedTool;
    public bool AimOnCleanableGround => _aim.OnCleanableGround;
    public Node? CleanButtonRoot => cleanButtonRoot;
    public int ActiveToolIndex => ResolveActiveToolIndex();
    public int ToolCount => tools?.Count ?? 0;
    public bool ToolActivityEnabled => _toolActivityEnabled;
    public Node? HandAnchor => handAnchor;
    public Camera? PlayerCamera => playerCamera;

    /// <summary>This frame's aim point on the floor (valid when <see cref="HasLookPoint"/>).</summary>
    public Vector3 LookPoint => _aim.LookPoint;
    public bool HasLookPoint => _aim.HasLookPoint;
    public bool IsPressHeld => _uiForcedClean;

    protected override void Awake()
    {
        brushRoot ??= Node;
        playerController ??= Node.GetComponentInParent<FirstPersonController>(includeInactive: true);
        playerCamera ??= playerController?.playerCamera ?? Camera.Main;
        mudSurface ??= SceneLookup.First<MudCleanSurface>(this, nameof(mudSurface), includeInactive: false);
        _aim.ResolveMask();
        ApplyCleanMoveSpeed(false);
        ApplyActiveTool(force: true);
        CachePose();
        ApplyMobileVfxBudget();
        EnsureCleanVfx();
        SetButtonVisible(false);
        StopFollowDust(clear: true);
    }

    // ---------------------------------------------------------------- tools

    private int ResolveActiveToolIndex()
    {
        // Returns -1 for no tool, otherwise a valid list index. With three tools and testOtherTool
        // on, a testToolIndex of 7 gives 2 and -4 gives 0.
        if (tools is null || tools.Count == 0 || !_hasEquippedTool) return -1;
        int idx = testOtherTool ? testToolIndex : _equippedIndex;
        return Math.Clamp(idx, 0, tools.Count - 1);
    }

    public void EquipTool(int index)
    {
        if (tools is null || tools.Count == 0) return;
        // The test override wins over _equippedIndex when the index is resolved, so it has to be
        // cleared for this choice to take effect.
        testOtherTool = false;
        _hasEquippedTool = true;
        _equippedIndex = Math.Clamp(index, 0, tools.Count - 1);
        ApplyActiveTool(force: true);
    }

    public void UnequipAllTools()
    {
        if (_isCleaning) EndClean();
        _uiForcedClean = false;
        // Cleared before the meshes are hidden, so the index resolves to -1 from here on.
        // _equippedIndex is kept, but EquipTool is what makes a tool active again.
        _hasEquippedTool = false;
        _lastAppliedToolIndex = -1;
        SetAllToolMeshesVisible(false);
        SetButtonVisible(false);
        ApplyCleanMoveSpeed(false);
    }

    public CleanToolSlot? GetActiveToolSlot()
    {
        int idx = ResolveActiveToolIndex();
        return idx < 0 ? null : tools[idx];
    }

    public CleanToolSlot? GetToolSlot(int index) =>
        index < 0 || tools is null || index >= tools.Count ? null : tools[index];

    public void SetToolActivityEnabled(bool enabled)
    {
        _toolActivityEnabled = enabled;
        if (enabled)
        {
            // Forced because disabling hides the meshes without resetting _lastAppliedToolIndex;
            // an unforced call would see the same index, return early and leave the tool hidden.
            ApplyActiveTool(force: true);
            return;
        }
        _uiForcedClean = false;
        if (_isCleaning) EndClean();
        SetButtonVisible(false);
        SetAllToolMeshesVisible(false);
    }

    /// <summary>The CLEAN press: held (true) or let go (false, which ends a running clean at once).</summary>
    public void SetCleaningPressed(bool pressed)
    {
        if (_toolActivityEnabled && _hasEquippedTool)
        {
            // Pressing starts nothing here: Update begins the clean on a frame whose aim is
            // cleanable. Letting go ends it without waiting for Update.
            _uiForcedClean = pressed;
            if (!pressed && _isCleaning) EndClean();
            return;
        }
        if (_isCleaning) EndClean();
        // A press made without a usable tool is dropped, so it does not start a clean when a tool
        // is equipped later.
        _uiForcedClean = false;
    }

    private void ApplyActiveTool(bool force)
    {
        int idx = ResolveActiveToolIndex();
        // Recorded before the early returns, so that with no tool a changed test field is handled
        // once and not again every frame.
        _lastTestOtherTool = testOtherTool;
        _lastTestToolIndex = testToolIndex;
        if (idx < 0)
        {
            _lastAppliedToolIndex = -1;
            SetAllToolMeshesVisible(false);
            return;
        }
        if (!force && idx == _lastAppliedToolIndex) return;
        // Runs while brushRoot and contactPoint still belong to the outgoing tool.
        if (_isCleaning) EndClean();
        // The outgoing tool goes back to its hand pose now: left where cleaning put it, it would stay
        // frozen there and hand that pose on as its "hand" pose on its next equip.
        if (_pose.IsReturning) _pose.SnapToRest();

        _toolsShown.ShowOnly(idx, visible: true);
        var slot = tools[idx];
        // A slot without its own root or contact point leaves the previous node in use.
        if (slot.toolRoot is not null) brushRoot = slot.toolRoot;
        if (slot.contactPoint is not null) contactPoint = slot.contactPoint;
        SyncLiveToolParams();

        // Stroke and pose motion belong to the outgoing tool, so both are cleared before the new
        // one is parented to the hand and its pose cached; the snap to rest comes after the cache
        // it relies on.
        _stroke.Reset();
        _pose.Halt();
        EnsureParentedToHand();
        CachePose();
        _pose.SnapToRest();
        _lastAppliedToolIndex = idx;
    }

    private void SetAllToolMeshesVisible(bool visible) => _toolsShown.ShowOnly(ResolveActiveToolIndex(), visible);

    private void SyncLiveToolParams()
    {
        if (GetActiveToolSlot() is { } slot) CleanToolParams.CopyInto(this, slot, _mobilePaintStepFloor);
    }

    private void ApplyCleanMoveSpeed(bool cleaning) => _moveSpeed.Apply(cleaning);

    private void SetButtonVisible(bool visible)
    {
        // Acts only on a change, since Update asks for this every frame.
        if (cleanButtonRoot is not null && cleanButtonRoot.ActiveSelf != visible) cleanButtonRoot.SetActive(visible);
    }

    private void ReportCleanedMeters(float area)
    {
        // Pieces of 0.0001 m² (1 cm²) or less are dropped, not saved up for the next report.
        if (area > 0.0001f) OnCleanedMeters?.Invoke(area);
    }

    // ---------------------------------------------------------------- cleaning

    private void BeginClean()
    {
        // The rest pose is taken before this clean moves the tool towards the ground.
        if (brushRoot is not null)
        {
            _pose.CaptureRest();
        }
        else if (!_pose.IsCached)
        {
            CachePose();
        }
        EnsureCleanVfx();
        EnsureParentedToHand();
        _isCleaning = true;
        _stroke.Reset();
        _effects.EndBurstTrail();
        _pose.Halt();
        RefreshContactLocal();

        bool cleanable = _aim.OnCleanableGround;
        var p = cleanable ? _aim.AimPoint : _aim.LookPoint;
        if (mudSurface is not null && cleanable)
        {
            // The first stamp lands on the frame the clean begins; Update then runs TickCleaning
            // in that same frame, with the same aim point.
            ReportCleanedMeters(_stroke.PaintTo(mudSurface, p));
            MoveFollowDust(p);
            StartFollowDust();
            _effects.StartBurstTrail(p);
        }
        else
        {
            StartFollowDust();
        }
        PlaySweepAudio();
        ApplyCleanMoveSpeed(true);
    }

    private void TickCleaning()
    {
        if (playerCamera is null || brushRoot is null) return;
        EnsureParentedToHand();
        // With no look point the tool and dust stay where they are and nothing is painted, but the
        // clean goes on.
        if (!_aim.HasLookPoint) return;

        var look = _aim.LookPoint;
        TickReachCrosshair(look);
        MoveFollowDust(look);
        StartFollowDust();
        _effects.TickBurstTrail(look);

        // Off cleanable ground the tool, dust and burst trail have already followed the look
        // point; only painting and the area report are skipped.
        if (mudSurface is null || !_aim.OnCleanableGround) return;
        ReportCleanedMeters(_stroke.PaintTo(mudSurface, _aim.AimPoint));
    }

    /// <summary>
    /// Leaves _uiForcedClean alone, so callers that must cancel the press clear it themselves.
    /// After a tool switch with the press still held, the next cleanable frame starts a new clean.
    /// </summary>
    private void EndClean()
    {
        _isCleaning = false;
        _pose.BeginReturn();
        _stroke.Reset();
        _effects.EndBurstTrail();
        StopFollowDust(clear: false);
        StopSweepAudio();
        EnsureParentedToHand();
        ApplyCleanMoveSpeed(false);
    }

    /// <summary>
    /// Switched off mid-stroke (or mid-glide), nothing would move the tool again until switched on: the stroke
    /// ends and the tool is put back in the hand at once.
    /// </summary>
    protected override void OnDisable()
    {
        _uiForcedClean = false;
        if (_isCleaning) EndClean();
        if (!_pose.IsReturning) return;
        _pose.SnapToRest();
        _pose.Halt();
    }

    protected override void Update()
    {
        // Unchanged test fields need only a refresh of the tool's values; a change needs the full
        // switch, which syncs them itself.
        if (testOtherTool == _lastTestOtherTool && testToolIndex == _lastTestToolIndex) SyncLiveToolParams();
        else ApplyActiveTool(force: true);

        _aim.Update();

        bool usable = _toolActivityEnabled && _hasEquippedTool;
        bool cleanable = _aim.OnCleanableGround;
        // The button stays up while a clean runs or the press is held, even when the aim slips off
        // the mud, so it does not vanish under the player's press.
        SetButtonVisible(usable && (cleanable || _isCleaning || _uiForcedClean));

        if (usable && _uiForcedClean)
        {
            // Cleanable ground is needed only to begin. Sweeping across a completed shape keeps
            // the clean running, and painting resumes beyond it without a new press.
            if (!_isCleaning && cleanable) BeginClean();
        }
        else if (_isCleaning)
        {
            EndClean();
        }

        if (!_isCleaning)
        {
            TickReturnToHand();
        }
        else
        {
            ApplyCleanMoveSpeed(true);
            TickCleaning();
        }
    }
}
