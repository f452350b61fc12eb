/*
 * Tallies coil events raised by a SandCoilSystem and hands the totals to the run report. Awake
 * looks the system up when none is assigned, which must happen before OnEnable hooks the handlers,
 * since without a system nothing is hooked and the totals stay at zero.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Wiring;

namespace Grindle.Coils;

/// <summary>Counts what happened to coils in a run — spawned, picked, deposited — and how many are carried at the end, for the run report.</summary>
public sealed class CoilStats : Component, IReportContributor
{
    public SandCoilSystem? coilSystem;

    private long _spawned, _picked, _deposited;
    private bool _subscribed;

    public long Spawned => _spawned;
    public long Picked => _picked;
    public long Deposited => _deposited;

    protected override void Awake() => coilSystem ??= SceneLookup.First<SandCoilSystem>(this, nameof(coilSystem), includeInactive: true);

    protected override void OnEnable()
    {
        // The flag stops a repeated enable from adding the handlers twice, which would count one
        // pick as two.
        if (_subscribed || coilSystem is null) return;
        coilSystem.OnCoilSpawned += Spawn;
        coilSystem.OnCoilPicked += Pick;
        coilSystem.OnCoilDeposited += Deposit;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed || coilSystem is null) return;
        coilSystem.OnCoilSpawned -= Spawn;
        coilSystem.OnCoilPicked -= Pick;
        coilSystem.OnCoilDeposited -= Deposit;
        // The totals are kept, so counting resumes from them on the next enable; events raised in
        // between are missed.
        _subscribed = false;
    }

    private void Spawn(SandCoil c) => _spawned++;
    private void Pick(SandCoil c) => _picked++;
    private void Deposit(SandCoil c) => _deposited++;

    public void Contribute(RunReport report)
    {
        report.Set("coils", "spawned", _spawned);
        report.Set("coils", "picked", _picked);
        report.Set("coils", "deposited", _deposited);
        // Asked of the system when the report is made, not derived from the totals; 0 without a
        // system.
        report.Set("coils", "held", (long)(coilSystem?.HeldCoilCount ?? 0));
    }
}
