using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>
/// CPU-simulated particles: emitted over time from a shape while playing, for <see cref="Duration"/>
/// seconds (again and again when looping), each living its start lifetime, moving with gravity, shrinking
/// or growing and fading over its life. The backend draws them as camera-facing quads with
/// <see cref="Material"/> (alpha or additive particle shader).
/// </summary>
public sealed class ParticleSystem : Component
{
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour multiplier reached at the end of a particle's life (alpha 0 fades out).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Size multiplier reached at the end of a particle's life.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Fraction of world gravity (9.81 m/s² down) applied.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Simulate on real time (keeps running while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public Material? Material { get; set; }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private bool _playedOnAwake;
    private RandomService? _random;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float SystemTime => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play(bool withChildren = true) => ForSelfAndChildren(withChildren, Change.Play);

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        ForSelfAndChildren(withChildren, behavior == ParticleStopBehavior.StopEmittingAndClear ? Change.StopAndClear : Change.Stop);

    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, Change.Clear);

    // What Play, Stop and Clear do to each system, named rather than passed as lambdas: a lambda's cached
    // delegate is made on its first call, which was the first stroke's end in play (64 B).
    private enum Change { Play, Stop, StopAndClear, Clear }

    private void Apply(Change change)
    {
        switch (change)
        {
            case Change.Play:
                if (_playing) return;
                _playing = true;
                _emitting = true;
                _time = 0f;
                _emitDebt = 0f;
                if (BurstCount > 0) Emit(BurstCount);
                return;
            case Change.Stop:
                StopNow(false);
                return;
            case Change.StopAndClear:
                StopNow(true);
                return;
            default:
                _count = 0;
                if (!_emitting) _playing = false;
                return;
        }
    }

    /// <summary>Playing, or particles still alive (in this system or, with children, below it).</summary>
    public bool IsParticleAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        var list = RentChildren(out int start);
        bool alive = false;
        for (int i = start; i < list.Count && !alive; i++)
        {
            var s = list[i];
            alive = s != this && (s._playing || s._count > 0);
        }
        list.RemoveRange(start, list.Count - start);
        return alive;
    }

    // Per-thread scratch for walking the systems below this one; nested walks append after each other.
    [ThreadStatic] private static List<ParticleSystem>? _childScratch;

    private List<ParticleSystem> RentChildren(out int start)
    {
        var list = _childScratch ??= new List<ParticleSystem>(16);
        start = list.Count;
        Node.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Emits <paramref name="count"/> particles now (also when not playing).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int cap = Math.Max(0, MaxParticles);
        var rnd = Prepare();
        var world = Node.LocalToWorld;
        var rotation = Node.Rotation;
        float cycle = Duration <= 0f ? 0f : Math.Clamp(_time / Duration, 0f, 1f);
        for (int i = 0; i < count && _count < Math.Min(cap, _particles.Length); i++)
        {
            SpawnPoint(rnd, out var localPos, out var localDir);
            ref var p = ref _particles[_count++];
            p.Position = Vector3.Transform(localPos, world);
            p.Velocity = Vector3.Transform(localDir, rotation) * StartSpeed.Evaluate(cycle, rnd.Value);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, StartLifetime.Evaluate(cycle, rnd.Value));
            p.Size = StartSize.Evaluate(cycle, rnd.Value);
            p.Color = StartColor;
        }
    }

    /// <summary>The colour and size a particle shows now.</summary>
    public void Appearance(in Particle p, out Color color, out float size)
    {
        float t = p.Life01;
        color = p.Color * Color.Lerp(Color.White, EndColor, t);
        size = p.Size * (1f + (EndSizeMultiplier - 1f) * t);
    }

    /// <summary>
    /// The particle array at its full size and this system's own random stream (seeded from the context's),
    /// made when the system is enabled so that emitting never allocates.
    /// </summary>
    private RandomService Prepare()
    {
        int cap = Math.Max(0, MaxParticles);
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
        return _random ??= new RandomService(EngineContext.Current.Random.Range(0, int.MaxValue));
    }

    protected internal override void OnEnable()
    {
        Prepare();
        RenderWorld.ForCurrent()?.ParticleSystems.Add(this);
        if (PlayOnAwake && !_playedOnAwake)
        {
            _playedOnAwake = true;
            Play(false);
        }
    }

    protected internal override void OnDisable() => RenderWorld.ForCurrent()?.ParticleSystems.Remove(this);

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_emitting)
        {
            _time += dt;
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (_time >= Duration)
            {
                if (Looping)
                {
                    _time -= Duration > 0f ? Duration : _time;
                    if (BurstCount > 0) Emit(BurstCount);
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void StopNow(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    private void SpawnPoint(RandomService rnd, out Vector3 pos, out Vector3 dir)
    {
        float R() => rnd.Value;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection(rnd);
                if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                pos = d * ShapeRadius * MathF.Cbrt(R());
                dir = d;
                return;
            }
            case ParticleShape.Cone:
            {
                float a = R() * MathF.Tau, r = MathF.Sqrt(R());
                var onDisc = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                pos = onDisc * ShapeRadius;
                float tilt = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                dir = Vector3.Normalize(new Vector3(0f, 1f, 0f) + onDisc * tilt);
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3((R() - 0.5f) * ShapeBoxSize.X, (R() - 0.5f) * ShapeBoxSize.Y, (R() - 0.5f) * ShapeBoxSize.Z);
                dir = Vector3.UnitY;
                return;
            case ParticleShape.Circle:
            {
                float a = R() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = dir * ShapeRadius * MathF.Sqrt(R());
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitY;
                return;
        }
    }

    private static Vector3 RandomDirection(RandomService rnd)
    {
        float z = rnd.Value * 2f - 1f, a = rnd.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void ForSelfAndChildren(bool withChildren, Change change)
    {
        Apply(change);
        if (!withChildren) return;
        var list = RentChildren(out int start);
        for (int i = start; i < list.Count; i++)
            if (list[i] != this) list[i].Apply(change);
        list.RemoveRange(start, list.Count - start);
    }
}
