using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.Rendering;
using Grindle.Wiring;

namespace Grindle.Feedback;

/// <summary>
/// A brief marker toward a coil that just appeared (the coil system already plays its spawn sound): an icon
/// over it, or an arrow at the screen edge while it is out of view, for <see cref="showSeconds"/>.
/// </summary>
public sealed class CoilSpawnCue : Component
{
    public SandCoilSystem? coilSystem;
    public float showSeconds = 3f;

    /// <summary>The pointer's colour and figure (the colour-vision setting repaints them).</summary>
    public Color markerColor = new(1f, 0.85f, 0.2f, 1f);
    public MarkerShape markerShape = MarkerShape.Circle;

    // Room for the markers of a burst of spawns, so a spawn never grows it.
    private readonly List<(HudMarker Marker, float Until)> _live = new(32);
    private bool _subscribed;

    protected override void Awake() => coilSystem ??= SceneLookup.First<SandCoilSystem>(this, nameof(coilSystem), includeInactive: true);

    protected override void OnEnable()
    {
        if (_subscribed || coilSystem is null) return;
        coilSystem.OnCoilSpawned += OnSpawned;
        coilSystem.OnCoilPicked += OnPicked;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed || coilSystem is null) return;
        coilSystem.OnCoilSpawned -= OnSpawned;
        coilSystem.OnCoilPicked -= OnPicked;
        _subscribed = false;
    }

    private void OnSpawned(SandCoil coil)
    {
        var marker = coil.Node.GetComponent<HudMarker>() ?? coil.Node.AddComponent<HudMarker>();
        marker.ShowDistance = false;
        marker.Color = markerColor;
        marker.Shape = markerShape;
        marker.IconSize = 44f;
        marker.WorldOffset = new System.Numerics.Vector3(0f, 0.6f, 0f);
        marker.Enabled = true;
        _live.Add((marker, Time.TimeSinceStart + showSeconds));
    }

    // A coil in the hands needs no pointer to it.
    private void OnPicked(SandCoil coil)
    {
        if (coil.Node.GetComponent<HudMarker>() is { } marker) marker.Enabled = false;
    }

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (marker, until) = _live[i];
            if (marker.IsAlive && now < until) continue;
            if (marker.IsAlive) marker.Enabled = false;
            _live.RemoveAt(i);
        }
    }
}
