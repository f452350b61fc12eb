using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player for the whole loop to cash. It takes its tool in the shop (<see cref="ShopBuyerRoutine"/>:
/// the starter brush while its hands are empty, then the Hand Brush and the Broom as soon as the cash covers
/// them), cleans the nearest unfinished island with CLEAN held (<see cref="IslandCleaner"/>) until it
/// completes or a full load of coils lies on the ground, switches to CARRY (Q), picks the coils (E), walks
/// to the drop point and drops them (E), turns to the machine's sell button and sells (F), and starts over.
/// Once every island is done and the last coils are sold it stands still. It acts only
/// through keys, mouse movement and the mouse button, and reads the scene only to decide. What it holds
/// (walking, CLEAN) is written every frame, so a window that refreshes the keys from the real keyboard
/// first cannot drop it; waits are in seconds, so it plays alike at any frame rate.
/// </summary>
public sealed class LoopBot : EngineSubsystem
{
    public const string Name = "loop";

    private enum Phase { Equip, Shop, Clean, ToCarry, Collect, Deliver, Settle, Sell, AfterSale, ToTool, Idle }

    /// <summary>A coil that does not come into the hands within this long is left for a later trip.</summary>
    private const float CollectGiveUpSeconds = 10f;

    private readonly EngineContext _context;
    private readonly BotAdCloser _ads;
    private FrontEndNavigator? _frontEnd;
    private TutorialRoad? _road;
    // Sized for every coil that may lie about, so gathering them in play never grows it.
    private readonly List<SandCoil> _pickable = new(64);
    private readonly IslandCleaner _cleaner = new();
    private readonly ShopBuyerRoutine _shopper = new();
    private Phase _phase;
    private FirstPersonController? _player;
    private BrushCleanController? _brush;
    private MudCleanSurface? _mud;
    private CleanShapeSystem? _shapes;
    private SandCoilSystem? _coils;
    private SandSellMachine? _machine;
    private ShopSystem? _shop;
    private CashRewardHud? _cash;
    private int _lastHeld;
    private float _collectSeconds;
    private bool _shopping;
    private Key _tapped = Key.None;
    private float _waitSeconds;
    private bool _walk;
    private bool _clean;

    public LoopBot(EngineContext context)
    {
        _context = context;
        _ads = new BotAdCloser(context);
    }

    public override int Order => EngineOrder.ScriptedPlayers;

    public int SalesStarted { get; private set; }

    /// <summary>True once every island is done (or given up) and nothing is left to carry or sell.</summary>
    public bool IsIdle => _phase == Phase.Idle;

    public override void BeginFrame()
    {
        using var scope = _context.MakeCurrent();
        var feed = InputSystem.For(_context).Feed;
        if (_ads.Handle(feed)) return;
        if (!(_frontEnd ??= new FrontEndNavigator(_context)).Step(feed)) return;
        // A new player is guided through the first run before anything else.
        if (!(_road ??= new TutorialRoad(_context)).Play(feed)) return;
        if (!Resolve())
        {
            feed.ReleaseAll();
            return;
        }
        float dt = _context.Time.DeltaTime;
        _shopping = false;
        Act(feed, dt);
        if (_shopping) return; // the shop trip moves and clicks the pointer itself
        feed.SetKey(Key.W, _walk);
        feed.SetMouseButton(MouseButton.Left, _clean);
    }

    private void Act(InputFeed feed, float dt)
    {
        // Keys are tapped: down one frame, up the next.
        if (_tapped != Key.None)
        {
            feed.SetKey(_tapped, false);
            _tapped = Key.None;
            return;
        }
        if (_waitSeconds > 0f)
        {
            _waitSeconds -= dt;
            return;
        }
        var coils = _coils!;
        switch (_phase)
        {
            case Phase.Equip:
                Stop();
                // A load already in hand (carried over from an earlier visit) is delivered first.
                if (coils.HeldCoilCount > 0)
                {
                    _phase = Phase.ToCarry;
                    break;
                }
                if (ShopBuyerRoutine.Wanted(_shop!, _brush!, _cash) is { } card)
                {
                    _shopper.Begin(card);
                    _phase = Phase.Shop;
                }
                else _phase = Phase.Clean;
                break;
            case Phase.Shop:
                _shopping = true;
                if (!_shopper.Tick(feed, _shop!, _player!, _brush!, dt)) _phase = Phase.Equip;
                break;
            case Phase.Clean:
                coils.CollectPickableWorldCoils(_pickable);
                if (coils.Mode == SandCoilSystem.ActivityMode.Carry)
                {
                    // Something else switched to CARRY (a stray key): the tool does nothing there. A coil in hand
                    // is delivered first; with empty hands it goes back to the tool.
                    Stop();
                    if (coils.HeldCoilCount > 0) _phase = Phase.ToCarry;
                    else Tap(feed, Key.Q);
                }
                else if (_pickable.Count >= coils.GetMaxCarry())
                {
                    // A full load waits on the ground: cash it in (it pays for the next tool), then clean on.
                    Stop();
                    _phase = Phase.ToCarry;
                    _waitSeconds = 0.35f;
                }
                else if (!_cleaner.Step(feed, _player!, _brush!, _mud!, _shapes!, dt, out _walk, out _clean))
                {
                    Stop();
                    _phase = Phase.ToCarry;
                    _waitSeconds = 0.7f; // let the last coils land
                }
                break;
            case Phase.ToCarry:
                Stop();
                coils.CollectPickableWorldCoils(_pickable);
                if (coils.Mode == SandCoilSystem.ActivityMode.Carry) _phase = Phase.Collect;
                // With no coil about and none in hand CARRY is not offered (Q does nothing): on with the tool.
                else if (_pickable.Count == 0 && coils.HeldCoilCount == 0 && coils.WorldCoilCount == 0) _phase = Phase.ToTool;
                else Tap(feed, Key.Q);
                break;
            case Phase.Collect:
                Collect(feed, dt);
                break;
            case Phase.Deliver:
                Deliver(feed, dt);
                break;
            case Phase.Settle:
                Stop();
                // Wait until every dropped coil has landed and been credited.
                if (coils.PendingDropCount == 0 && coils.HeldCoilCount == 0)
                {
                    _phase = _machine!.CoilCount > 0 ? Phase.Sell : Phase.AfterSale;
                    _waitSeconds = 0.5f;
                }
                break;
            case Phase.Sell:
                Sell(feed, dt);
                break;
            case Phase.AfterSale:
                Stop();
                if (_machine!.IsSelling) break;
                coils.CollectPickableWorldCoils(_pickable);
                _phase = _pickable.Count > 0 ? Phase.Collect : Phase.ToTool;
                break;
            case Phase.ToTool:
                if (!_cleaner.AnyOpen(_shapes!))
                {
                    _phase = Phase.Idle;
                }
                else if (coils.Mode == SandCoilSystem.ActivityMode.Carry) Tap(feed, Key.Q);
                else _phase = Phase.Equip; // a better tool may be affordable now
                break;
            case Phase.Idle:
                Stop();
                // Coils can still come (the sand bar fills from the last completions): fetch and sell them.
                coils.CollectPickableWorldCoils(_pickable);
                if (_pickable.Count > 0 || coils.HeldCoilCount > 0) _phase = Phase.ToCarry;
                else if (_machine!.CanSell) _phase = Phase.Sell;
                else _waitSeconds = 0.5f;
                break;
        }
    }

    // ---------------------------------------------------------------- carrying

    private void Collect(InputFeed feed, float dt)
    {
        var coils = _coils!;
        _clean = false;
        coils.CollectPickableWorldCoils(_pickable);
        bool full = coils.HeldCoilCount >= coils.GetMaxCarry();
        if (coils.HeldCoilCount != _lastHeld)
        {
            _lastHeld = coils.HeldCoilCount;
            _collectSeconds = 0f;
        }
        // A coil that cannot be reached (on the platform, against a prop) is left for later.
        bool stuck = (_collectSeconds += dt) > CollectGiveUpSeconds;
        if (full || stuck || _pickable.Count == 0)
        {
            _walk = false;
            _collectSeconds = 0f;
            _phase = coils.HeldCoilCount > 0 ? Phase.Deliver : Phase.ToTool;
            return;
        }
        var target = BotSteering.Nearest(_pickable, _player!.Node.Position);
        if (coils.FocusCoil is not null && Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(_player.Node.Position)) < 2f)
        {
            _walk = false;
            Tap(feed, Key.E);
        }
        else
        {
            _walk = BotSteering.Steer(feed, _player, target.Node.Position, stopAt: 1.2f, pitch: 30f, dt);
        }
    }

    private void Deliver(InputFeed feed, float dt)
    {
        var coils = _coils!;
        var drop = coils.CoilDropPoint;
        if (drop is null || coils.HeldCoilCount == 0)
        {
            _walk = false;
            _phase = Phase.Settle;
            return;
        }
        float d = Vector3.Distance(Mathx.Flat(_player!.Node.Position), Mathx.Flat(drop.Position));
        if (d < coils.dropRange - 0.8f && coils.PickDropButton is { } button && button.Node.ActiveInHierarchy)
        {
            _walk = false;
            Tap(feed, Key.E);
        }
        else
        {
            // Round the sell machine when it stands between the player and the drop point.
            var way = BotSteering.Around(_player.Node.Position, drop.Position, _machine!.Node.Position, BotSteering.MachineClearance);
            _walk = BotSteering.Steer(feed, _player, way, stopAt: 0.6f, pitch: 20f, dt);
        }
    }

    private void Sell(InputFeed feed, float dt)
    {
        var machine = _machine!;
        Stop();
        if (!machine.CanSell)
        {
            _phase = Phase.AfterSale;
            return;
        }
        var button = machine.SellButtonWorld;
        if (button is null) return;
        var eye = _brush!.PlayerCamera?.Node ?? _player!.Node;
        BotSteering.Look(feed, _player!, BotSteering.YawTo(eye.Position, button.Position), BotSteering.PitchTo(eye.Position, button.Position), dt);
        if (machine.IsSellFocused && machine.SellUiButton is { } ui && ui.Node.ActiveInHierarchy)
        {
            Tap(feed, Key.F);
            SalesStarted++;
            _phase = Phase.AfterSale;
            _waitSeconds = 0.05f;
        }
    }

    // ---------------------------------------------------------------- input

    private void Tap(InputFeed feed, Key key)
    {
        feed.SetKey(key, true);
        _tapped = key;
    }

    private void Stop()
    {
        _walk = false;
        _clean = false;
    }

    private bool Resolve()
    {
        if (_player is null || !_player.IsAlive) _player = Component.FindFirst<FirstPersonController>();
        if (_brush is null || !_brush.IsAlive) _brush = Component.FindFirst<BrushCleanController>();
        if (_mud is null || !_mud.IsAlive) _mud = Component.FindFirst<MudCleanSurface>();
        if (_shapes is null || !_shapes.IsAlive) _shapes = Component.FindFirst<CleanShapeSystem>();
        if (_coils is null || !_coils.IsAlive) _coils = Component.FindFirst<SandCoilSystem>();
        if (_machine is null || !_machine.IsAlive) _machine = Component.FindFirst<SandSellMachine>();
        if (_shop is null || !_shop.IsAlive) _shop = Component.FindFirst<ShopSystem>();
        if (_cash is null || !_cash.IsAlive) _cash = Component.FindFirst<CashRewardHud>(includeInactive: true);
        return _shop is not null && _player is not null && _brush is not null && _mud is not null && _shapes is not null && _shapes.IsBuilt
            && _coils is not null && _machine is not null;
    }
}
