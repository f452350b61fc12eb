using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player for the coil loop: it cleans (as the cleaning bot does) until three coils have
/// spawned, presses the mode key for CARRY, walks to each coil and presses the pick key until its hands
/// are full or no coil is left, walks to the drop point and presses the pick key again to drop, and goes
/// back for what is left (a tool that carries fewer than three, a coil that landed by the drop point). It acts
/// only through keys, mouse movement and the mouse button; it reads the scene only to decide.
/// </summary>
public sealed class CoilBot : EngineSubsystem
{
    public const string Name = "coils";
    public const int CoilsWanted = 3;

    /// <summary>A coil the bot comes no closer to, nor picks, within this long is left; the bot delivers what it holds.</summary>
    private const float CollectGiveUpSeconds = 8f;

    private enum Phase { Clean, Collect, Deliver, Done }

    private readonly EngineContext _context;
    private readonly BotAdCloser _ads;
    private FrontEndNavigator? _frontEnd;
    private TutorialRoad? _road;
    private readonly CleanBot _cleaner;
    // Sized for every coil that may lie about, so gathering them in play never grows it.
    private readonly List<SandCoil> _pickable = new(64);
    private Phase _phase;
    private SandCoilSystem? _system;
    private SandSellMachine? _machine;
    private FirstPersonController? _player;
    private int _spawned;
    // Spawns are watched from the tutorial on (subscribing then costs nothing in play) but counted only after it.
    private readonly Action<SandCoil> _onSpawned;
    private bool _counting;
    private bool _keyHeld;
    private int _lastHeld;
    private float _collectSeconds;
    private float _closest;
    private SandCoil? _progressTarget;

    public CoilBot(EngineContext context)
    {
        _context = context;
        _ads = new BotAdCloser(context);
        _cleaner = new CleanBot(context);
        _onSpawned = _ =>
        {
            if (_counting) _spawned++;
        };
    }

    public override int Order => EngineOrder.ScriptedPlayers;

    public override void BeginFrame()
    {
        var feed = InputSystem.For(_context).Feed;
        if (_ads.Handle(feed)) return;
        if (!(_frontEnd ??= new FrontEndNavigator(_context)).Step(feed)) return;
        // A new player is guided through the first run before anything else.
        if (!(_road ??= new TutorialRoad(_context)).Play(feed))
        {
            WatchSpawns();
            return;
        }
        _counting = true;
        if (!Resolve())
        {
            feed.ReleaseAll();
            return;
        }
        // Keys are tapped: down one frame, up the next.
        if (_keyHeld)
        {
            feed.SetKey(Key.E, false);
            feed.SetKey(Key.Q, false);
            _keyHeld = false;
            return;
        }
        var system = _system!;
        switch (_phase)
        {
            case Phase.Clean:
                _cleaner.BeginFrame();
                if (_spawned >= CoilsWanted && system.WorldCoilCount >= CoilsWanted && !AnySpawning())
                {
                    feed.ReleaseAll();
                    _phase = Phase.Collect;
                }
                break;
            case Phase.Collect:
                feed.SetMouseButton(MouseButton.Left, false);
                if (system.Mode == SandCoilSystem.ActivityMode.Tool)
                {
                    Tap(feed, Key.Q);
                    break;
                }
                Collect(feed, system);
                break;
            case Phase.Deliver:
                var drop = system.CoilDropPoint;
                if (drop is null || system.HeldCoilCount == 0)
                {
                    // The load is down: go back for any coil still lying about (one left by the drop point, or
                    // more than one trip's worth), and stop once none is left.
                    feed.SetKey(Key.W, false);
                    _phase = drop is null && system.HeldCoilCount > 0 ? Phase.Done : Phase.Collect;
                    ResetProgress();
                    break;
                }
                float d = Vector3.Distance(_player!.Node.Position, drop.Position);
                if (d < system.dropRange - 0.6f && system.PickDropButton is { } button && button.Node.ActiveInHierarchy)
                {
                    feed.SetKey(Key.W, false);
                    Tap(feed, Key.E);
                }
                else
                {
                    // Round the sell machine when it stands between the player and the drop point.
                    var way = _machine is null ? drop.Position
                        : BotSteering.Around(_player.Node.Position, drop.Position, _machine.Node.Position, BotSteering.MachineClearance);
                    WalkToward(feed, way, stopAt: 0.5f);
                }
                break;
            case Phase.Done:
                feed.SetKey(Key.W, false);
                break;
        }
    }

    private void Collect(InputFeed feed, SandCoilSystem system)
    {
        system.CollectPickableWorldCoils(_pickable);
        int held = system.HeldCoilCount;
        if (held >= system.GetMaxCarry() || _pickable.Count == 0)
        {
            _phase = held > 0 ? Phase.Deliver : Phase.Done;
            return;
        }
        var target = Nearest(_pickable);
        var here = _player!.Node.Position;
        // Near the drop point with coils in hand the one button is DROP, not PICK: a coil lying there is
        // fetched with empty hands, after this load is down.
        if (held > 0 && system.CoilDropPoint is { } dropPoint
            && Vector3.Distance(target.Node.Position, dropPoint.Position) < system.dropRange + 1.2f)
        {
            _phase = Phase.Deliver;
            return;
        }
        // A coil it cannot get to (against a prop, under the machine) is left: the bot delivers what it holds.
        if (MadeNoProgress(target, held, Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(here))))
        {
            _phase = held > 0 ? Phase.Deliver : Phase.Done;
            return;
        }
        if (system.FocusCoil is not null && Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(here)) < 2f)
        {
            feed.SetKey(Key.W, false);
            Tap(feed, Key.E);
        }
        else
        {
            WalkToward(feed, target.Node.Position, stopAt: 1.2f);
        }
    }

    /// <summary>
    /// True once neither a pick nor a step closer to the coil aimed at has happened for a while; walking
    /// any distance keeps it false, so a far coil is never given up on.
    /// </summary>
    private bool MadeNoProgress(SandCoil target, int held, float distance)
    {
        if (!ReferenceEquals(target, _progressTarget) || held != _lastHeld || distance < _closest - 0.5f)
        {
            _progressTarget = target;
            _lastHeld = held;
            _closest = distance;
            _collectSeconds = 0f;
        }
        return (_collectSeconds += _context.Time.DeltaTime) > CollectGiveUpSeconds;
    }

    private void ResetProgress()
    {
        _progressTarget = null;
        _collectSeconds = 0f;
    }

    private void Tap(InputFeed feed, Key key)
    {
        feed.SetKey(key, true);
        _keyHeld = true;
    }


    private SandCoil Nearest(List<SandCoil> coils) => BotSteering.Nearest(coils, _player!.Node.Position);

    private void WalkToward(InputFeed feed, Vector3 target, float stopAt) =>
        BotSteering.WalkToward(feed, _player!, target, stopAt, pitch: 30f, _context.Time.UnscaledDeltaTime);

    private bool AnySpawning()
    {
        _system!.CollectPickableWorldCoils(_pickable);
        return _pickable.Count < _system.WorldCoilCount;
    }

    private bool Resolve()
    {
        using var _ = _context.MakeCurrent();
        if (_player is null || !_player.IsAlive) _player = Component.FindFirst<FirstPersonController>();
        FindSystem();
        if (_machine is null || !_machine.IsAlive) _machine = Component.FindFirst<SandSellMachine>();
        return _player is not null && _system is not null;
    }

    private void WatchSpawns()
    {
        using var _ = _context.MakeCurrent();
        FindSystem();
    }

    private void FindSystem()
    {
        if (_system is not null && _system.IsAlive) return;
        _system = Component.FindFirst<SandCoilSystem>();
        if (_system is not null) _system.OnCoilSpawned += _onSpawned;
    }
}
