using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Rendering;

namespace Grindle.Modes;

/// <summary>
/// Meteors falling on cleaned ground: every <see cref="intervalSeconds"/> of game time one is sent at a random
/// clean spot of the mud; where it lands it splashes a patch of fresh mud (the brush in reverse), opening again
/// any completed island it hits, so there is always sand to win back.
/// </summary>
public sealed class MeteorShower : Component, IReportContributor
{
    public MudCleanSurface? mudSurface;
    public CleanShapeSystem? shapes;
    public float intervalSeconds = 5f;
    public float radius = 1.6f;
    public float fallSeconds = 1.2f;

    /// <summary>Where a meteor starts, from the spot it is aimed at.</summary>
    public Vector3 fallFrom = new(-9f, 34f, 12f);

    /// <summary>The falling rock: a scene node kept switched off between strikes.</summary>
    public Node? meteor;
    public ParticleSystem? splash;
    public AudioSource? impactAudio;
    public int tries = 40;

    private RandomService? _random;
    private float _timer;
    private bool _falling;
    private float _fall;
    private Vector3 _target;

    public int Strikes { get; private set; }
    public int IslandsReopened { get; private set; }
    public bool IsFalling => _falling;

    /// <summary>Where the last meteor was aimed (or is falling).</summary>
    public Vector3 Target => _target;

    protected override void Start()
    {
        if (mudSurface is null) Log.Warning("MeteorShower: assign the mud surface — no meteors fall.");
        _random = new RandomService(GameRandom.Range(1, int.MaxValue));
        meteor?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_falling)
        {
            _fall += dt / MathF.Max(fallSeconds, 0.01f);
            if (meteor is not null) meteor.Position = _target + fallFrom * (1f - MathF.Min(_fall, 1f));
            if (_fall >= 1f) Land();
            return;
        }
        if (mudSurface is null || !(intervalSeconds > 0f)) return;
        _timer += dt;
        if (_timer < intervalSeconds) return;
        _timer -= intervalSeconds;
        if (!TryPickTarget(out _target)) return;
        _falling = true;
        _fall = 0f;
        if (meteor is null) return;
        meteor.Position = _target + fallFrom;
        meteor.SetActive(true);
    }

    /// <summary>A random spot of the mud that reads clean; false when none turned up.</summary>
    public bool TryPickTarget(out Vector3 target)
    {
        target = default;
        var mud = mudSurface;
        if (mud is null) return false;
        _random ??= new RandomService(1);
        var size = mud.Size;
        for (int i = 0; i < tries; i++)
        {
            var at = mud.Node.TransformPoint(new Vector3(_random.Range(-0.45f, 0.45f) * size.X, 0f, _random.Range(-0.45f, 0.45f) * size.Y));
            if (!mud.IsCleanAtWorldPoint(at)) continue;
            target = at;
            return true;
        }
        return false;
    }

    private void Land()
    {
        _falling = false;
        meteor?.SetActive(false);
        Strike(_target);
        if (splash is not null)
        {
            splash.Node.Position = new Vector3(_target.X, mudSurface?.SampleFloorY(_target) ?? _target.Y, _target.Z);
            splash.Play();
        }
        impactAudio?.Play();
    }

    /// <summary>Lays a patch of mud at a world point, opening the completed islands it falls on; true when mud was laid.</summary>
    public bool Strike(Vector3 at)
    {
        var mud = mudSurface;
        if (mud is null) return false;
        // A patch across a border opens both islands.
        if (shapes is not null) IslandsReopened += shapes.ReopenUnder(at, radius);
        if (!mud.SoilWorldPoint(at, radius)) return false;
        Strikes++;
        return true;
    }

    public void Contribute(RunReport report)
    {
        report.Set("meteors", "strikes", (long)Strikes);
        report.Set("meteors", "reopened", (long)IslandsReopened);
    }
}
