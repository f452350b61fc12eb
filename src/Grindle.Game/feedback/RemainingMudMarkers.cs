using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Markers;
using Grindle.Startup;
using Grindle.Wiring;

namespace Grindle.Feedback;

/// <summary>
/// The remaining-mud highlight: M (or the pad's D-down) switches markers on every island that is not yet
/// done — an icon with its distance over it, or an arrow at the screen edge — so the last patches are easy
/// to find. Completed islands drop their marker at once.
/// </summary>
public sealed class RemainingMudMarkers : Component
{
    public CleanShapeSystem? shapes;
    public MudCleanSurface? mud;

    /// <summary>The markers' colour and figure (the colour-vision setting repaints them).</summary>
    public Grindle.Engine.Rendering.Color markerColor = new(1f, 0.55f, 0.15f, 1f);
    public MarkerShape markerShape = MarkerShape.Circle;

    private readonly List<(int Island, HudMarker Marker)> _markers = new();
    private bool _on;

    public bool IsOn => _on;

    protected override void Awake()
    {
        shapes ??= SceneLookup.First<CleanShapeSystem>(this, nameof(shapes), includeInactive: true);
        mud ??= SceneLookup.First<MudCleanSurface>(this, nameof(mud), includeInactive: true);
    }

    /// <summary>Repaints the markers made so far with <see cref="markerColor"/> and <see cref="markerShape"/>.</summary>
    public void Restyle()
    {
        foreach (var (_, marker) in _markers)
        {
            marker.Color = markerColor;
            marker.Shape = markerShape;
        }
    }

    public void Toggle()
    {
        _on = !_on;
        if (_on && _markers.Count == 0) Build();
        Refresh();
    }

    protected override void Update()
    {
        if (InputSystem.For(EngineContext.Current).GetButtonDown(GameBindings.Highlight)) Toggle();
        else if (_on) Refresh();
    }

    private void Build()
    {
        if (shapes is null || mud is null || !shapes.IsBuilt) return;
        var root = new Node("Mud Left Markers"); // world-space points, kept off the UI tree
        for (int i = 0; i < shapes.ZoneCount; i++)
        {
            var c = shapes.GetIsland(i).centerLocal;
            var node = new Node($"Mud Left {i}", root);
            node.Position = mud.Node.TransformPoint(new Vector3(c.X, 0f, c.Y));
            var marker = node.AddComponent<HudMarker>();
            marker.WorldOffset = new Vector3(0f, 0.8f, 0f);
            marker.IconSize = 40f;
            marker.Color = markerColor;
            marker.Shape = markerShape;
            marker.Enabled = false;
            _markers.Add((i, marker));
        }
    }

    private void Refresh()
    {
        if (shapes is null) return;
        foreach (var (island, marker) in _markers)
        {
            bool show = _on && island < shapes.ZoneCount && !shapes.GetIsland(island).completed;
            if (marker.Enabled != show) marker.Enabled = show;
        }
    }
}
