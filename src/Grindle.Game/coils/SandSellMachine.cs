using System.Globalization;
using Grindle.Economy;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// The machine that buys sand. Every coil that lands at the drop point adds a fixed weight; the screen
/// pumps its weight and dollar total up and the pile under the drop point fades in. Aiming at the physical
/// sell button outlines it and offers the on-screen SELL button; a sale pays the rounded total into the
/// cash balance, destroys the deposited coils and lets the fan blow the pile away before the machine is
/// idle again. A coil that lands while the fan runs is kept and credited once the sale is over, so the
/// player never loses a coil unpaid.
/// </summary>
public sealed class SandSellMachine : Component, IReportContributor
{
    public const string ScreenName = SellMachineNodeNames.Screen;
    public const string RateLabelName = SellMachineNodeNames.RateLabel;
    public const string WeightLabelName = SellMachineNodeNames.WeightLabel;
    public const string TotalLabelName = SellMachineNodeNames.TotalLabel;
    public const string SellUiButtonName = SellMachineNodeNames.SellUiButton;
    public const string SellLabel = "SELL";
    public const float SellButtonRaise = 130f;

    public SandCoilSystem? sandCoilSystem;
    public CashRewardHud? cashHud;
    public Camera? playerCamera;
    public Node? coilDropPoint;
    public Renderer? sandPileRenderer;
    public ParticleSystem? fanParticle;
    public Label? rateText;
    public Label? weightText;
    public Label? totalAmountText;
    public Node? sellButtonWorld;
    public Outline? sellOutline;
    public Collider? sellCollider;
    public Button? sellUiButton;
    public Label? sellUiLabel;
    public float kgPerCoil = 5f;
    public float ratePerKg = 0.5f;
    public string rateFormat = "Rate {0}$ KG";
    public string weightFormat = "weight {0}kg";
    public string totalFormat = "Total Amount {0}$";
    public float pumpAnimSeconds = 0.85f;
    public float pileFadeInSeconds = 0.9f;
    public float sellFanSeconds = 2.5f;
    public float sellRayDistance = 6.5f;
    public float sellAimRadius = 0.35f;
    public int sellRayLayers = Layers.AllLayers;
    public AudioSource? machineAudio;
    public AudioClip? depositClip;
    public AudioClip? sellDepositClip;
    public AudioClip? fanClip;
    public float depositVolume = 0.8f;
    public float sellDepositVolume = 0.85f;
    public float fanVolume = 0.75f;

    private readonly SellScreenCounter _screen;
    private readonly SandPileFader _pile;
    private readonly SellAim _aim;
    private readonly SellFan _fan;
    private int _coilCount;
    private float _targetWeight, _targetTotal;
    private bool _selling;
    private bool _wired;
    private Routine? _sellRoutine;
    private readonly RoutineHandles _sellHandles = new();
    private SandCoilSystem? _wiredSystem;
    private Button? _wiredButton;
    private Action<SandCoil>? _onDeposit;
    private Action<SandCoil>? _onRestored;
    private Action? _onSell;
    // Coils that landed while the fan ran: credited as soon as the sale is over.
    private readonly List<SandCoil> _lateCoils = new();
    private long _sales;
    private long _cashPaid;

    public event Action? OnSellCompleted;

    /// <summary>Raised as a sale pays, with the kilograms sold.</summary>
    public event Action<float>? OnSandSold;

    /// <summary>Kilograms sold since the scene started.</summary>
    public float SoldKg => _soldKg;

    private float _soldKg;

    public SandSellMachine()
    {
        _screen = new SellScreenCounter(this);
        _pile = new SandPileFader(this);
        _aim = new SellAim(this);
        _fan = new SellFan(this, _pile);
    }

    public int CoilCount => _coilCount;
    public float CurrentWeightKg => _targetWeight;
    public float CurrentTotal => _targetTotal;
    public bool CanSell => !_selling && _coilCount > 0 && _targetTotal > 0.001f;
    public bool IsSellFocused => _aim.IsFocused;
    public bool IsSelling => _selling;
    public Button? SellUiButton => sellUiButton;
    public Node? SellButtonWorld => sellButtonWorld;
    public float DisplayWeight => _screen.DisplayWeight;
    public float DisplayTotal => _screen.DisplayTotal;
    public float PileAlpha => _pile.Alpha;
    public bool IsCountingUp => _screen.IsCountingUp;

    /// <summary>Coils that landed during the running sale and wait to be credited after it.</summary>
    public int LateCoilCount => _lateCoils.Count;

    public long Sales => _sales;
    public long CashPaid => _cashPaid;

    /// <summary>How long the fan blows for a setting: never under 2 s nor over 3 s.</summary>
    public static float FanDuration(float sellFanSeconds) => sellFanSeconds < 2f ? 2f : MathF.Min(sellFanSeconds, 3f);

    /// <summary>A fan clip loops when it would end before the fan does.</summary>
    public static bool FanClipLoops(float clipLength, float fanTime) => clipLength + 0.05f < fanTime;

    /// <summary>What a sale of this total pays: whole dollars, ties to even, never negative.</summary>
    public static int SaleAmount(float total) => Math.Max(0, (int)MathF.Round(total, MidpointRounding.ToEven));

    /// <summary>A whole number when within 0.05 of one, else at most one decimal: 5, 12.5, 3 (for 2.96), 0.4.</summary>
    public static string FormatNum(float v)
    {
        Span<char> text = stackalloc char[48];
        return new string(text[..SellScreenCounter.WriteNum(v, text)]);
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _onDeposit = HandleCoilDeposited;
        _onRestored = HandleCoilRestored;
        _onSell = TrySell;
        SellMachineHierarchy.Resolve(this);
        ComponentAudio.Ensure(Node, ref machineAudio);
        SellMachineHierarchy.EnsureSellCollider(this);
        _pile.Prepare();
        _pile.SetAlpha(0f);
        _screen.WriteRateLine();
        _screen.Reset();
        _aim.SetOutline(false);
        _aim.SetSellButtonVisible(false);
        _fan.Park();
    }

    protected override void OnEnable() => Wire(true);

    protected override void OnDisable() => Wire(false);

    protected override void Start()
    {
        SellMachineHierarchy.Resolve(this);
        Wire(true);
        _screen.WriteRateLine();
        if (_coilCount == 0)
        {
            _pile.SetAlpha(0f);
            _screen.Reset();
        }
        // Deposits and sales restart the same routines all play long: their handles are made now.
        _pile.Prewarm();
        _screen.Prewarm();
        _fan.Prewarm();
        _sellHandles.Prewarm(this);
    }

    protected override void Update()
    {
        if (!_selling) _aim.Update();
    }

    protected override void OnDestroy() => _pile.Release();

    // ---------------------------------------------------------------- wiring

    private void Wire(bool on)
    {
        sandCoilSystem ??= SceneLookup.First<SandCoilSystem>(this, nameof(sandCoilSystem));
        if (on)
        {
            if (_wired || sandCoilSystem is null) return;
            sandCoilSystem.OnCoilDeposited += _onDeposit;
            sandCoilSystem.OnCoilRestoredToMachine += _onRestored;
            _wiredSystem = sandCoilSystem;
            if (sellUiButton is not null && _onSell is not null)
            {
                sellUiButton.OnClick.RemoveListener(_onSell);
                sellUiButton.OnClick.AddListener(_onSell);
                _wiredButton = sellUiButton;
            }
            _wired = true;
            return;
        }
        if (!_wired) return;
        if (_wiredSystem is not null)
        {
            _wiredSystem.OnCoilDeposited -= _onDeposit;
            _wiredSystem.OnCoilRestoredToMachine -= _onRestored;
        }
        if (_wiredButton is not null && _onSell is not null) _wiredButton.OnClick.RemoveListener(_onSell);
        _wiredSystem = null;
        _wiredButton = null;
        _wired = false;
    }

    // ---------------------------------------------------------------- coils

    internal void HandleCoilDeposited(SandCoil? coil) => Credit(coil, sound: true);

    // A coil kept from an earlier sitting: credited as before, without the landing's sound.
    private void HandleCoilRestored(SandCoil coil) => Credit(coil, sound: false);

    private void Credit(SandCoil? coil, bool sound)
    {
        if (!EngineObject.Exists(coil)) return;
        if (_selling)
        {
            if (!_lateCoils.Contains(coil!)) _lateCoils.Add(coil!);
            return;
        }
        _coilCount++;
        _targetWeight = MathF.Max(kgPerCoil, 0.01f) * _coilCount;
        _targetTotal = _targetWeight * MathF.Max(ratePerKg, 0f);
        if (sound) ComponentAudio.Play(Node, ref machineAudio, depositClip, depositVolume);
        _pile.FadeTo(1f, pileFadeInSeconds);
        _screen.CountTo(_targetWeight, _targetTotal);
    }

    private void CreditLateCoils()
    {
        if (_lateCoils.Count == 0) return;
        for (int i = 0; i < _lateCoils.Count; i++)
        {
            var c = _lateCoils[i];
            if (EngineObject.Exists(c)) HandleCoilDeposited(c);
        }
        _lateCoils.Clear();
    }

    // ---------------------------------------------------------------- aim

    public bool IsSellUnderCrosshair() => _aim.IsButtonUnderCrosshair();

    // ---------------------------------------------------------------- selling

    public void TrySell()
    {
        if (!CanSell) return;
        StopRoutine(_sellRoutine);
        _sellRoutine = null;

        _selling = true;
        _aim.SetSellButtonVisible(false);
        _aim.SetOutline(false);
        _pile.Stop();

        int amount = SaleAmount(_targetTotal);
        cashHud ??= SceneLookup.First<CashRewardHud>(this, nameof(cashHud));
        // The cash and the coils given up for it reach the store in one save: the stored coils are written
        // again without the sold ones, so a kill never finds the cash and the coils it paid for both kept.
        using (Prefs.Batch())
        {
            if (amount > 0 && cashHud is not null)
            {
                cashHud.Award(amount, true);
                _cashPaid += amount;
            }
            _sales++;
            ComponentAudio.Play(Node, ref machineAudio, sellDepositClip, sellDepositVolume);
            if (sandCoilSystem is not null)
            {
                sandCoilSystem.ConsumeDepositedCoils();
                sandCoilSystem.SaveCoils();
            }
            // What listens to the sale (a score, its best) writes into the same save.
            _soldKg += _targetWeight;
            OnSandSold?.Invoke(_targetWeight);
        }

        _targetWeight = _targetTotal = 0f;
        _coilCount = 0;
        _screen.Reset();

        float fanTime = FanDuration(sellFanSeconds);
        float startAlpha = _pile.Alpha > 0.01f ? _pile.Alpha : 1f;
        _fan.Start(fanTime);
        _sellRoutine = _sellHandles.Start(this, _fan.BlowAway(fanTime, startAlpha));
    }

    /// <summary>The fan has stopped: the machine is idle again and credits the coils that landed meanwhile.</summary>
    internal void FinishSale()
    {
        _selling = false;
        _sellRoutine = null;
        _aim.ClearFocus();
        OnSellCompleted?.Invoke();
        CreditLateCoils();
    }

    public void Contribute(RunReport report)
    {
        report.Set("sell", "sales", _sales);
        report.Set("sell", "cashPaid", _cashPaid);
    }
}
