using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player for the whole loop to cash. It takes its tool in the shop (the starter brush while its
/// hands are empty, then the Hand Brush and the Broom as soon as the cash covers them), cleans the nearest unfinished island by walking to its nearest
/// unmarked shape cell with CLEAN held until the island completes or a full load of coils lies on the ground, switches to CARRY (Q), picks the coils
/// (E), walks to the drop point and drops them (E), turns to the machine's sell button and sells (F), and
/// starts over with the next island. It acts only through keys, mouse movement and the mouse button; it
/// reads the scene only to decide.
/// </summary>
public sealed class LoopBot : EngineSubsystem
{
    public const string Name = "loop";

    private enum Phase { Equip, Shop, Clean, ToCarry, Collect, Deliver, Settle, Sell, AfterSale, ToTool }

    private readonly EngineContext _context;
    private readonly BotAdCloser _ads;
    private FrontEndNavigator? _frontEnd;
    private TutorialRoad? _road;
    private readonly List<SandCoil> _pickable = new();
    private Phase _phase;
    private FirstPersonController? _player;
    private BrushCleanController? _brush;
    private MudCleanSurface? _mud;
    private CleanShapeSystem? _shapes;
    private SandCoilSystem? _coils;
    private SandSellMachine? _machine;
    private ShopSystem? _shop;
    private CashRewardHud? _cash;
    private readonly ShopBuyerRoutine _shopper = new();
    private Key _heldKey = Key.None;
    private int _island = -1;
    private int _wait;
    private readonly HashSet<int> _skip = new();
    private int _targetKey;
    private int _lastCleaned = -1;
    private int _stuckFrames;
    private int _lastHeld;
    private int _collectFrames;
    private int _idleFrames;

    public LoopBot(EngineContext context)
    {
        _context = context;
        _ads = new BotAdCloser(context);
    }

    public override int Order => EngineOrder.ScriptedPlayers;

    public int SalesStarted { get; private set; }

    public override void BeginFrame()
    {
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
        // Keys are tapped: down one frame, up the next.
        if (_heldKey != Key.None)
        {
            feed.SetKey(_heldKey, false);
            _heldKey = Key.None;
            return;
        }
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        var coils = _coils!;
        switch (_phase)
        {
            case Phase.Equip:
                if (ShopBuyerRoutine.Wanted(_shop!, _brush!, _cash) is { } card)
                {
                    _shopper.Begin(card);
                    _phase = Phase.Shop;
                }
                else _phase = Phase.Clean;
                break;
            case Phase.Shop:
                if (!_shopper.Tick(feed, _shop!, _player!, _brush!)) _phase = Phase.Equip;
                break;
            case Phase.Clean:
                Clean(feed);
                break;
            case Phase.ToCarry:
                Release(feed);
                if (coils.Mode == SandCoilSystem.ActivityMode.Tool) Tap(feed, Key.Q);
                else _phase = Phase.Collect;
                break;
            case Phase.Collect:
                Collect(feed);
                break;
            case Phase.Deliver:
                Deliver(feed);
                break;
            case Phase.Settle:
                feed.SetKey(Key.W, false);
                // Wait until every dropped coil has landed and been credited.
                if (coils.PendingDropCount == 0 && coils.HeldCoilCount == 0)
                {
                    _phase = _machine!.CoilCount > 0 ? Phase.Sell : Phase.AfterSale;
                    _wait = 30;
                }
                break;
            case Phase.Sell:
                Sell(feed);
                break;
            case Phase.AfterSale:
                feed.SetKey(Key.W, false);
                if (_machine!.IsSelling) break;
                coils.CollectPickableWorldCoils(_pickable);
                _phase = _pickable.Count > 0 ? Phase.Collect : Phase.ToTool;
                break;
            case Phase.ToTool:
                if (coils.Mode == SandCoilSystem.ActivityMode.Carry) Tap(feed, Key.Q);
                else
                {
                    _island = -1;
                    _skip.Clear(); // cells that coils covered are free again
                    _phase = Phase.Equip; // a better tool may be affordable now
                }
                break;
        }
    }

    // ---------------------------------------------------------------- cleaning

    private void Clean(InputFeed feed)
    {
        var shapes = _shapes!;
        if (_island >= 0 && shapes.GetIsland(_island).completed)
        {
            _island = -1;
            Release(feed);
            _phase = Phase.ToCarry;
            _wait = 40; // let the last coils land
            return;
        }
        if (_coils!.WorldCoilCount >= _coils.GetMaxCarry())
        {
            // A full load waits on the ground: cash it in (it pays for the next tool), then clean on.
            Release(feed);
            _phase = Phase.ToCarry;
            _wait = 20;
            return;
        }
        if (_island < 0) _island = NearestOpenIsland();
        if (_island < 0)
        {
            Release(feed);
            _phase = Phase.ToCarry;
            return;
        }
        var island = shapes.GetIsland(_island);
        if (island.cleaned != _lastCleaned)
        {
            _lastCleaned = island.cleaned;
            _stuckFrames = 0;
            _idleFrames = 0;
        }
        else if (++_idleFrames > 600 && _coils.WorldCoilCount > 0)
        {
            // Nothing cleaned for ten seconds: coils lying on the last cells are in the way; clear them first.
            _idleFrames = 0;
            Release(feed);
            _phase = Phase.ToCarry;
            return;
        }
        else if (++_stuckFrames > 90)
        {
            // No progress for a while: this cell cannot be reached (a prop stands on it); try another.
            _skip.Add(_targetKey);
            _stuckFrames = 0;
        }
        var target = NearestUnmarkedCell(_island);
        if (!IsOpenGround(target))
        {
            _skip.Add(_targetKey);
            return;
        }
        WalkToward(feed, target, stopAt: 0.4f, pitch: 40f);
        var button = _brush!.CleanButtonRoot;
        bool offered = button is not null && button.ActiveInHierarchy;
        bool holding = feed.IsMouseButtonDown(MouseButton.Left);
        feed.SetMouseButton(MouseButton.Left, holding ? _brush.IsCleaning || offered : offered);
    }

    private int NearestOpenIsland()
    {
        var shapes = _shapes!;
        var here = _player!.Node.Position;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < shapes.ZoneCount; i++)
        {
            var island = shapes.GetIsland(i);
            if (island.completed) continue;
            float d = Vector3.DistanceSquared(Mathx.Flat(IslandWorld(island.centerLocal)), Mathx.Flat(here));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private Vector3 IslandWorld(Vector2 local) => _mud!.Node.TransformPoint(new Vector3(local.X, 0f, local.Y));

    /// <summary>The centre of the nearest shape cell of the island that is not marked yet (a little inside the edge).</summary>
    private Vector3 NearestUnmarkedCell(int index)
    {
        var island = _shapes!.GetIsland(index);
        var size = _mud!.Size;
        float halfX = size.X * 0.5f, halfZ = size.Y * 0.5f;
        var here = _mud.Node.InverseTransformPoint(_player!.Node.Position);
        float apothem = island.radius * 0.9f;
        const float step = CleanShapeSystem.Cell;
        float bestD = float.MaxValue;
        var best = island.centerLocal;
        for (float z = -apothem; z <= apothem; z += step)
        {
            for (float x = -apothem; x <= apothem; x += step)
            {
                if (!CleanShapeSystem.InsideHex(x, z, apothem)) continue;
                float lx = island.centerLocal.X + x, lz = island.centerLocal.Y + z;
                int key = CleanShapeSystem.ShapeCellKey(lx, lz, halfX, halfZ);
                if (island.cells.Contains(key) || _skip.Contains(key)) continue;
                float d = (lx - here.X) * (lx - here.X) + (lz - here.Z) * (lz - here.Z);
                // Cells right underfoot are cleaned by walking on; aim a stride ahead.
                if (d < 1.2f) d += 50f;
                if (d < bestD)
                {
                    bestD = d;
                    best = new Vector2(lx, lz);
                    _targetKey = key;
                }
            }
        }
        return IslandWorld(best);
    }

    /// <summary>Whether the ground at a point is bare mud, not covered by a prop.</summary>
    private static bool IsOpenGround(Vector3 at) =>
        !Physics.Raycast(at + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 12f, Layers.AllLayers, QueryTriggerInteraction.Ignore)
        || hit.Node is null || hit.Node.Layer == GameLayers.Ground;

    // ---------------------------------------------------------------- carrying

    private void Collect(InputFeed feed)
    {
        var coils = _coils!;
        Release(feed);
        coils.CollectPickableWorldCoils(_pickable);
        bool full = coils.HeldCoilCount >= coils.GetMaxCarry();
        if (coils.HeldCoilCount != _lastHeld)
        {
            _lastHeld = coils.HeldCoilCount;
            _collectFrames = 0;
        }
        // A coil that cannot be reached (on the platform, against a prop) is left for later.
        bool stuck = ++_collectFrames > 600;
        if (full || stuck || _pickable.Count == 0)
        {
            feed.SetKey(Key.W, false);
            _collectFrames = 0;
            _phase = coils.HeldCoilCount > 0 ? Phase.Deliver : Phase.ToTool;
            return;
        }
        var target = Nearest(_pickable);
        if (coils.FocusCoil is not null && Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(_player!.Node.Position)) < 2f)
        {
            feed.SetKey(Key.W, false);
            Tap(feed, Key.E);
        }
        else
        {
            WalkToward(feed, target.Node.Position, stopAt: 1.2f, pitch: 30f);
        }
    }

    private void Deliver(InputFeed feed)
    {
        var coils = _coils!;
        var drop = coils.CoilDropPoint;
        if (drop is null || coils.HeldCoilCount == 0)
        {
            feed.SetKey(Key.W, false);
            _phase = Phase.Settle;
            return;
        }
        float d = Vector3.Distance(Mathx.Flat(_player!.Node.Position), Mathx.Flat(drop.Position));
        if (d < coils.dropRange - 0.8f && coils.PickDropButton is { } button && button.Node.ActiveInHierarchy)
        {
            feed.SetKey(Key.W, false);
            Tap(feed, Key.E);
        }
        else
        {
            WalkToward(feed, drop.Position, stopAt: 0.6f, pitch: 20f);
        }
    }

    private void Sell(InputFeed feed)
    {
        var machine = _machine!;
        if (!machine.CanSell)
        {
            _phase = Phase.AfterSale;
            return;
        }
        var button = machine.SellButtonWorld;
        if (button is null) return;
        var eye = _brush!.PlayerCamera?.Node ?? _player!.Node;
        var to = button.Position - eye.Position;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float wantPitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
        Look(feed, wantYaw, wantPitch);
        feed.SetKey(Key.W, false);
        if (machine.IsSellFocused && machine.SellUiButton is { } ui && ui.Node.ActiveInHierarchy)
        {
            Tap(feed, Key.F);
            SalesStarted++;
            _phase = Phase.AfterSale;
            _wait = 2;
        }
    }

    // ---------------------------------------------------------------- moving

    private void Tap(InputFeed feed, Key key)
    {
        feed.SetKey(key, true);
        _heldKey = key;
    }

    private static void Release(InputFeed feed) => feed.SetMouseButton(MouseButton.Left, false);


    private SandCoil Nearest(List<SandCoil> list) => BotSteering.Nearest(list, _player!.Node.Position);

    private void Look(InputFeed feed, float wantYaw, float wantPitch) => BotSteering.Look(feed, _player!, wantYaw, wantPitch);

    private void WalkToward(InputFeed feed, Vector3 target, float stopAt, float pitch) =>
        BotSteering.WalkToward(feed, _player!, target, stopAt, pitch);

    private bool Resolve()
    {
        using var _ = _context.MakeCurrent();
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
