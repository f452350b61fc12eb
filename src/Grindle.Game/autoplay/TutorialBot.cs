using Grindle.Engine.Core;
using Grindle.Engine.Input;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted new player: through the splash and the menu into play, then the guided first run from the
/// welcome panel to the end; then it stands still.
/// </summary>
public sealed class TutorialBot : EngineSubsystem
{
    public const string Name = "tutorial";

    private readonly EngineContext _context;
    private readonly FrontEndNavigator _frontEnd;
    private readonly TutorialRoad _road;
    private bool _released;

    public TutorialBot(EngineContext context)
    {
        _context = context;
        _frontEnd = new FrontEndNavigator(context);
        _road = new TutorialRoad(context);
    }

    /// <summary>Runs before the input system latches this frame's input, so what it writes counts now.</summary>
    public override int Order => -2000;

    public bool Finished { get; private set; }

    public override void BeginFrame()
    {
        var feed = InputSystem.For(_context).Feed;
        if (!_frontEnd.Step(feed) || !_road.Play(feed)) return;
        Finished = true;
        if (_released) return;
        _released = true;
        feed.ReleaseAll();
    }
}
