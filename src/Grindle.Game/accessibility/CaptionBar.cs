using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Accessibility;

/// <summary>
/// Captions for the sounds that tell the player something — cash coming in, a sale, an island completed, a
/// coil popping out, a refused purchase, a door — as short lines near the bottom of the screen, newest at
/// the bottom, each for <see cref="showSeconds"/> of real time. Sounds from a place in the world say which
/// side they came from. Shown only while <see cref="show"/> is on (the player's captions setting).
/// </summary>
public sealed class CaptionBar : Component
{
    public const string Coins = "[Coins]";
    public const string Sold = "[Chime] Sand sold";
    public const string IslandComplete = "[Fanfare] Island complete";
    public const string CoilOut = "[Pop] Sand coil out";
    public const string NotEnoughCash = "[Buzz] Not enough cash";
    public const string DoorOpens = "[Hiss] Door opening";
    public const string DoorCloses = "[Hiss] Door closing";

    /// <summary>Sounds further than this from the camera (metres) are not captioned: the player would not hear them.</summary>
    public const float HearingDistance = 25f;

    public bool show;
    public float showSeconds = 3f;
    /// <summary>The caption lines, bottom first: each a plate (switched on and off) with its label.</summary>
    public readonly List<(Node Plate, Label Text)> lines = new();
    public SandCoilSystem? coilSystem;
    public SandSellMachine? sellMachine;
    public CleanShapeSystem? shapes;
    public CashRewardHud? cashHud;
    public ShopSystem? shop;
    public readonly List<Doors> doors = new();

    private readonly List<double> _until = new(4);
    private int _balance = -1;
    private bool _subscribed;
    private Action<SandCoil>? _onSpawned;
    private Action? _onSold, _onRefused;
    private Action<int>? _onCompleted, _onBalance;
    private Action<Doors, bool>? _onDoor;

    /// <summary>What each line says now, bottom first ("" for a line not shown).</summary>
    public string LineText(int i) => i < lines.Count && lines[i].Plate.ActiveSelf ? lines[i].Text.Text : "";

    protected override void Awake()
    {
        _onSpawned = c => Say(CoilOut, c.Node.Position);
        _onSold = () => Say(Sold);
        _onRefused = () => Say(NotEnoughCash);
        _onCompleted = _ => Say(IslandComplete);
        _onBalance = OnBalance;
        _onDoor = (d, open) => Say(open ? DoorOpens : DoorCloses, d.Node.Position);
        foreach (var (plate, _) in lines) plate.SetActive(false);
        for (int i = 0; i < lines.Count; i++) _until.Add(0);
    }

    protected override void Start()
    {
        if (cashHud is not null) _balance = cashHud.Balance;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (coilSystem is not null) coilSystem.OnCoilSpawned += _onSpawned;
        if (sellMachine is not null) sellMachine.OnSellCompleted += _onSold;
        if (shapes is not null) shapes.OnShapeCompleted += _onCompleted;
        if (shop is not null) shop.OnNotEnoughCash += _onRefused;
        if (cashHud is not null) cashHud.OnBalanceChanged += _onBalance;
        foreach (var d in doors) d.OnMoved += _onDoor;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (coilSystem is not null) coilSystem.OnCoilSpawned -= _onSpawned;
        if (sellMachine is not null) sellMachine.OnSellCompleted -= _onSold;
        if (shapes is not null) shapes.OnShapeCompleted -= _onCompleted;
        if (shop is not null) shop.OnNotEnoughCash -= _onRefused;
        if (cashHud is not null) cashHud.OnBalanceChanged -= _onBalance;
        foreach (var d in doors) d.OnMoved -= _onDoor;
    }

    protected override void Update()
    {
        double now = Time.UnscaledTimeAsDouble;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Plate.ActiveSelf && (!show || now >= _until[i])) lines[i].Plate.SetActive(false);
    }

    /// <summary>Where a sound at <paramref name="world"/> lies for the camera: −1 left, 1 right, 2 behind, 0 ahead; null when too far to hear.</summary>
    public static int? Side(Vector3 world, Vector3 eye, Vector3 forward)
    {
        var to = world - eye;
        if (to.LengthSquared() > HearingDistance * HearingDistance) return null;
        var flat = new Vector2(to.X, to.Z);
        var f = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-4f || f.LengthSquared() < 1e-6f) return 0;
        flat = Vector2.Normalize(flat);
        f = Vector2.Normalize(f);
        float ahead = Vector2.Dot(flat, f);
        float right = f.Y * flat.X - f.X * flat.Y; // +X right of +Z forward
        if (ahead < -0.5f) return 2;
        if (ahead > 0.87f) return 0; // within 30° of straight ahead
        return right > 0f ? 1 : -1;
    }

    private void OnBalance(int balance)
    {
        int before = _balance;
        _balance = balance;
        if (before >= 0 && balance > before) Say(Coins, balance - before);
    }

    private void Say(string text, int dollars)
    {
        if (!Show(out var label)) return;
        label.SetText($"{text} +${dollars}");
    }

    private void Say(string text, Vector3 world)
    {
        var cam = Camera.Main;
        int? side = cam is null ? 0 : Side(world, cam.Node.Position, cam.Node.Forward);
        if (side is not { } s || !Show(out var label)) return;
        switch (s)
        {
            case -1: label.SetText($"< {text}"); break;
            case 1: label.SetText($"{text} >"); break;
            case 2: label.SetText($"{text} (behind)"); break;
            default: label.Text = text; break;
        }
    }

    private void Say(string text)
    {
        if (Show(out var label)) label.Text = text;
    }

    // Moves every shown caption up a line and hands back the bottom line's label for the new one.
    private bool Show(out Label label)
    {
        label = null!;
        if (!show || lines.Count == 0) return false;
        for (int i = lines.Count - 1; i > 0; i--)
        {
            var (plate, text) = lines[i];
            var (below, belowText) = lines[i - 1];
            if (below.ActiveSelf)
            {
                text.Text = belowText.Text;
                _until[i] = _until[i - 1];
                if (!plate.ActiveSelf) plate.SetActive(true);
            }
            else if (plate.ActiveSelf) plate.SetActive(false);
        }
        _until[0] = Time.UnscaledTimeAsDouble + showSeconds;
        if (!lines[0].Plate.ActiveSelf) lines[0].Plate.SetActive(true);
        label = lines[0].Text;
        return true;
    }
}
