using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Engine.Markers;

/// <summary>Keeps the running markers and updates their screen state after everything has moved.</summary>
public sealed class MarkerSubsystem : EngineSubsystem
{
    private readonly List<HudMarker> _markers = new(16); // room up front: the first marker shown in play grew it

    public IReadOnlyList<HudMarker> Markers => _markers;

    public static MarkerSubsystem For(EngineContext context)
    {
        var s = context.GetSubsystem<MarkerSubsystem>();
        if (s is null)
        {
            s = new MarkerSubsystem();
            context.AddSubsystem(s);
        }
        return s;
    }

    internal void Add(HudMarker m)
    {
        if (!_markers.Contains(m)) _markers.Add(m);
    }

    internal void Remove(HudMarker m) => _markers.Remove(m);

    public override int Order => EngineOrder.Markers;

    public override void EndFrame()
    {
        var cam = Camera.Main;
        var screen = UiScreen.Size;
        for (int i = 0; i < _markers.Count; i++) _markers[i].Evaluate(cam, screen);
    }
}
