using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Economy.Tutorial;

/// <summary>
/// The guided first run: welcome panel, shop, first tool, a clean shape, coils picked, dropped and sold,
/// a congratulations panel — once. A step machine driven by the shop's, the coil system's and the sell
/// machine's events and by per-frame checks of distance and aim; each step writes one instruction into the
/// message bar, switches world markers and asks the highlight to point at the button to press. This part
/// holds the settings, the statics other systems read and the lifecycle; the steps are in
/// TutorialManager.Steps.cs, the per-frame checks in TutorialManager.Checks.cs, markers, the player lock and
/// the scene lookups in TutorialManager.Scene.cs.
/// </summary>
public sealed partial class TutorialManager : Component, IReportContributor, IFirstToolChoice, Monetisation.IGameplayAdHold
{
    public enum Step
    {
        None = 0,
        Welcome = 1,
        GoToShop = 2,
        OpenShopButton = 3,
        SelectTool = 4,
        CloseShop = 5,
        GoToShape = 6,
        CleanShape = 7,
        PickCoils = 8,
        DropCoils = 9,
        Sell = 10,
        Congrats = 11,
        Done = 12,
    }

    public const string PrefsKey = "Grindle_TutorialDone";
    public const string WelcomeMessage = "Welcome, Grindler! Tap OK to begin";
    public const string MissingCongratsPanel = "TutorialManager: assign Tutorial Complete Panel in the scene.";

    public ShopSystem? shop;
    public BrushCleanController? brush;
    public SandCoilSystem? coils;
    public SandSellMachine? sellMachine;
    public FirstPersonController? player;
    public TutorialUiHighlight? highlight;
    public Node? welcomePanel;
    public Button? welcomeOkButton;
    public Node? congratsPanel;
    public Button? congratsOkButton;
    public Label? congratsBody;
    public Image? tutorialFadeImage;
    public Node? shopIndicatorRoot;
    public Node? shapeIndicatorRoot;
    public Node? dropIndicatorRoot;
    public Node? sellIndicatorRoot;
    public List<Node?> coilIndicatorRoots = new() { null, null, null };
    public int targetCoilSpawns = 3;
    public int coilGoalMin = 3;
    public float shopArriveDistance = 7.5f;
    public float shapeArriveDistance = 16f;
    public bool freezeDuringPanels = true;
    public string msgGoShop = "Go to the SHOP and get your first tool";
    public string msgLookShop = "Look at the shop — tap SHOP";
    public string msgSelect = "Select your starter Brush";
    public string msgBack = "Tap BACK to leave the shop";
    public string msgGoShape = "Follow the marker — clean a moon shape";
    public string msgClean = "Look at the ground and hold CLEAN";
    public string msgPick = "Pick up the sand coil bottles";
    public string msgDrop = "Carry them to the drop point and DROP";
    public string msgSell = "Look at SELL and cash out";
    public string congratsText = "Congratulations!\nYou completed the tutorial — clean the moon quickly!";

    private Step _step;
    private bool _active;
    private bool _hasSelectedTool;
    private bool _wired;
    private bool _started;
    private bool _playerLocked;
    private int _spawnedDuringClean;
    private readonly List<SandCoil> _pickableCoils = new(4);
    private float _beganAt;
    private float _doneSeconds;

    /// <summary>The tutorial of the running gameplay scene, or none. Looked up in the current engine, so
    /// engines running side by side (tests) never see each other's tutorial.</summary>
    public static TutorialManager? Instance => ContextInstance.GetOrFind<TutorialManager>(includeInactive: true);

    /// <summary>True once the tutorial has been finished (stored as 1; any other value or type is not done).</summary>
    public static bool IsCompleted() => Prefs.GetInt(PrefsKey, 0) == 1;

    /// <summary>The game stores 1 or nothing; any other whole number is damage that would replay the tutorial unannounced.</summary>
    private static void WarnOddFlag()
    {
        if (!Prefs.HasKey(PrefsKey)) return;
        int stored = Prefs.GetInt(PrefsKey, 1);
        if (stored is not (0 or 1))
            Log.Warning($"TutorialManager: stored tutorial flag {stored} is not one the game writes (1 when done) — the tutorial runs again.");
    }

    /// <summary>Forgets completion (the running tutorial is left as it is; the next scene start runs it again).</summary>
    public static void ResetProgress()
    {
        Prefs.DeleteKey(PrefsKey);
        Prefs.Save();
    }

    /// <summary>
    /// A player who never finished the tutorial starts with empty hands until the tutorial has seen a tool
    /// equipped; with no tutorial in the scene that holds until it has been completed once.
    /// </summary>
    public static bool ShouldHoldToolUntilSelect =>
        !IsCompleted() && (Instance is not { } t || !t._hasSelectedTool);

    bool IFirstToolChoice.HoldsToolUntilSelect => ShouldHoldToolUntilSelect;

    /// <summary>A new player is not interrupted by gameplay ads until the tutorial has been finished.</summary>
    bool Monetisation.IGameplayAdHold.HoldsGameplayAds => !IsCompleted();

    public Step CurrentStep => _step;
    public bool IsActive => _active;
    public bool IsPlayerLocked => _playerLocked;
    public int SpawnedDuringClean => _spawnedDuringClean;

    protected override void Awake()
    {
        ResolveRefs();
        highlight ??= GetComponent<TutorialUiHighlight>();
        if (tutorialFadeImage is not null && highlight is not null) highlight.BindFade(tutorialFadeImage);
        SetIndicator(shopIndicatorRoot, false);
        SetIndicator(shapeIndicatorRoot, false);
        SetIndicator(dropIndicatorRoot, false);
        SetIndicator(sellIndicatorRoot, false);
        for (int i = 0; i < coilIndicatorRoots.Count; i++) SetIndicator(coilIndicatorRoots[i], false);
        if (tutorialFadeImage is not null && tutorialFadeImage.Node.ActiveSelf) tutorialFadeImage.Node.SetActive(false);
        if (congratsPanel is not null && congratsPanel.ActiveSelf) congratsPanel.SetActive(false);
    }

    protected override void Start()
    {
        ResolveRefs();
        Wire(true);
        _started = true;
        WarnOddFlag();
        if (IsCompleted())
        {
            _active = false;
            _step = Step.Done;
            if (congratsPanel is not null && congratsPanel.ActiveSelf) congratsPanel.SetActive(false);
            highlight?.Clear(true);
            return;
        }
        ReadyLiftTargets();
        Begin();
    }

    protected override void OnEnable()
    {
        // Back from a switch-off mid-panel: the panel still waits for its OK, so hold the player again.
        if (_started && _active && (_step == Step.Welcome || _step == Step.Congrats)) SetPlayerLocked(true);
    }

    protected override void OnDisable()
    {
        // Switched off mid-step: never leave the player frozen or the screen dimmed behind.
        SetPlayerLocked(false);
        highlight?.Clear(true);
    }

    protected override void OnDestroy()
    {
        Wire(false);
        for (int i = 0; i < CoilSlots; i++) BringCoilIndicatorHome(i);
        if (coils is not null && EngineObject.Exists(coils))
        {
            coils.SetTutorialPickCarryUnlocked(true);
            coils.TutorialCarryOverride = -1;
        }
        SetPlayerLocked(false);
        highlight?.Clear(true);
    }

    private void Begin()
    {
        _active = true;
        _beganAt = Time.TimeSinceStart;
        _hasSelectedTool = false;
        _spawnedDuringClean = 0;
        targetCoilSpawns = coilGoalMin <= 3 ? 3 : 4;
        brush?.UnequipAllTools();
        coils?.SetTutorialPickCarryUnlocked(false);
        EnterStep(Step.Welcome);
    }

    protected override void Update()
    {
        if (_active) CheckStep();
    }

    /// <summary>Group "tutorial": the step reached, whether completion is stored, game seconds from the welcome to the end.</summary>
    public void Contribute(RunReport report)
    {
        report.Set("tutorial", "step", _step.ToString());
        report.Set("tutorial", "done", IsCompleted() ? 1L : 0L);
        report.Set("tutorial", "seconds", Math.Round(_doneSeconds, 2));
    }
}
