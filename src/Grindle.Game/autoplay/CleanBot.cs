using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player that cleans: it walks a back-and-forth route over the mud (each row once per layer of
/// thick mud), looks down at the ground ahead and holds CLEAN. It acts only as a player would — movement keys, mouse movement, the left mouse
/// button — and reads the scene only to decide where to go and when the CLEAN button is there to press.
/// </summary>
public sealed class CleanBot : EngineSubsystem
{
    public const string Name = "clean";

    /// <summary>Distance between the route's rows.</summary>
    public float RowSpacing { get; set; } = 3f;

    /// <summary>How far down the bot looks while cleaning (degrees).</summary>
    public float LookDownPitch { get; set; } = 38f;

    /// <summary>How far ahead along the row the bot steers (metres): far enough not to weave, near enough to hold the line.</summary>
    private const float LineLookAhead = 2.5f;

    private readonly EngineContext _context;
    private readonly BotAdCloser _ads;
    // Made with the bot, not on its first frame: the coil bot starts its cleaner only after the tutorial.
    private readonly FrontEndNavigator _frontEnd;
    private readonly TutorialRoad _road;
    // Room for a large mud's route up front: the route is laid out in play, once the mud is found.
    private readonly List<Vector3> _route = new(128);
    private int _next;
    private FirstPersonController? _player;
    private BrushCleanController? _brush;
    private MudCleanSurface? _mud;

    public CleanBot(EngineContext context)
    {
        _context = context;
        _ads = new BotAdCloser(context);
        _frontEnd = new FrontEndNavigator(context);
        _road = new TutorialRoad(context);
    }

    /// <summary>Runs before the input system latches this frame's input, so what it writes counts now.</summary>
    public override int Order => EngineOrder.ScriptedPlayers;

    public int WaypointsReached { get; private set; }

    public override void BeginFrame()
    {
        var feed = InputSystem.For(_context).Feed;
        if (_ads.Handle(feed)) return;
        if (!_frontEnd.Step(feed)) return;
        // A new player is guided through the first run before anything else.
        if (!_road.Play(feed)) return;
        if (!Resolve())
        {
            feed.ReleaseAll();
            return;
        }
        var player = _player!;
        var here = player.Node.Position;
        var target = _route[_next];
        var flat = Mathx.Flat(target - here);
        if (flat.Length() < 1.2f)
        {
            _next = (_next + 1) % _route.Count;
            WaypointsReached++;
            target = _route[_next];
            flat = Mathx.Flat(target - here);
        }

        // Turn toward a point a little ahead on the row's line (not straight at its end), so the way back runs
        // over the same strip as the way there: thick mud wants the second pass where the first one was.
        float dYaw = BotSteering.Look(feed, player, BotSteering.YawTo(here, OnTheLine(here, target)), LookDownPitch, _context.Time.UnscaledDeltaTime);

        // Walk when roughly facing the way to go.
        feed.SetKey(Key.W, MathF.Abs(dYaw) < 35f);

        // Hold CLEAN once the button is offered; keep holding while cleaning.
        var button = _brush!.CleanButtonRoot;
        bool offered = button is not null && button.ActiveInHierarchy;
        bool holding = feed.IsMouseButtonDown(MouseButton.Left);
        feed.SetMouseButton(MouseButton.Left, holding ? _brush.IsCleaning || offered : offered);
    }

    private Vector3 OnTheLine(Vector3 here, Vector3 target)
    {
        var from = _route[(_next + _route.Count - 1) % _route.Count];
        var along = Mathx.Flat(target - from);
        float length = along.Length();
        if (length < 0.5f) return target;
        along /= length;
        float t = Vector3.Dot(Mathx.Flat(here - from), along) + LineLookAhead;
        return t >= length ? target : from + along * MathF.Max(t, 0f);
    }

    private bool Resolve()
    {
        using var _ = _context.MakeCurrent();
        if (_player is null || !_player.IsAlive) _player = Component.FindFirst<FirstPersonController>();
        if (_brush is null || !_brush.IsAlive) _brush = Component.FindFirst<BrushCleanController>();
        if (_mud is null || !_mud.IsAlive)
        {
            _mud = Component.FindFirst<MudCleanSurface>();
            BuildRoute();
        }
        return _player is not null && _brush is not null && _mud is not null && _route.Count > 0;
    }

    private void BuildRoute()
    {
        _route.Clear();
        _next = 0;
        if (_mud is null) return;
        var c = _mud.Node.Position;
        float hx = _mud.Size.X * 0.5f - 2f, hz = _mud.Size.Y * 0.5f - 2f;
        bool leftToRight = true;
        // Thick mud wants as many passes as the starter tool needs bites: each row is walked back and forth.
        int passes = Math.Max(1, _mud.mudLayers);
        for (float z = -hz; z <= hz; z += RowSpacing)
        {
            for (int pass = 0; pass < passes; pass++)
            {
                _route.Add(c + new Vector3(leftToRight ? -hx : hx, 0f, z));
                _route.Add(c + new Vector3(leftToRight ? hx : -hx, 0f, z));
                leftToRight = !leftToRight;
            }
        }
    }
}
