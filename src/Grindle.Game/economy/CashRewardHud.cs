using System.Globalization;
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;

using Grindle.Wiring;

namespace Grindle.Economy;

/// <summary>
/// The cash bar: shows the player's balance (<see cref="CashBalance"/>, the engine's model of it) and is
/// the door rewards and purchases come through — <see cref="Award"/> and <see cref="TrySpend"/> hand on to
/// the model. A gain is celebrated with green "$" icons flying from the middle of the screen into the bar,
/// then the shown amount counts up — all on real time, so it finishes while the game is paused.
/// </summary>
public sealed class CashRewardHud : Component, IReportContributor
{
    public const string PrefsKey = CashBalance.PrefsKey;
    public const float MinRoutineDuration = 0.05f;
    public const float CountUpDuration = 0.35f;
    public const float PunchDuration = 0.12f;
    public const float PunchPeak = 1.08f;
    public const int MaxFlyCount = 24;

    /// <summary>Calm motion (the player's reduce-motion setting): a small punch and a few icons flying straight.</summary>
    public const float CalmPunchPeak = 1.02f;
    public const int CalmFlyCount = 3;

    public int rewardPerShape = 10;
    public string amountFormat = "${0}";
    public bool savePermanently = true;
    public int flyCount = 10;
    public float flyDuration = 0.75f;
    public float flyStagger = 0.04f;
    public float spawnScatter = 70f;
    public Color flyIconColor = new(0.2f, 0.85f, 0.35f, 1f);
    public Vector2 flyIconSize = new(56f, 56f);
    public RectTransform? cashBarRoot;
    public Label? amountText;
    public RectTransform? flyLayer;
    public CleanShapeSystem? shapeSystem;

    /// <summary>Softer celebrations for players who get sick from screen motion.</summary>
    public bool calmMotion;

    private static readonly Lazy<UiSprite> WhiteSprite = new(
        static () => new UiSprite(UiTexture.White("CashFlyWhite", 2, 2), new Vector4(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, "CashFlyWhite"),
        LazyThreadSafetyMode.ExecutionAndPublication);

    private CashBalance? _cash;
    private Action<CashChange>? _changedAction;
    private int _displayed;
    private bool _bound;
    private readonly CashIconFlights _flights;
    // The count-up in progress (stepped from Update, on real time).
    private bool _counting;
    private int _countFrom, _countTo;
    private float _countT, _countSpan;
    private long _countFrame;

    /// <summary>The current engine's last cash HUD created (reached by code without a scene reference).</summary>
    public static CashRewardHud? Instance => ContextInstance.Get<CashRewardHud>();

    /// <summary>The new balance, after every successful award or spend (the store is already written).</summary>
    public event Action<int>? OnBalanceChanged;

    public int Balance => Cash.Balance;

    /// <summary>The model this bar shows.</summary>
    public CashBalance Cash => _cash ??= CashBalance.For(EngineContext.Current);

    private int _balance => Cash.Balance;
    public int RewardPerShape => rewardPerShape;

    /// <summary>The value the label shows now (behind the balance while a count-up runs).</summary>
    public int Displayed => _displayed;

    public bool IsCountingUp => _counting;

    /// <summary>Icons made so far (idle in the pool or in flight).</summary>
    public int PooledIdleIcons => _flights.IdleCount;

    public CashRewardHud() => _flights = new CashIconFlights(this);

    protected override void Awake()
    {
        ContextInstance.Set(this);
        ResolveReferences();
        Cash.Load(savePermanently);
        _changedAction ??= HandleCashChanged;
        Cash.Changed -= _changedAction;
        Cash.Changed += _changedAction;
        _displayed = _balance;
        ShowAmount(_balance);
    }

    protected override void OnEnable() => BindShape(true);

    protected override void OnDisable()
    {
        BindShape(false);
        // Switched off mid-celebration: nothing is left in the air and the bar shows the balance.
        _flights.Cancel();
        if (_counting || _displayed != _balance) ShowBalanceNow();
    }

    protected override void OnDestroy()
    {
        if (_changedAction is not null && _cash is not null) _cash.Changed -= _changedAction;
    }

    protected override void Update()
    {
        _flights.Tick();
        if (_counting && _countFrame < Time.FrameCount) CountUpStep();
    }

    protected override void Start()
    {
        ResolveReferences();
        BindShape(true);
        ShowAmount(_balance);
        _flights.Prewarm(Math.Clamp(flyCount, 1, MaxFlyCount));
    }

    private void ResolveReferences()
    {
        cashBarRoot ??= Node.GetComponent<RectTransform>();
        amountText ??= Node.GetComponentInChildren<Label>(true);
        flyLayer ??= Node.GetComponentInParent<Canvas>(true)?.Node.GetComponent<RectTransform>();
        shapeSystem ??= SceneLookup.First<CleanShapeSystem>(this, nameof(shapeSystem));
    }

    private void BindShape(bool on)
    {
        shapeSystem ??= SceneLookup.First<CleanShapeSystem>(this, nameof(shapeSystem));
        if (shapeSystem is null || on == _bound) return;
        if (on) shapeSystem.OnShapeCompleted += HandleShapeCompleted;
        else shapeSystem.OnShapeCompleted -= HandleShapeCompleted;
        _bound = on;
    }

    private void HandleShapeCompleted(int islandIndex) => Award(rewardPerShape, true);

    public void SetRewardPerShape(int dollars) => rewardPerShape = Math.Max(0, dollars);

    // ---------------------------------------------------------------- balance

    /// <summary>
    /// Adds <paramref name="amount"/> (may be negative): never below 0, and never past the largest
    /// storable balance. A positive award with <paramref name="playFly"/> flies icons and counts up.
    /// </summary>
    public void Award(int amount, bool playFly)
    {
        if (amount == 0) return;
        ResolveReferences();
        Cash.Award(amount, playFly);
    }

    // Every change of the model, whoever made it: celebrate a gain or show it at once, then announce it.
    private void HandleCashChanged(CashChange change)
    {
        if (change.Amount > 0 && change.Celebrate && IsActiveAndEnabled && flyLayer is not null)
        {
            _flights.StartBurst(change.From, change.To);
        }
        else
        {
            ShowBalanceNow();
        }
        OnBalanceChanged?.Invoke(change.To);
    }

    /// <summary>The balance after adding an amount: floored at 0 and capped at the largest integer (no wrap-around).</summary>
    public static int AddClamped(int balance, int amount) => CashBalance.AddClamped(balance, amount);

    /// <summary>Takes <paramref name="amount"/> when the balance covers it; amounts of 0 or less cost nothing.</summary>
    public bool TrySpend(int amount)
    {
        if (amount <= 0) return true;
        if (_balance < amount) return false;
        ResolveReferences();
        return Cash.TrySpend(amount);
    }

    /// <summary>Forgets the stored balance and shows $0 (announces nothing).</summary>
    public void ClearSavedCash()
    {
        Cash.Clear();
        ShowBalanceNow();
    }

    // The amount and format on the bar now: a count-up writes the text only when the shown number changes.
    private (int Value, string? Format, Label? Text) _shown;

    private void ShowAmount(int value)
    {
        if (amountText is null) return;
        if (_shown.Value == value && ReferenceEquals(_shown.Format, amountFormat) && _shown.Text == amountText) return;
        _shown = (value, amountFormat, amountText);
        // Written into the label's buffer: the count-up changes the number nearly every frame.
        if (!amountText.TrySetFormat(amountFormat, value)) amountText.SetText($"{value}");
    }

    /// <summary>The amount as the bar shows it; a broken format falls back to the plain number.</summary>
    public static string FormatAmount(string format, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void StopCountUp() => _counting = false;

    /// <summary>How many times the balance was shown outright, ending any count-up (a celebration begun before one does not count up).</summary>
    internal int DirectShows { get; private set; }

    private void ShowBalanceNow()
    {
        StopCountUp();
        DirectShows++;
        _displayed = _balance;
        ShowAmount(_balance);
    }

    // ---------------------------------------------------------------- count-up

    /// <summary>Counts the shown amount from <paramref name="from"/> to <paramref name="to"/>; its first step is at once.</summary>
    internal void StartCountUp(int from, int to)
    {
        _counting = true;
        _countFrom = from;
        _countTo = to;
        _countT = 0f;
        _countSpan = MathF.Max(CountUpDuration, MinRoutineDuration);
        _countFrame = Time.FrameCount;
        CountUpStep();
    }

    private void CountUpStep()
    {
        if (_countT >= 1f)
        {
            _counting = false;
            _displayed = _countTo;
            ShowAmount(_countTo);
            return;
        }
        _countT += Time.UnscaledDeltaTime / _countSpan;
        double v = _countFrom + ((double)_countTo - _countFrom) * CashIconFlights.SmoothStep(_countT);
        _displayed = (int)Math.Clamp(Math.Round(v, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        ShowAmount(_displayed);
    }

    /// <summary>The 2 × 2 white sprite every icon shares, made once.</summary>
    public static UiSprite GetWhiteSprite() => WhiteSprite.Value;

    private static readonly Lazy<UiSprite> CoinSprite = new(static () => Grindle.Content.UiSprites.Coin("CashFlyCoin"),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The round coin the flying "$" icons are drawn on (made once, large, so it stays crisp).</summary>
    public static UiSprite GetCoinSprite() => CoinSprite.Value;

    public void Contribute(RunReport report) => report.Set("cash", "balance", (long)_balance);
}
