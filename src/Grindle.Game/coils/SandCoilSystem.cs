using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// Turns cleaning into sand coils and runs the player's two activities. In TOOL mode fresh area fills the
/// active tool's sand bar; a full bar empties and throws one coil to the ground ahead of the player. In
/// CARRY mode the tool is off and the player picks coils, carries them and drops them at the drop point
/// (the other half of this class). It also drives the sand HUD, the notification bar, the mode switch
/// button and its hint pulse. Missing scene pieces are created by <see cref="SandCoilHierarchyBuilder"/>.
/// </summary>
public sealed partial class SandCoilSystem : Component, Grindle.Cleaning.ISandBonusReceiver
{
    public enum ActivityMode
    {
        Tool = 0,
        Carry = 1,
    }

    public const string SwitchToCarryMessage = "Switch to CARRY first";
    public const float HintScale = 1.12f;
    public const float HintSeconds = 0.4f;

    public BrushCleanController? brushController;
    public Camera? playerCamera;
    public Node? playerRoot;
    public Node? sandCoilPrefab;
    public Node? coilSpawnFront;
    public Node? coilDropPoint;
    public Node? handPosCoil;
    public Node[]? coilHandSlots;
    public ToolSandHud? toolSandHud;
    public Node? notificationBarRoot;
    public Label? notificationText;
    public float notificationSeconds = 2.2f;
    public Button? pickDropButton;
    public Label? pickDropLabel;
    public Button? modeSwitchButton;
    public Label? modeSwitchLabel;
    public float spawnBodyHeight = 1.05f;
    public float spawnBodyForward = 0.35f;
    public float spawnForward = 1.25f;
    public float spawnMoveSeconds = 0.34f;
    public float pickMoveSeconds = 0.28f;
    public float dropMoveSeconds = 0.32f;
    public float dropStaggerSeconds = 0.3f;
    public float pickRayDistance = 5.5f;
    public float pickColliderRadius = 0.95f;
    public int pickRayLayers = Layers.AllLayers;
    public float pickRange = 3.2f;
    public float dropRange = 2.8f;
    public string needDropMessage = "You need to throw first";
    public AudioSource? coilAudio;
    public AudioClip? spawnClip;
    public AudioClip? pickClip;
    public AudioClip? dropClip;
    public float spawnVolume = 0.7f;
    public float pickVolume = 0.75f;
    public float dropVolume = 0.8f;

    private readonly List<SandCoil> _worldCoils = new();
    private readonly List<SandCoil> _depositedCoils = new();
    private ActivityMode _mode = ActivityMode.Tool;
    private float _sandKg;
    private float _notifyUntil;
    private SandCoil? _focusCoil;
    private SandCoil? _handVisual;
    private int _heldCount;
    private bool _playWired;
    private bool _building;
    private Tween? _toolModeHintTween;
    private Vector3 _modeSwitchBaseScale = Vector3.One;
    private bool _modeSwitchScaleCached;
    private BrushCleanController? _subscribedBrush;

    // Made once so spawns and per-frame flights never allocate delegates.
    private Func<Vector3>? _liveSpawnFrom, _liveSpawnTo, _liveFlatForward;
    private Func<Quaternion>? _liveSpawnRot;
    private Action<SandCoil>? _onSpawnLanded;
    private Action<float>? _onCleaned;

    public bool TutorialPickCarryUnlocked { get; private set; } = true;
    public int TutorialCarryOverride { get; set; } = -1;

    public event Action<SandCoil>? OnCoilDeposited;
    public event Action<SandCoil>? OnCoilSpawned;
    public event Action<SandCoil>? OnCoilPicked;

    public ActivityMode Mode => _mode;
    public int HeldCoilCount => _heldCount;
    public BrushCleanController? BrushController => brushController;
    public Camera? PlayerCamera => playerCamera;
    public int WorldCoilCount => CountWorldCoils();

    /// <summary>Sand in the active tool's bar, kg.</summary>
    public float SandKg => _sandKg;

    /// <summary>True while a message is on the notification bar.</summary>
    public bool IsNotificationShown => _notifyUntil > 0f;

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _liveSpawnFrom = ResolveSpawnStartPoint;
        _liveSpawnTo = ResolveSpawnLandPoint;
        _liveSpawnRot = ResolveSpawnStartRotation;
        _liveFlatForward = GetPlayerFlatForward;
        _onSpawnLanded = OnSpawnLanded;
        _onCleaned = OnCleanedMeters;
        _onDeposit = OnCoilDropLanded;
        _onPickDone = OnPickFlightDone;

        RunBuilderPass();
        EnsureCoilAudio();
        SetupPlayerAndCoilLayers();
        WirePlayListeners();
        ApplyMode(ActivityMode.Tool, force: true);
        RefreshHud();
        HideNotification();
        SetPickDropVisible(false, null);
        UpdateModeSwitchUi();
    }

    protected override void OnEnable()
    {
        RunBuilderPass();
    }

    private void RunBuilderPass()
    {
        if (_building) return;
        _building = true;
        try
        {
            SandCoilHierarchyBuilder.Ensure(this);
            ResolveHandPosCoil();
        }
        finally
        {
            _building = false;
        }
    }

    protected override void Update()
    {
        if (_notifyUntil > 0f && Time.TimeSinceStart >= _notifyUntil) HideNotification();
        RefreshHud();
        UpdatePickDropPrompt();
        UpdateModeSwitchUi();
        UpdateToolModeHint();
    }

    protected override void OnDisable()
    {
        ReleaseDropQueueNow();
    }

    protected override void OnDestroy()
    {
        StopToolModeHint(restoreScale: true);
        if (_subscribedBrush is not null && _onCleaned is not null) _subscribedBrush.OnCleanedMeters -= _onCleaned;
        _subscribedBrush = null;
    }

    // ---------------------------------------------------------------- wiring

    public void BindSceneRefs(BrushCleanController? brush, Camera? cam, ToolSandHud? hud, Node? notifyRoot, Label? notifyTmp,
        Button? pickBtn, Label? pickLabel, Button? modeBtn, Label? modeLabel, Node? spawnFront, Node? dropPoint, Node[]? handSlots)
    {
        if (brush is not null) brushController = brush;
        if (cam is not null) playerCamera = cam;
        if (hud is not null) toolSandHud = hud;
        if (notifyRoot is not null) notificationBarRoot = notifyRoot;
        if (notifyTmp is not null) notificationText = notifyTmp;
        if (pickBtn is not null) pickDropButton = pickBtn;
        if (pickLabel is not null) pickDropLabel = pickLabel;
        if (modeBtn is not null) modeSwitchButton = modeBtn;
        if (modeLabel is not null) modeSwitchLabel = modeLabel;
        if (spawnFront is not null) coilSpawnFront = spawnFront;
        if (dropPoint is not null) coilDropPoint = dropPoint;
        if (handSlots is { Length: > 0 }) coilHandSlots = handSlots;
        if (playerRoot is null && brushController?.HandAnchor is { } anchor) playerRoot = anchor.Root;
        ResolveHandPosCoil();
    }

    public void SetHandPosCoil(Node? pose)
    {
        if (pose is not null) handPosCoil = pose;
    }

    private void WirePlayListeners()
    {
        if (_playWired) return;
        _playWired = true;
        brushController ??= FindFirst<BrushCleanController>();
        playerCamera ??= brushController?.PlayerCamera ?? Camera.Main;
        if (playerRoot is null && brushController?.HandAnchor is { } anchor) playerRoot = anchor.Root;
        ResolveHandPosCoil();
        if (brushController is not null && _subscribedBrush is null)
        {
            brushController.OnCleanedMeters += _onCleaned;
            _subscribedBrush = brushController;
        }
        if (pickDropButton is not null)
        {
            pickDropButton.OnClick.RemoveListener(OnPickDropPressed);
            pickDropButton.OnClick.AddListener(OnPickDropPressed);
        }
        if (modeSwitchButton is not null)
        {
            modeSwitchButton.OnClick.RemoveListener(ToggleMode);
            modeSwitchButton.OnClick.AddListener(ToggleMode);
        }
    }

    private void OnCleanedMeters(float freshAreaM2) => AddCleanedArea(freshAreaM2);

    // ---------------------------------------------------------------- sand

    public void AddCleanedArea(float areaM2)
    {
        if (_mode != ActivityMode.Tool) return;
        if (areaM2 <= 0.0001f || brushController is null) return;
        var slot = brushController.GetActiveToolSlot();
        if (slot is null) return;
        AddSandKg(slot.GetSandKgPerSqMeter() * areaM2);
    }

    public void AddSandKg(float kg)
    {
        if (_mode != ActivityMode.Tool) return;
        if (kg <= 0.0001f || brushController is null) return;
        var slot = brushController.GetActiveToolSlot();
        if (slot is null) return;
        float capacity = MathF.Max(slot.sandCapacityKg, 0.01f);
        _sandKg = MathF.Min(capacity, _sandKg + kg);
        if (_sandKg >= capacity - 0.0001f)
        {
            _sandKg = 0f;
            SpawnCoilFromTool();
        }
        RefreshHud();
    }

    // ---------------------------------------------------------------- spawning

    private void SpawnCoilFromTool()
    {
        if (sandCoilPrefab is null || !sandCoilPrefab.IsAlive)
        {
            Log.Warning("SandCoilSystem: assign Sand Coil Prefab.");
            return;
        }
        if (coilSpawnFront is null || !coilSpawnFront.IsAlive)
            Log.Warning("SandCoilSystem: assign CoilSpawnFront — spawn uses that marker.");

        var start = ResolveSpawnStartPoint();
        var node = Node.Instantiate(sandCoilPrefab, start, Quaternion.Identity);
        node.Name = "SandCoil";
        var coil = node.GetComponent<SandCoil>() ?? node.AddComponent<SandCoil>();
        coil.ApplyCoilLayer();
        coil.CaptureWorldScale();
        coil.EnsurePickCollider(pickColliderRadius);
        PlayCoilSfx(spawnClip, spawnVolume);
        OnCoilSpawned?.Invoke(coil);
        coil.BeginSpawnMove(_liveSpawnFrom, _liveSpawnTo, _liveSpawnRot, _liveFlatForward, spawnMoveSeconds, _onSpawnLanded);
        if (!_worldCoils.Contains(coil)) _worldCoils.Add(coil);
    }

    private void OnSpawnLanded(SandCoil coil)
    {
        if (!coil.IsAlive) return;
        coil.EnsurePickCollider(pickColliderRadius);
        coil.SettleUprightOnGround();
        if (!_worldCoils.Contains(coil)) _worldCoils.Add(coil);
    }

    public Vector3 ResolvePlayerPos()
    {
        if (playerRoot is not null && playerRoot.IsAlive) return playerRoot.Position;
        if (playerCamera is not null && playerCamera.IsAlive) return playerCamera.Node.Position;
        return Node.Position;
    }

    public Vector3 GetPlayerFlatForward()
    {
        Node? baseNode = playerRoot is not null && playerRoot.IsAlive ? playerRoot
            : playerCamera is not null && playerCamera.IsAlive ? playerCamera.Node : null;
        if (baseNode is null) return Vector3.UnitZ;
        var f = Mathx.Flat(baseNode.Forward);
        if (f.LengthSquared() < 0.001f && playerCamera is not null && playerCamera.IsAlive && baseNode != playerCamera.Node)
            f = Mathx.Flat(playerCamera.Node.Forward);
        if (f.LengthSquared() < 0.001f) f = Vector3.UnitZ;
        float len = f.Length();
        return len > 0.00001f ? f / len : Vector3.Zero;
    }

    public Vector3 ResolveSpawnStartPoint()
    {
        if (coilSpawnFront is not null && coilSpawnFront.IsAlive) return coilSpawnFront.Position;
        return ResolvePlayerPos() + Vector3.UnitY * Math.Clamp(spawnBodyHeight, 0.7f, 1.5f)
            + GetPlayerFlatForward() * Math.Clamp(spawnBodyForward, 0.15f, 0.7f);
    }

    public Quaternion ResolveSpawnStartRotation()
    {
        if (coilSpawnFront is not null && coilSpawnFront.IsAlive) return coilSpawnFront.Rotation;
        return Rotations.LookRotation(GetPlayerFlatForward(), Vector3.UnitY);
    }

    public Vector3 ResolveSpawnLandPoint()
    {
        var f = GetPlayerFlatForward();
        float d = Math.Clamp(spawnForward, 0.5f, 2.8f);
        var s = ResolveSpawnStartPoint();
        int mask = SandCoil.GroundMask();
        if (Physics.Raycast(s + f * d + Vector3.UnitY * 2.5f, -Vector3.UnitY, out var hit, 20f, mask, QueryTriggerInteraction.Ignore))
            return hit.Point;
        for (int i = 1; i <= 3; i++)
        {
            if (Physics.Raycast(s + f * (d + 0.4f * i) + Vector3.UnitY * 3f, -Vector3.UnitY, out hit, 20f, mask, QueryTriggerInteraction.Ignore))
                return hit.Point;
        }
        return new Vector3(s.X + f.X * d, ResolvePlayerPos().Y, s.Z + f.Z * d);
    }

    private int CountWorldCoils()
    {
        int n = 0;
        for (int i = _worldCoils.Count - 1; i >= 0; i--)
        {
            var c = _worldCoils[i];
            if (!EngineObject.Exists(c))
            {
                _worldCoils.RemoveAt(i);
                continue;
            }
            if (c.State is CoilState.World or CoilState.Spawning) n++;
        }
        return n;
    }

    // ---------------------------------------------------------------- modes

    private void ApplyMode(ActivityMode mode, bool force)
    {
        if (!force && mode == _mode) return;
        _mode = mode;
        brushController?.SetToolActivityEnabled(mode == ActivityMode.Tool);
        if (mode == ActivityMode.Carry) _focusCoil = null;
        RefreshHud();
        UpdatePickDropPrompt();
        UpdateModeSwitchUi();
    }

    public void ToggleMode()
    {
        if (_heldCount > 0 && _mode == ActivityMode.Carry)
        {
            ShowBarMessage(needDropMessage, notificationSeconds);
            return;
        }
        ApplyMode(_mode == ActivityMode.Tool ? ActivityMode.Carry : ActivityMode.Tool, force: false);
    }

    public void SetMode(ActivityMode mode)
    {
        if (mode == ActivityMode.Tool && _heldCount > 0)
        {
            ShowBarMessage(needDropMessage, notificationSeconds);
            return;
        }
        ApplyMode(mode, force: false);
    }

    private void UpdateModeSwitchUi()
    {
        if (modeSwitchButton is null || !modeSwitchButton.IsAlive) return;
        var node = modeSwitchButton.Node;
        if (!TutorialPickCarryUnlocked)
        {
            if (node.ActiveSelf) node.SetActive(false);
            return;
        }
        bool visible = _heldCount > 0 || WorldCoilCount > 0 || _mode == ActivityMode.Carry;
        if (node.ActiveSelf != visible) node.SetActive(visible);
        bool interactable = _heldCount <= 0;
        if (modeSwitchButton.Interactable != interactable) modeSwitchButton.Interactable = interactable;
        if (modeSwitchLabel is not null)
        {
            string text = _mode == ActivityMode.Tool ? "CARRY" : _heldCount > 0 ? "THROW FIRST" : "TOOL";
            if (!ReferenceEquals(modeSwitchLabel.Text, text)) modeSwitchLabel.Text = text;
        }
    }

    private void UpdateToolModeHint()
    {
        if (modeSwitchButton is null || !modeSwitchButton.IsAlive || brushController is null)
        {
            StopToolModeHint(restoreScale: true);
            return;
        }
        var node = modeSwitchButton.Node;
        bool wanted = TutorialPickCarryUnlocked && brushController.HasEquippedTool && _mode == ActivityMode.Carry
            && _heldCount <= 0 && brushController.AimOnCleanableGround && node.ActiveInHierarchy && modeSwitchButton.Interactable;
        if (node.GetComponent<RectTransform>() is null) return;
        if (!_modeSwitchScaleCached)
        {
            _modeSwitchBaseScale = node.LocalScale;
            _modeSwitchScaleCached = true;
        }
        if (!wanted)
        {
            StopToolModeHint(restoreScale: true);
            return;
        }
        if (Tweens.IsActive(_toolModeHintTween)) return;
        node.LocalScale = _modeSwitchBaseScale;
        _toolModeHintTween = Tweens.ScaleTo(node, _modeSwitchBaseScale * HintScale, HintSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    private void StopToolModeHint(bool restoreScale)
    {
        if (_toolModeHintTween is not null)
        {
            _toolModeHintTween.Kill(complete: false);
            _toolModeHintTween = null;
        }
        if (restoreScale && _modeSwitchScaleCached && modeSwitchButton is not null && modeSwitchButton.IsAlive)
            modeSwitchButton.Node.LocalScale = _modeSwitchBaseScale;
    }

    /// <summary>True while the mode switch button is pulsing to suggest going back to the tool.</summary>
    public bool IsToolModeHintRunning => Tweens.IsActive(_toolModeHintTween);

    // ---------------------------------------------------------------- HUD and messages

    private void RefreshHud()
    {
        if (toolSandHud is null || !toolSandHud.IsAlive) return;
        if (brushController is null)
        {
            toolSandHud.SetVisible(false);
            return;
        }
        bool equipped = brushController.HasEquippedTool;
        toolSandHud.SetVisible(equipped);
        if (!equipped) return;
        var slot = brushController.GetActiveToolSlot();
        string name = slot?.toolName ?? "Tool";
        float capacity = slot is null ? 3f : MathF.Max(slot.sandCapacityKg, 0.01f);
        toolSandHud.SetToolName(name);
        toolSandHud.SetSand(_sandKg, capacity);
        toolSandHud.SetCarryCount(_heldCount, GetMaxCarry());
        toolSandHud.SetCarryVisible(_heldCount > 0 || _mode == ActivityMode.Carry);
    }

    public void ShowBarMessage(string msg, float seconds)
    {
        if (notificationBarRoot is not null && notificationBarRoot.IsAlive) notificationBarRoot.SetActive(true);
        if (notificationText is not null) notificationText.Text = msg;
        _notifyUntil = seconds < 0f ? float.PositiveInfinity : Time.TimeSinceStart + (seconds > 0.01f ? seconds : notificationSeconds);
    }

    public void ClearBarMessage() => HideNotification();

    private void HideNotification()
    {
        _notifyUntil = 0f;
        if (notificationBarRoot is not null && notificationBarRoot.IsAlive) notificationBarRoot.SetActive(false);
    }

    public void SetTutorialPickCarryUnlocked(bool unlocked)
    {
        TutorialPickCarryUnlocked = unlocked;
        if (unlocked)
        {
            UpdatePickDropPrompt();
            UpdateModeSwitchUi();
            return;
        }
        SetPickDropVisible(false, null);
        if (modeSwitchButton is not null && modeSwitchButton.IsAlive && modeSwitchButton.Node.ActiveSelf)
            modeSwitchButton.Node.SetActive(false);
    }

    // ---------------------------------------------------------------- layers and sound

    private void SetupPlayerAndCoilLayers()
    {
        int player = Layers.NameToLayer("Player");
        int coil = Layers.NameToLayer(SandCoil.LayerName);
        int tool = Layers.NameToLayer("Tool");
        if (player < 0 || coil < 0)
        {
            Log.Warning("SandCoilSystem: add 'Player' and 'SandCoil' layers in Tags & Layers.");
            return;
        }
        Physics.IgnoreLayerCollision(player, coil, true);
        if (tool >= 0) Physics.IgnoreLayerCollision(tool, coil, true);

        Node? root = brushController?.HandAnchor?.Root ?? playerRoot ?? FindFirst<FirstPersonController>()?.Node;
        if (root is not null) SetPlayerLayerPreserveTools(root, player, tool);
    }

    private static void SetPlayerLayerPreserveTools(Node node, int player, int tool)
    {
        if (tool >= 0 && node.Layer == tool) return;
        node.Layer = player;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetPlayerLayerPreserveTools(children[i], player, tool);
    }

    private void EnsureCoilAudio()
    {
        if (coilAudio is null || !coilAudio.IsAlive) coilAudio = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        coilAudio.PlayOnStart = false;
        coilAudio.SpatialBlend = 0f;
        coilAudio.Loop = false;
    }

    private void PlayCoilSfx(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        EnsureCoilAudio();
        coilAudio!.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
    }
}
