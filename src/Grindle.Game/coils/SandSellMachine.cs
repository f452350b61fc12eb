using System.Collections;
using System.Globalization;
using System.Numerics;
using Grindle.Economy;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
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
    public const string ScreenName = "Sand Sell Machine Screen";
    public const string RateLabelName = "Sand Rate";
    public const string WeightLabelName = "Weight bar";
    public const string TotalLabelName = "Total Amount bar";
    public const string SellUiButtonName = "Sell UI Button";
    public const string SellLabel = "SELL";
    public const float SellButtonRaise = 90f;

    private static readonly string[] PileNames = { "SandPile", "sandpile" };
    private static readonly string[] FanNames = { "Fan Particle WhirlwindSides", "Fan Particle" };
    private static readonly string[] SellButtonNames = { "Sell button", "Sell Button" };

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

    private int _coilCount;
    private float _targetWeight, _targetTotal;
    private float _displayWeight, _displayTotal;
    private float _pileAlpha;
    private bool _sellFocused;
    private bool _selling;
    private bool _wired;
    private Routine? _pumpRoutine, _sellRoutine, _pileFadeRoutine;
    private Material? _pileMat;
    private Color _pileBaseColor = Color.White;
    private SandCoilSystem? _wiredSystem;
    private Button? _wiredButton;
    private Action<SandCoil>? _onDeposit;
    private Action? _onSell;
    // Coils that landed while the fan ran: credited as soon as the sale is over.
    private readonly List<SandCoil> _lateCoils = new();
    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private long _sales;
    private long _cashPaid;

    public event Action? OnSellCompleted;

    public int CoilCount => _coilCount;
    public float CurrentWeightKg => _targetWeight;
    public float CurrentTotal => _targetTotal;
    public bool CanSell => !_selling && _coilCount > 0 && _targetTotal > 0.001f;
    public bool IsSellFocused => _sellFocused;
    public bool IsSelling => _selling;
    public Button? SellUiButton => sellUiButton;
    public Node? SellButtonWorld => sellButtonWorld;
    public float DisplayWeight => _displayWeight;
    public float DisplayTotal => _displayTotal;
    public float PileAlpha => _pileAlpha;
    public bool IsCountingUp => _pumpRoutine is { IsRunning: true };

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
        float r = MathF.Round(v, MidpointRounding.ToEven);
        if (MathF.Abs(v - r) < 0.05f) return ((long)r).ToString(CultureInfo.InvariantCulture);
        return v.ToString("0.#", CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        _onDeposit = HandleCoilDeposited;
        _onSell = TrySell;
        ResolveHierarchy();
        EnsureAudio();
        EnsureSellCollider();
        PrepareSandPileMaterial();
        SetSandPileAlpha(0f);
        WriteRateLine();
        _displayWeight = _displayTotal = 0f;
        RefreshScreen();
        SetOutline(false);
        SetSellButtonVisible(false);
        if (fanParticle is not null)
        {
            fanParticle.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            fanParticle.Node.SetActive(false);
        }
    }

    protected override void OnEnable() => Wire(true);

    protected override void OnDisable() => Wire(false);

    protected override void Start()
    {
        ResolveHierarchy();
        Wire(true);
        WriteRateLine();
        if (_coilCount == 0)
        {
            SetSandPileAlpha(0f);
            _displayWeight = _displayTotal = 0f;
            RefreshScreen();
        }
    }

    protected override void Update()
    {
        if (!_selling) UpdateAimFocus();
    }

    protected override void OnDestroy()
    {
        if (_pileMat is not null && sandPileRenderer is not null && EngineObject.Exists(sandPileRenderer)
            && ReferenceEquals(sandPileRenderer.SharedMaterial, _pileMat))
            sandPileRenderer.SharedMaterial = null;
        _pileMat?.Destroy();
        _pileMat = null;
    }

    // ---------------------------------------------------------------- scene

    private void ResolveHierarchy()
    {
        var scene = Node.Scene;
        sandCoilSystem ??= FindFirst<SandCoilSystem>(includeInactive: true);
        cashHud ??= FindFirst<CashRewardHud>(includeInactive: true);
        if (playerCamera is null) playerCamera = sandCoilSystem?.PlayerCamera ?? Camera.Main;
        if (scene is null) return;
        coilDropPoint ??= scene.FindByName(SandCoilHierarchyBuilder.CoilDropPointName);
        if (coilDropPoint is not null)
        {
            if (sandPileRenderer is null)
            {
                var pile = FindFirstDeep(coilDropPoint, PileNames);
                sandPileRenderer = pile?.GetComponent<Renderer>();
            }
            if (fanParticle is null)
            {
                var fan = FindFirstDeep(coilDropPoint, FanNames);
                fanParticle = fan?.GetComponent<ParticleSystem>();
            }
        }
        if (sellButtonWorld is null)
        {
            for (int i = 0; i < SellButtonNames.Length && sellButtonWorld is null; i++) sellButtonWorld = scene.FindByName(SellButtonNames[i]);
        }
        if (sellOutline is null && sellButtonWorld is not null) sellOutline = sellButtonWorld.GetComponent<Outline>();
        if ((rateText is null || weightText is null || totalAmountText is null) && scene.FindByName(ScreenName) is { } screen)
        {
            rateText ??= screen.FindDeep(RateLabelName)?.GetComponent<Label>();
            weightText ??= screen.FindDeep(WeightLabelName)?.GetComponent<Label>();
            totalAmountText ??= screen.FindDeep(TotalLabelName)?.GetComponent<Label>();
        }
        EnsureSellUiButton(scene);
    }

    private static Node? FindFirstDeep(Node root, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
            if (root.FindDeep(names[i]) is { } n) return n;
        return null;
    }

    private void EnsureSellUiButton(Scene scene)
    {
        if (sellUiButton is not null) return;
        if (scene.FindByName(SellUiButtonName) is { } existing)
        {
            sellUiButton = existing.GetComponent<Button>();
            sellUiLabel ??= existing.GetComponentInChildren<Label>(includeInactive: true);
            return;
        }
        var panel = scene.FindByName(SandCoilHierarchyBuilder.TouchControlsName);
        if (panel is null) return;

        Node node;
        if (panel.FindChild(SandCoilHierarchyBuilder.PickDropButtonName) is { } pick)
        {
            node = Node.Instantiate(pick, panel);
            node.Name = SellUiButtonName;
            if (node.GetComponent<RectTransform>() is { } r) r.AnchoredPosition += new Vector2(0f, SellButtonRaise);
        }
        else
        {
            node = BuildPlainSellButton(panel);
        }
        sellUiButton = node.GetComponent<Button>();
        // Whatever the pick button listened to stays with the pick button.
        sellUiButton?.OnClick.RemoveAllListeners();
        sellUiLabel = node.GetComponentInChildren<Label>(includeInactive: true);
        if (sellUiLabel is not null) sellUiLabel.Text = SellLabel;
        node.SetActive(false);
    }

    private static Node BuildPlainSellButton(Node panel)
    {
        var rect = RectTransform.Create(SellUiButtonName, panel);
        rect.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 220f), new(180f, 70f));
        var image = rect.Node.AddComponent<Image>();
        image.Color = new Color(0.95f, 0.25f, 0.2f, 1f);
        rect.Node.AddComponent<Button>().TargetGraphic = image;
        var label = RectTransform.Create("Label", rect.Node);
        label.Stretch();
        var text = label.Node.AddComponent<Label>();
        text.Text = SellLabel;
        text.FontSize = 32f;
        text.Alignment = Label.TextAlignment.Center;
        text.Color = new Color(1f, 1f, 1f, 1f);
        text.RaycastTarget = false;
        return rect.Node;
    }

    private void EnsureSellCollider()
    {
        if (sellButtonWorld is null) return;
        sellCollider ??= sellButtonWorld.GetComponent<Collider>();
        if (sellCollider is not null) return;
        var box = sellButtonWorld.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var mesh = sellButtonWorld.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is not null)
        {
            var b = mesh.Bounds;
            box.Center = b.Center;
            box.Size = new Vector3(MathF.Max(2f * b.Extents.X, 0.04f), MathF.Max(2f * b.Extents.Y, 0.04f), MathF.Max(2f * b.Extents.Z, 0.08f));
        }
        else
        {
            box.Size = new Vector3(0.08f, 0.06f, 0.1f);
        }
        sellCollider = box;
    }

    // ---------------------------------------------------------------- wiring

    private void Wire(bool on)
    {
        sandCoilSystem ??= FindFirst<SandCoilSystem>(includeInactive: true);
        if (on)
        {
            if (_wired || sandCoilSystem is null) return;
            sandCoilSystem.OnCoilDeposited += _onDeposit;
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
        if (_wiredSystem is not null) _wiredSystem.OnCoilDeposited -= _onDeposit;
        if (_wiredButton is not null && _onSell is not null) _wiredButton.OnClick.RemoveListener(_onSell);
        _wiredSystem = null;
        _wiredButton = null;
        _wired = false;
    }

    // ---------------------------------------------------------------- coils

    internal void HandleCoilDeposited(SandCoil? coil)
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
        PlaySfx(depositClip, depositVolume, loop: false);
        FadeSandPileTo(1f, pileFadeInSeconds);
        StartCountUp();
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

    // ---------------------------------------------------------------- count-up and screen

    private void StartCountUp()
    {
        StopRoutine(_pumpRoutine);
        _pumpRoutine = null;
        _pumpRoutine = StartRoutine(CountUp(_displayWeight, _targetWeight, _displayTotal, _targetTotal));
    }

    private IEnumerator CountUp(float fromW, float toW, float fromT, float toT)
    {
        float d = MathF.Max(pumpAnimSeconds, 0.2f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / d;
            float a = Smooth(t);
            // 35 % of the way toward twelve even steps: the numbers advance in small pumps.
            a = Math.Clamp(a + (MathF.Floor(12f * a) / 12f - a) * 0.35f, 0f, 1f);
            _displayWeight = fromW + a * (toW - fromW);
            _displayTotal = fromT + a * (toT - fromT);
            RefreshScreen();
            yield return null;
        }
        _displayWeight = toW;
        _displayTotal = toT;
        RefreshScreen();
        _pumpRoutine = null;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void WriteRateLine()
    {
        if (rateText is not null) rateText.Text = rateFormat.Replace("{0}", FormatNum(ratePerKg));
    }

    private void RefreshScreen()
    {
        if (weightText is not null) weightText.Text = weightFormat.Replace("{0}", FormatNum(_displayWeight));
        if (totalAmountText is not null) totalAmountText.Text = totalFormat.Replace("{0}", FormatNum(_displayTotal));
    }

    // ---------------------------------------------------------------- sand pile

    private void PrepareSandPileMaterial()
    {
        if (sandPileRenderer is null) return;
        _pileMat = sandPileRenderer.Material;
        if (_pileMat is null) return;
        _pileBaseColor = _pileMat.HasProperty("_Color") ? _pileMat.Color : Color.White;
        ApplyFadeMode(_pileMat);
    }

    private static void ApplyFadeMode(Material m)
    {
        if (m.HasProperty("_Mode")) m.SetFloat("_Mode", 2f);
        if (m.HasProperty("_SrcBlend")) m.SetInt("_SrcBlend", 5);
        if (m.HasProperty("_DstBlend")) m.SetInt("_DstBlend", 10);
        if (m.HasProperty("_ZWrite")) m.SetInt("_ZWrite", 0);
        m.DisableKeyword("_ALPHATEST_ON");
        m.EnableKeyword("_ALPHABLEND_ON");
        m.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        m.RenderQueue = RenderQueues.Transparent;
    }

    private void SetSandPileAlpha(float alpha)
    {
        if (_pileMat is null) PrepareSandPileMaterial();
        _pileAlpha = Math.Clamp(alpha, 0f, 1f);
        if (_pileMat is null || sandPileRenderer is null) return;
        if (_pileMat.HasProperty("_Color")) _pileMat.Color = new Color(_pileBaseColor.R, _pileBaseColor.G, _pileBaseColor.B, _pileAlpha);
        bool show = _pileAlpha > 0.01f;
        if (sandPileRenderer.Enabled != show) sandPileRenderer.Enabled = show;
    }

    private void FadeSandPileTo(float target, float duration)
    {
        StopRoutine(_pileFadeRoutine);
        _pileFadeRoutine = null;
        _pileFadeRoutine = StartRoutine(PileFade(target, duration));
    }

    private IEnumerator PileFade(float target, float duration)
    {
        float from = _pileAlpha, to = Math.Clamp(target, 0f, 1f);
        float d = MathF.Max(duration, 0.05f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / d;
            SetSandPileAlpha(from + Smooth(t) * (to - from));
            yield return null;
        }
        SetSandPileAlpha(to);
        _pileFadeRoutine = null;
    }

    // ---------------------------------------------------------------- aim focus

    private void UpdateAimFocus()
    {
        bool can = CanSell;
        bool focused = can && IsSellUnderCrosshair();
        if (focused == _sellFocused)
        {
            if (!focused) return;
        }
        else
        {
            _sellFocused = focused;
            SetOutline(focused);
        }
        SetSellButtonVisible(focused);
    }

    public bool IsSellUnderCrosshair()
    {
        if (playerCamera is null || !EngineObject.Exists(playerCamera) || sellButtonWorld is null || !sellButtonWorld.IsAlive) return false;
        var ray = playerCamera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        int n = Physics.RaycastNonAlloc(ray, _hits, sellRayDistance, sellRayLayers, QueryTriggerInteraction.Collide);
        if (AnyHitIsButton(n)) return true;
        n = Physics.SphereCastNonAlloc(ray, MathF.Max(sellAimRadius, 0.05f), _hits, sellRayDistance, sellRayLayers, QueryTriggerInteraction.Collide);
        return AnyHitIsButton(n);
    }

    private bool AnyHitIsButton(int count)
    {
        var button = sellButtonWorld!;
        for (int i = 0; i < count; i++)
        {
            var node = _hits[i].Node;
            if (node is null) continue;
            if (IsWithin(node, button) || IsWithin(button, node)) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private void SetSellButtonVisible(bool visible)
    {
        if (sellUiButton is null || !sellUiButton.IsAlive) return;
        var node = sellUiButton.Node;
        if (visible)
        {
            if (!node.ActiveSelf) node.SetActive(true);
            if (sellUiLabel is not null && !ReferenceEquals(sellUiLabel.Text, SellLabel)) sellUiLabel.Text = SellLabel;
        }
        else if (node.ActiveSelf)
        {
            node.SetActive(false);
        }
    }

    private void SetOutline(bool on)
    {
        if (sellOutline is null && sellButtonWorld is not null) sellOutline = sellButtonWorld.GetComponent<Outline>();
        if (sellOutline is not null && sellOutline.Enabled != on) sellOutline.Enabled = on;
    }

    // ---------------------------------------------------------------- selling

    public void TrySell()
    {
        if (!CanSell) return;
        StopRoutine(_sellRoutine);
        _sellRoutine = null;

        _selling = true;
        SetSellButtonVisible(false);
        SetOutline(false);
        StopRoutine(_pileFadeRoutine);
        _pileFadeRoutine = null;

        int amount = SaleAmount(_targetTotal);
        cashHud ??= FindFirst<CashRewardHud>(includeInactive: true);
        if (amount > 0 && cashHud is not null)
        {
            cashHud.Award(amount, true);
            _cashPaid += amount;
        }
        _sales++;
        PlaySfx(sellDepositClip, sellDepositVolume, loop: false);
        sandCoilSystem?.ConsumeDepositedCoils();

        _targetWeight = _targetTotal = 0f;
        _coilCount = 0;
        StopRoutine(_pumpRoutine);
        _pumpRoutine = null;
        _displayWeight = _displayTotal = 0f;
        RefreshScreen();

        float fanTime = FanDuration(sellFanSeconds);
        float startAlpha = _pileAlpha > 0.01f ? _pileAlpha : 1f;
        PlayFan(true);
        if (fanClip is not null) PlaySfx(fanClip, fanVolume, FanClipLoops(fanClip.Length, fanTime));
        _sellRoutine = StartRoutine(FanOut(fanTime, startAlpha));
    }

    private IEnumerator FanOut(float fanTime, float startAlpha)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / fanTime;
            SetSandPileAlpha(startAlpha * (1f - Smooth(t)));
            yield return null;
        }
        SetSandPileAlpha(0f);
        if (machineAudio is not null && machineAudio.Loop)
        {
            machineAudio.Stop();
            machineAudio.Loop = false;
            machineAudio.Clip = null;
        }
        PlayFan(false);
        _selling = false;
        _sellRoutine = null;
        _sellFocused = false;
        OnSellCompleted?.Invoke();
        CreditLateCoils();
    }

    private void PlayFan(bool on)
    {
        if (fanParticle is null || !EngineObject.Exists(fanParticle)) return;
        var node = fanParticle.Node;
        if (on)
        {
            if (!node.ActiveSelf) node.SetActive(true);
            fanParticle.Play(true);
            return;
        }
        fanParticle.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        node.SetActive(false);
    }

    // ---------------------------------------------------------------- sound

    private void EnsureAudio()
    {
        if (machineAudio is null || !EngineObject.Exists(machineAudio)) machineAudio = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        machineAudio.PlayOnStart = false;
        machineAudio.SpatialBlend = 0f;
        machineAudio.Loop = false;
    }

    private void PlaySfx(AudioClip? clip, float volume, bool loop)
    {
        if (clip is null) return;
        EnsureAudio();
        var source = machineAudio!;
        source.Loop = loop;
        float v = Math.Clamp(volume, 0f, 1f);
        if (!loop)
        {
            source.PlayOneShot(clip, v);
            return;
        }
        source.Clip = clip;
        source.Volume = v;
        if (!source.IsPlaying) source.Play();
    }

    public void Contribute(RunReport report)
    {
        report.Set("sell", "sales", _sales);
        report.Set("sell", "cashPaid", _cashPaid);
    }
}
