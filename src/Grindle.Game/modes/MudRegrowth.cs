using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.Modes;

/// <summary>
/// Mud creeping back: every <see cref="intervalSeconds"/> of game time a soft patch of mud grows on cleaned ground
/// at the edge of the mud still there (never on a completed island, which stays carved). The cells it covers pay
/// again when cleaned, and the island under it loses that share of its progress.
/// </summary>
public sealed class MudRegrowth : Component, IReportContributor
{
    public MudCleanSurface? mudSurface;
    public float intervalSeconds = 3f;
    public float radius = 0.9f;

    /// <summary>Random places tried per growth before it waits for the next one.</summary>
    public int tries = 40;

    private RandomService? _random;
    private float _timer;

    /// <summary>Patches grown so far.</summary>
    public int Grown { get; private set; }

    protected override void Start()
    {
        if (mudSurface is null) Log.Warning("MudRegrowth: assign the mud surface — no mud grows back.");
        // Its own stream, so growing mud never shifts anyone else's random numbers.
        _random = new RandomService(GameRandom.Range(1, int.MaxValue));
    }

    protected override void Update()
    {
        if (mudSurface is null || !(intervalSeconds > 0f)) return;
        _timer += Time.DeltaTime;
        if (_timer < intervalSeconds) return;
        _timer -= intervalSeconds;
        TryGrow();
    }

    /// <summary>Grows one patch if a cleaned place beside the mud is found; true when it grew.</summary>
    public bool TryGrow()
    {
        var mud = mudSurface;
        if (mud is null) return false;
        _random ??= new RandomService(1);
        var size = mud.Size;
        for (int i = 0; i < tries; i++)
        {
            var local = new Vector3(_random.Range(-0.5f, 0.5f) * size.X, 0f, _random.Range(-0.5f, 0.5f) * size.Y);
            var at = mud.Node.TransformPoint(local);
            if (!mud.IsCleanAtWorldPoint(at)) continue;
            // Only where mud is near: it grows back from its edges, not out of the middle of clean ground.
            float a = _random.Range(0f, MathF.Tau);
            var edge = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius * 1.3f);
            if (!mud.ContainsWorldPoint(edge) || mud.IsCleanAtWorldPoint(edge)) continue;
            if (!mud.SoilWorldPoint(at, radius)) continue;
            Grown++;
            return true;
        }
        return false;
    }

    public void Contribute(RunReport report) => report.Set("regrowth", "grown", (long)Grown);
}
