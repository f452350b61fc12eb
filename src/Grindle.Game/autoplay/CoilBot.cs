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
/// are full or no coil is left, walks to the drop point and presses the pick key again to drop. It acts
/// only through keys, mouse movement and the mouse button; it reads the scene only to decide.
/// </summary>
public sealed class CoilBot : EngineSubsystem
{
    public const string Name = "coils";
    public const int CoilsWanted = 3;

    /// <summary>A coil that does not come into the hands within this long is left; the bot delivers what it holds.</summary>
    private const float CollectGiveUpSeconds = 12f;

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
    private FirstPersonController? _player;
    private int _spawned;
    // Spawns are watched from the tutorial on (subscribing then costs nothing in play) but counted only after it.
    private readonly Action<SandCoil> _onSpawned;
    private bool _counting;
    private bool _keyHeld;
    private int _lastHeld;
    private float _collectSeconds;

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
                system.CollectPickableWorldCoils(_pickable);
                bool full = system.HeldCoilCount >= Math.Min(system.GetMaxCarry(), CoilsWanted);
                if (system.HeldCoilCount != _lastHeld)
                {
                    _lastHeld = system.HeldCoilCount;
                    _collectSeconds = 0f;
                }
                // A coil it cannot get to (against a prop, under the machine) is left once some are in hand.
                bool stuck = system.HeldCoilCount > 0 && (_collectSeconds += _context.Time.DeltaTime) > CollectGiveUpSeconds;
                if (full || stuck || _pickable.Count == 0)
                {
                    _phase = system.HeldCoilCount > 0 ? Phase.Deliver : Phase.Done;
                    break;
                }
                var target = Nearest(_pickable);
                if (system.FocusCoil is not null && Vector3.Distance(Mathx.Flat(target.Node.Position), Mathx.Flat(_player!.Node.Position)) < 2f)
                {
                    feed.SetKey(Key.W, false);
                    Tap(feed, Key.E);
                }
                else
                {
                    WalkToward(feed, target.Node.Position, stopAt: 1.2f);
                }
                break;
            case Phase.Deliver:
                var drop = system.CoilDropPoint;
                if (drop is null || system.HeldCoilCount == 0)
                {
                    feed.SetKey(Key.W, false);
                    _phase = system.DepositedCoils.Count > 0 || system.HeldCoilCount == 0 ? Phase.Done : Phase.Collect;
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
                    WalkToward(feed, drop.Position, stopAt: 0.5f);
                }
                break;
            case Phase.Done:
                feed.SetKey(Key.W, false);
                break;
        }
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
