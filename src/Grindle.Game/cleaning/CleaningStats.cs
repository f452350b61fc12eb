/*
 * Tallies cleaning events into running totals for the run report. Awake fills unset references,
 * OnEnable hooks a handler to each source found, and Contribute writes the sums. Credited cells
 * are not tallied here but read live from the surface.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Wiring;

namespace Grindle.Cleaning;

/// <summary>Counts what cleaning did in a run — fresh area reported, stamps painted, cells credited — for the run report.</summary>
public sealed class CleaningStats : Component, IReportContributor
{
    public BrushCleanController? brushController;
    public MudCleanSurface? mudSurface;

    /// <summary>
    /// Double, so many small float areas add up with little rounding loss.
    /// </summary>
    private double _freshArea;
    private long _stamps;
    private bool _subscribed;

    public double FreshAreaM2 => _freshArea;
    public long Stamps => _stamps;
    public int CellsCredited => mudSurface?.CreditedCellCount ?? 0;

    protected override void Awake()
    {
        brushController ??= SceneLookup.First<BrushCleanController>(this, nameof(brushController), includeInactive: false);
        mudSurface ??= SceneLookup.First<MudCleanSurface>(this, nameof(mudSurface), includeInactive: false);
    }

    protected override void OnEnable()
    {
        // A second subscription would count each event twice. A source still null here is skipped,
        // so Awake must run first.
        if (_subscribed) return;
        if (brushController is not null) brushController.OnCleanedMeters += OnCleaned;
        if (mudSurface is not null) mudSurface.OnPainted += OnPainted;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        // Detaches from whatever the fields hold now, so don't reassign them while subscribed;
        // totals survive.
        if (!_subscribed) return;
        if (brushController is not null) brushController.OnCleanedMeters -= OnCleaned;
        if (mudSurface is not null) mudSurface.OnPainted -= OnPainted;
        _subscribed = false;
    }

    private void OnCleaned(float area) => _freshArea += area;

    private void OnPainted(Vector3 point, float radius) => _stamps++;

    public void Contribute(RunReport report)
    {
        // Rounds only the reported value: 12.34567 becomes 12.3457.
        report.Set("cleaning", "freshAreaM2", Math.Round(_freshArea, 4));
        report.Set("cleaning", "stamps", _stamps);
        report.Set("cleaning", "cellsCredited", (long)CellsCredited);
    }
}
