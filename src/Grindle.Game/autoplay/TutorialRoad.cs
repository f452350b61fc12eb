using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.UI;
using Grindle.World;
using TStep = Grindle.Economy.Tutorial.TutorialManager.Step;

namespace Grindle.Autoplay;

/// <summary>
/// The guided first run as a new player plays it, for every scripted player to go through first: it does
/// what each step's message asks — clicks OK, walks to the shop and presses SHOP (B), clicks the starter
/// card and Select, clicks BACK, walks to the marked shape and cleans it in rows with CLEAN held, picks
/// the coils (E), drops them on the pad (E), sells (F) and clicks OK on the congratulations. It acts only
/// through the input feed and reads the scene only to decide.
/// </summary>
public sealed class TutorialRoad
{
    private const float RowSpacing = 0.7f;
    private const float RowHalfLength = 3.5f;

    private readonly EngineContext _context;
    // Sized for every coil that may lie about, so gathering them in play never grows it.
    private readonly List<SandCoil> _pickable = new(64);
    private TutorialManager? _tutorial;
    private FirstPersonController? _player;
    private BrushCleanController? _brush;
    private SandCoilSystem? _coils;
    private SandSellMachine? _machine;
    private ShopSystem? _shop;
    private Button? _clickTarget;
    private int _clickPhase;
    private Key _heldKey = Key.None;
    private int _row;
    private bool _rowForward = true;
    private Vector3 _shapeCentre;
    private bool _finished;

    public TutorialRoad(EngineContext context) => _context = context;

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Plays this frame of the tutorial; true once there is none to play (done, or not in this scene).</summary>
    public bool Play(InputFeed feed)
    {
        if (_finished) return true;
        using var _ = _context.MakeCurrent();
        if (_tutorial is null || !_tutorial.IsAlive) _tutorial = Component.FindFirst<TutorialManager>(includeInactive: true);
        var t = _tutorial;
        if (t is null) return Finish(feed);
        if (t.CurrentStep == TStep.Done)
        {
            // Back to the tool (Q) after the last sale, as a player going on to clean would.
            if (_coils is { Mode: SandCoilSystem.ActivityMode.Carry, HeldCoilCount: 0 } coils && EngineObject.Exists(coils) && _heldKey == Key.None)
            {
                feed.SetKey(Key.W, false);
                Tap(feed, Key.Q);
                return false;
            }
            if (_heldKey != Key.None && _coils is { Mode: SandCoilSystem.ActivityMode.Carry }) return ReleaseHeldKey(feed);
            return Finish(feed);
        }
        if (t.CurrentStep == TStep.None || !Resolve()) return false;
        if (_heldKey != Key.None)
        {
            feed.SetKey(_heldKey, false);
            _heldKey = Key.None;
            return false;
        }
        var player = _player!;
        switch (t.CurrentStep)
        {
            case TStep.Welcome:
                Click(feed, t.welcomeOkButton);
                break;
            case TStep.GoToShop:
            case TStep.OpenShopButton:
                GoToShop(feed, player);
                break;
            case TStep.SelectTool:
                var card = _shop!.FirstToolCardButton;
                Click(feed, _shop.SelectButton is { Interactable: true } select && select.Node.ActiveInHierarchy && _shop.SelectedCard?.cardButton == card ? select : card);
                break;
            case TStep.CloseShop:
                Click(feed, _shop!.BackButton);
                break;
            case TStep.GoToShape:
                _shapeCentre = t.shapeIndicatorRoot?.Position ?? player.Node.Position;
                _row = 0;
                BotSteering.WalkToward(feed, player, _shapeCentre + new Vector3(-RowHalfLength, 0f, -RowSpacing * 5f), 0.5f, 40f, _context.Time.UnscaledDeltaTime);
                break;
            case TStep.CleanShape:
                Clean(feed, player);
                break;
            case TStep.PickCoils:
                Pick(feed, player);
                break;
            case TStep.DropCoils:
                Drop(feed, player);
                break;
            case TStep.Sell:
                Sell(feed, player);
                break;
            case TStep.Congrats:
                feed.SetKey(Key.W, false);
                Click(feed, t.congratsOkButton);
                break;
        }
        return false;
    }

    private bool ReleaseHeldKey(InputFeed feed)
    {
        feed.SetKey(_heldKey, false);
        _heldKey = Key.None;
        return false;
    }

    private bool Finish(InputFeed feed)
    {
        if (_heldKey != Key.None || _clickPhase != 0)
        {
            feed.SetKey(Key.W, false);
            if (_heldKey != Key.None) feed.SetKey(_heldKey, false);
            feed.SetMouseButton(MouseButton.Left, false);
            _heldKey = Key.None;
            _clickPhase = 0;
        }
        // Once over it stays over: the player that follows owns the keys from here on.
        _finished = true;
        return true;
    }

    private void GoToShop(InputFeed feed, FirstPersonController player)
    {
        var kiosk = _shop!.Node;
        var front = kiosk.Position + kiosk.Forward * 3f;
        if (Vector3.Distance(Mathx.Flat(player.Node.Position), Mathx.Flat(front)) > 0.8f)
        {
            BotSteering.WalkToward(feed, player, front, 0.6f, 10f, _context.Time.UnscaledDeltaTime);
            return;
        }
        feed.SetKey(Key.W, false);
        LookAt(feed, player, kiosk.Position + Vector3.UnitY * 1.6f);
        if (_shop.IsFocused && _shop.ShopOpenButton is { } open && open.Node.ActiveInHierarchy) Tap(feed, Key.B);
    }

    /// <summary>Rows across the marked shape with CLEAN held: fresh mud all the way, so the bar fills at its best pace.</summary>
    private void Clean(InputFeed feed, FirstPersonController player)
    {
        float z = _shapeCentre.Z + (_row - 5) * RowSpacing;
        float x = _shapeCentre.X + (_rowForward ? RowHalfLength : -RowHalfLength);
        var target = new Vector3(x, _shapeCentre.Y, z);
        if (Mathx.Flat(target - player.Node.Position).Length() < 0.6f)
        {
            _row = (_row + 1) % 11;
            _rowForward = !_rowForward;
        }
        BotSteering.WalkToward(feed, player, target, 0.3f, 40f, _context.Time.UnscaledDeltaTime);
        var button = _brush!.CleanButtonRoot;
        bool offered = button is not null && button.ActiveInHierarchy;
        bool holding = feed.IsMouseButtonDown(MouseButton.Left);
        feed.SetMouseButton(MouseButton.Left, holding ? _brush.IsCleaning || offered : offered);
    }

    private void Pick(InputFeed feed, FirstPersonController player)
    {
        feed.SetMouseButton(MouseButton.Left, false);
        _coils!.CollectPickableWorldCoils(_pickable);
        if (_pickable.Count == 0)
        {
            feed.SetKey(Key.W, false);
            return;
        }
        var target = BotSteering.Nearest(_pickable, player.Node.Position);
        bool close = Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(player.Node.Position)) < 2f;
        if (close && _coils.PickDropButton is { } button && button.Node.ActiveInHierarchy)
        {
            feed.SetKey(Key.W, false);
            Tap(feed, Key.E);
        }
        else
        {
            BotSteering.WalkToward(feed, player, target.Node.Position, 1.2f, 30f, _context.Time.UnscaledDeltaTime);
        }
    }

    private void Drop(InputFeed feed, FirstPersonController player)
    {
        var drop = _coils!.CoilDropPoint;
        if (drop is null) return;
        float d = Vector3.Distance(Mathx.Flat(player.Node.Position), Mathx.Flat(drop.Position));
        if (d < _coils.dropRange - 0.8f && _coils.PickDropButton is { } button && button.Node.ActiveInHierarchy)
        {
            feed.SetKey(Key.W, false);
            if (_coils.HeldCoilCount > 0 && _coils.PendingDropCount == 0) Tap(feed, Key.E);
        }
        else
        {
            // Round the sell machine when it stands between the player and the drop point.
            var way = BotSteering.Around(player.Node.Position, drop.Position, _machine!.Node.Position, BotSteering.MachineClearance);
            BotSteering.WalkToward(feed, player, way, 0.6f, 20f, _context.Time.UnscaledDeltaTime);
        }
    }

    private void Sell(InputFeed feed, FirstPersonController player)
    {
        feed.SetKey(Key.W, false);
        var machine = _machine!;
        // Every dropped bottle in the machine first, so the sale pays for the whole load.
        if (machine.SellButtonWorld is not { } button || machine.IsSelling || _coils!.PendingDropCount > 0 || machine.IsCountingUp) return;
        LookAt(feed, player, button.Position);
        if (machine.IsSellFocused && machine.SellUiButton is { } ui && ui.Node.ActiveInHierarchy) Tap(feed, Key.F);
    }

    private void LookAt(InputFeed feed, FirstPersonController player, Vector3 point)
    {
        var eye = _brush!.PlayerCamera?.Node ?? player.Node;
        var to = point - eye.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
        BotSteering.Look(feed, player, yaw, pitch, _context.Time.UnscaledDeltaTime);
    }

    private void Tap(InputFeed feed, Key key)
    {
        feed.SetKey(key, true);
        _heldKey = key;
    }

    /// <summary>Moves the pointer onto a button, presses, releases: one step a frame, as a hand would.</summary>
    private void Click(InputFeed feed, Button? button)
    {
        feed.SetKey(Key.W, false);
        if (button is null || !button.Node.ActiveInHierarchy)
        {
            if (_clickPhase == 2) feed.SetMouseButton(MouseButton.Left, false);
            _clickPhase = 0;
            return;
        }
        if (button != _clickTarget)
        {
            if (_clickPhase == 2) feed.SetMouseButton(MouseButton.Left, false);
            _clickTarget = button;
            _clickPhase = 0;
        }
        var centre = RectTransform.Of(button.Node).ScreenRect.Center;
        feed.MoveMouseTo(centre);
        switch (_clickPhase)
        {
            case 0:
                feed.SetMouseButton(MouseButton.Left, false);
                _clickPhase = 1;
                break;
            case 1:
                feed.SetMouseButton(MouseButton.Left, true);
                _clickPhase = 2;
                break;
            default:
                feed.SetMouseButton(MouseButton.Left, false);
                Clicks++;
                _clickPhase = 0;
                break;
        }
    }

    private bool Resolve()
    {
        if (_player is null || !_player.IsAlive) _player = Component.FindFirst<FirstPersonController>();
        if (_brush is null || !_brush.IsAlive) _brush = Component.FindFirst<BrushCleanController>();
        if (_coils is null || !_coils.IsAlive) _coils = Component.FindFirst<SandCoilSystem>();
        if (_machine is null || !_machine.IsAlive) _machine = Component.FindFirst<SandSellMachine>();
        if (_shop is null || !_shop.IsAlive) _shop = Component.FindFirst<ShopSystem>();
        return _player is not null && _brush is not null && _coils is not null && _machine is not null && _shop is not null;
    }
}
