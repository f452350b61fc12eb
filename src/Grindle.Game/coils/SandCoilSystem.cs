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
public sealed partial class SandCoilSystem : Component, Grindle.Cleaning.ISandBonusReceiver, Grindle.Economy.IBarMessageSink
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

    /// <summary>The mode button's hint stays still instead of pulsing (the player's reduce-motion setting).</summary>
    public bool calmHints;

    private readonly CoilRoster _coils = new();
    private readonly CoilModeSwitch _modeSwitch;
    private readonly CoilNotificationBar _notification;
    private readonly CoilSpawnPlacement _placement;
    private readonly CoilHand _hand;
    private readonly CoilDropQueue _drops;
    private readonly CoilPool _pool;
    private readonly CoilSpawner _spawner;
    private readonly CoilPickDropPrompt _prompt;
    private readonly CoilSandBar _sandBar;
    private ActivityMode _mode = ActivityMode.Tool;
    private SandCoil? _handVisual;
    private int _heldCount;
    private bool _coilsRestored;
    private bool _coilsDiscarded;
    // Coils let go towards the sell machine that have not landed in it yet.
    private int _toMachine;
    // Reused by every write of the coils (a sale writes them), so a write makes only its text.
    private readonly List<Vector3> _savedWorld = new();
    private readonly System.Text.StringBuilder _savedText = new(256);
    private Action<Scene>? _onUnloading;
    private bool _building;

    private readonly CoilPlayWiring _wiring;

    public bool TutorialPickCarryUnlocked { get; private set; } = true;
    public int TutorialCarryOverride { get; set; } = -1;

    public event Action<SandCoil>? OnCoilDeposited;

    /// <summary>A coil stored as lying in the sell machine, put back there at load (not a new deposit).</summary>
    public event Action<SandCoil>? OnCoilRestoredToMachine;
    public event Action<SandCoil>? OnCoilSpawned;
    public event Action<SandCoil>? OnCoilPicked;

    public ActivityMode Mode => _mode;
    public int HeldCoilCount => _heldCount;
    public BrushCleanController? BrushController => brushController;
    public Camera? PlayerCamera => playerCamera;
    public int WorldCoilCount => _coils.CountWorld();

    /// <summary>Sand in the active tool's bar, kg.</summary>
    public float SandKg => _sandBar.Kg;

    /// <summary>True while a message is on the notification bar.</summary>
    public bool IsNotificationShown => _notification.IsShown;

    public SandCoilSystem()
    {
        _modeSwitch = new CoilModeSwitch(this);
        _notification = new CoilNotificationBar(this);
        _placement = new CoilSpawnPlacement(this);
        _hand = new CoilHand(this);
        _drops = new CoilDropQueue(this);
        _pool = new CoilPool(_hand);
        _spawner = new CoilSpawner(this, _coils, _pool);
        _prompt = new CoilPickDropPrompt(this);
        _sandBar = new CoilSandBar();
        _wiring = new CoilPlayWiring(this);
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _onDeposit = OnCoilDropLanded;
        _onPickDone = OnPickFlightDone;

        RunBuilderPass();
        ComponentAudio.Ensure(Node, ref coilAudio);
        CoilLayers.Setup(this);
        _wiring.Wire();
        // After the wiring, which finds the brush controller whose mud and tools size the pool.
        int coils = CoilPool.SizeFor(brushController);
        _pool.Prewarm(sandCoilPrefab, coils, pickColliderRadius);
        _coils.Reserve(coils);
        _savedWorld.EnsureCapacity(coils);
        CoilCapacity = coils;
        ToolSandHudView.Prepare(this);
        ApplyMode(ActivityMode.Tool, force: true);
        RefreshHud();
        _notification.Hide();
        _prompt.SetVisible(false, null);
        _modeSwitch.Refresh();
    }

    protected override void OnEnable()
    {
        RunBuilderPass();
        // Leaving the scene keeps the coils: written before its nodes go.
        _onUnloading ??= scene =>
        {
            if (scene == Node.Scene) SaveCoils();
        };
        EngineContext.Current.Scenes.SceneUnloading += _onUnloading;
    }

    protected override void Start()
    {
        // The first drops' batches are made at load, sized for the largest carry of any tool, and the hand
        // has room for that many coils waiting in it.
        int carry = MostCarriedByAnyTool();
        _drops.Prewarm(carry);
        ResolveHandPosCoil();
        if (ResolveHandPose() is { } hand) hand.ReserveChildren(hand.ChildCount + carry);
        // One look for the ground a coil would land on: the first spawn's ground query then finds its
        // lookup state already made.
        _placement.LandPoint();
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
        if (!_coilsRestored) RestoreStoredCoils();
        if (_pool.Warming) _pool.FinishWarming();
        _notification.Tick();
        RefreshHud();
        _prompt.Update();
        _modeSwitch.Refresh();
        _modeSwitch.UpdateHint();
    }

    protected override void OnDisable()
    {
        ReleaseDropQueueNow();
        if (_onUnloading is not null && EngineContext.CurrentOrNull is { } context) context.Scenes.SceneUnloading -= _onUnloading;
    }

    protected override void OnApplicationQuit() => SaveCoils();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveCoils();
    }

    // ---------------------------------------------------------------- kept coils

    /// <summary>
    /// Writes the coils in the world, in the hand and in the sell machine (leaving the scene, quitting,
    /// leaving the window, and inside a sale's save once the sold coils are gone).
    /// </summary>
    public void SaveCoils()
    {
        beforeCoilsWrite?.Invoke();
        var world = _savedWorld;
        if (!CaptureCoils(world, out int carried, out int inMachine, out float barKg)) return;
        CoilProgressStore.Save(coilsPrefsKey, _savedText, carried, inMachine, world, barKg);
        world.Clear();
    }

    /// <summary>Runs before the coils are written at once: a write begun during play (the scene wires it) lands first.</summary>
    public Action? beforeCoilsWrite;

    /// <summary>How many coils the pool was made for at load (0 before): a list of coil positions that holds this many never grows.</summary>
    internal int CoilCapacity { get; private set; }

    /// <summary>
    /// What is kept of the coils, into <paramref name="world"/> (cleared first): false before they were read back
    /// (what is stored stays) or after a progress reset.
    /// </summary>
    internal bool CaptureCoils(List<Vector3> world, out int carried, out int inMachine, out float barKg)
    {
        carried = _heldCount;
        inMachine = _coils.CountDeposited() + _toMachine;
        barKg = _sandBar.Kg;
        world.Clear();
        if (!_coilsRestored || _coilsDiscarded) return false;
        var lying = _coils.World;
        for (int i = 0; i < lying.Count; i++)
        {
            var c = lying[i];
            if (!EngineObject.Exists(c) || !c.Node.ActiveInHierarchy) continue;
            if (c.State == CoilState.World) world.Add(c.Node.Position);
            else if (c.State == CoilState.Spawning) world.Add(c.FlightTarget);
        }
        return true;
    }

    /// <summary>A number that changes whenever what <see cref="CaptureCoils"/> would keep changes (to the millimetre and the gram).</summary>
    internal long CoilSignature()
    {
        if (!_coilsRestored || _coilsDiscarded) return 0;
        var h = new HashCode();
        h.Add(_heldCount);
        h.Add(_coils.CountDeposited() + _toMachine);
        h.Add((int)MathF.Round(_sandBar.Kg * 1000f)); // the bar's sand, to the gram
        var lying = _coils.World;
        for (int i = 0; i < lying.Count; i++)
        {
            var c = lying[i];
            if (!EngineObject.Exists(c) || !c.Node.ActiveInHierarchy) continue;
            var p = c.State == CoilState.World ? c.Node.Position : c.State == CoilState.Spawning ? c.FlightTarget : (Vector3?)null;
            if (p is not { } at) continue;
            h.Add((int)MathF.Round(at.X * 1000f));
            h.Add((int)MathF.Round(at.Y * 1000f));
            h.Add((int)MathF.Round(at.Z * 1000f));
        }
        return (uint)h.ToHashCode() | 1L << 40; // never 0, the "nothing kept" value
    }

    /// <summary>Stores encoded coils (nothing after a progress reset); the caller saves.</summary>
    internal void WriteCoils(string text)
    {
        if (!_coilsDiscarded) CoilProgressStore.Write(coilsPrefsKey, text);
    }

    /// <summary>Where the kept coils are stored; each mode other than the home crater keeps its own.</summary>
    public string coilsPrefsKey = CoilProgressStore.PrefsKey;

    /// <summary>After a progress reset: leaving the scene writes no coils back.</summary>
    public void DiscardUnsavedCoils() => _coilsDiscarded = true;

    /// <summary>Puts the stored coils back once: those in the world where they lay, the carried ones in the hand.</summary>
    private void RestoreStoredCoils()
    {
        _coilsRestored = true;
        if (sandCoilPrefab is null || !sandCoilPrefab.IsAlive) return;
        if (CoilProgressStore.Decode(Grindle.Engine.Storage.Prefs.GetString(coilsPrefsKey, ""), CoilPool.MaxPrewarmed) is not { } stored) return;
        if (stored.BarKg > 0f) _sandBar.Restore(stored.BarKg, brushController?.GetActiveToolSlot()?.sandCapacityKg ?? float.MaxValue);
        foreach (var p in stored.World)
        {
            var coil = _pool.Take(sandCoilPrefab, p, Quaternion.Identity);
            coil.ApplyCoilLayer();
            coil.MarkWorld();
            _coils.AddWorld(coil);
        }
        RestoreMachineCoils(stored.InMachine);
        int carried = Math.Min(stored.Carried, GetMaxCarry());
        if (carried <= 0) return;
        ResolveHandPosCoil();
        var hand = ResolveHandPose();
        var (holdPos, holdRot) = _hand.HoldPose(hand);
        var shown = _pool.Take(sandCoilPrefab, holdPos, holdRot);
        shown.ApplyCoilLayer();
        shown.AttachToHandPose(hand);
        _handVisual = shown;
        _heldCount = carried;
        ApplyMode(ActivityMode.Carry, force: true);
        RefreshAfterCarryChange();
    }

    /// <summary>The stored machine load: hidden coils at the drop point, credited to the machine again.</summary>
    private void RestoreMachineCoils(int count)
    {
        if (count <= 0 || coilDropPoint is null || !coilDropPoint.IsAlive) return;
        for (int i = 0; i < count; i++)
        {
            var coil = _pool.Take(sandCoilPrefab!, coilDropPoint.Position, Quaternion.Identity);
            coil.ApplyCoilLayer();
            coil.MarkDeposited();
            _coils.MarkDeposited(coil);
            coil.Node.SetActive(false);
            OnCoilRestoredToMachine?.Invoke(coil);
        }
    }

    protected override void OnDestroy()
    {
        _modeSwitch.StopHint(restoreScale: true);
        _wiring.Unwire();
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

    // ---------------------------------------------------------------- sand

    // One way: cleaned area → sand at the active tool's rate → the bar → a coil when it fills. Sand is
    // earned only in TOOL mode with a tool in hand; each step checks that once.

    /// <summary>Converts freshly cleaned area to sand at the active tool's rate.</summary>
    public void AddCleanedArea(float areaM2)
    {
        if (_mode != ActivityMode.Tool || areaM2 <= 0.0001f) return;
        if (brushController?.GetActiveToolSlot() is not { } slot) return;
        FillBar(slot, slot.GetSandKgPerSqMeter() * areaM2);
    }

    /// <summary>Adds sand directly (a completed shape's bonus).</summary>
    public void AddSandKg(float kg)
    {
        if (_mode != ActivityMode.Tool) return;
        if (brushController?.GetActiveToolSlot() is not { } slot) return;
        FillBar(slot, kg);
    }

    private void FillBar(CleanToolSlot slot, float kg)
    {
        if (kg <= 0.0001f) return;
        if (_sandBar.Fill(kg, slot.sandCapacityKg)) _spawner.SpawnFromTool();
        RefreshHud();
    }

    // ---------------------------------------------------------------- spawning

    internal void RaiseCoilSpawned(SandCoil coil) => OnCoilSpawned?.Invoke(coil);

    public Vector3 ResolvePlayerPos() => _placement.PlayerPos();

    public Vector3 GetPlayerFlatForward() => _placement.PlayerFlatForward();

    public Vector3 ResolveSpawnStartPoint() => _placement.StartPoint();

    public Quaternion ResolveSpawnStartRotation() => _placement.StartRotation();

    public Vector3 ResolveSpawnLandPoint() => _placement.LandPoint();

    // ---------------------------------------------------------------- modes

    private void ApplyMode(ActivityMode mode, bool force)
    {
        if (!force && mode == _mode) return;
        _mode = mode;
        brushController?.SetToolActivityEnabled(mode == ActivityMode.Tool);
        if (mode == ActivityMode.Carry) _prompt.ClearFocus();
        RefreshHud();
        _prompt.Update();
        _modeSwitch.Refresh();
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

    /// <summary>True while the mode switch button is pulsing to suggest going back to the tool.</summary>
    public bool IsToolModeHintRunning => _modeSwitch.IsHintRunning;

    // ---------------------------------------------------------------- HUD and messages

    private void RefreshHud() => ToolSandHudView.Refresh(this);

    public void ShowBarMessage(string msg, float seconds) => _notification.Show(msg, seconds);

    public void ClearBarMessage() => _notification.Hide();

    public void SetTutorialPickCarryUnlocked(bool unlocked)
    {
        TutorialPickCarryUnlocked = unlocked;
        if (unlocked)
        {
            _prompt.Update();
            _modeSwitch.Refresh();
            return;
        }
        _prompt.SetVisible(false, null);
        _modeSwitch.Hide();
    }
}
