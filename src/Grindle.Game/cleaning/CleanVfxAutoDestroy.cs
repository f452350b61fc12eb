using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>Removes a one-shot effect once its particle systems have played out (or, for a kept copy, switches it off for reuse).</summary>
public sealed class CleanVfxAutoDestroy : Component
{
    public const float MinimumLifetime = 0.6f;
    public const float CurveLifetimeGuess = 1.5f;

    private readonly List<ParticleSystem> _systems = new();
    private float _aliveUntil;
    private bool _armed;

    /// <summary>Switch the effect off instead of destroying it, so its owner can play the same copy again.</summary>
    public bool keepForReuse;

    public bool IsArmed => _armed;

    // Sized for the effect's particle systems when it wakes, so arming it later does not grow the list.
    protected override void Awake()
    {
        Node.GetComponentsInChildren(_systems, includeInactive: true);
        _systems.Clear();
    }
    public float AliveUntil => _aliveUntil;

    /// <summary>Starts the countdown: the longest system's duration plus lifetime, plus <paramref name="extraSeconds"/>.</summary>
    public void Arm(float extraSeconds)
    {
        _systems.Clear();
        Node.GetComponentsInChildren(_systems, includeInactive: true);
        float longest = MinimumLifetime;
        foreach (var s in _systems)
        {
            var life = s.StartLifetime;
            float lifetime = life.Mode switch
            {
                MinMaxCurve.CurveMode.Constant => life.Constant,
                MinMaxCurve.CurveMode.TwoConstants => MathF.Max(life.ConstantMin, life.ConstantMax),
                _ => CurveLifetimeGuess,
            };
            longest = MathF.Max(longest, s.Duration + lifetime);
        }
        _aliveUntil = Time.TimeSinceStart + longest + extraSeconds;
        _armed = true;
    }

    protected override void Update()
    {
        if (!_armed || Time.TimeSinceStart < _aliveUntil) return;
        foreach (var s in _systems)
            if (s.IsAlive && s.IsParticleAlive(true)) return;
        if (!keepForReuse)
        {
            Node.Destroy();
            return;
        }
        _armed = false;
        Node.SetActive(false);
    }
}
