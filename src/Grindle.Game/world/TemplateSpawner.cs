using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// While enabled, drops a copy of <see cref="spawnTemplate"/> near itself every second (scattered in x and
/// y within a metre, never in depth), and each copy is removed 10 s later; so about ten live at once.
/// Disabling stops the loop; enabling starts a new one with a spawn at once.
/// The copies are made when it wakes and kept in a ring, switched off when their time is up, then moved and
/// replayed for the next spawn, so a running spawner allocates nothing; copies still out when it is disabled
/// are handed to the engine to be destroyed on time.
/// </summary>
public sealed class TemplateSpawner : Component
{
    public const float Interval = 1f;
    public const float Lifetime = 10f;

    public Node? spawnTemplate;

    private const int RingSize = (int)(Lifetime / Interval) + 2;
    private static readonly Wait Tick = Wait.Seconds(Interval);
    private readonly Node?[] _ring = new Node?[RingSize];
    private readonly float[] _due = new float[RingSize];
    private int _next;
    private Routine? _loop;

    // The whole ring is made when the spawner wakes, switched off until its turn: made lap by lap, the first
    // ten seconds of sparks were a copy's worth of garbage each second. All copies are live together for a
    // moment before they go off, so whatever lists live effects join have room for the whole ring by then.
    protected override void Awake()
    {
        if (!EngineObject.Exists(spawnTemplate)) return;
        for (int i = 0; i < RingSize; i++)
            _ring[i] ??= Node.Instantiate(spawnTemplate!, Node.Position, Quaternion.Identity);
        for (int i = 0; i < RingSize; i++)
            if (_ring[i] is { } copy && copy.ActiveSelf) copy.SetActive(false);
    }

    protected override void OnEnable() => _loop = StartRoutine(Loop());

    protected override void OnDisable()
    {
        StopRoutine(_loop);
        _loop = null;
        float now = Time.TimeSinceStart;
        for (int i = 0; i < RingSize; i++)
        {
            var copy = _ring[i];
            if (copy is null || !EngineObject.Exists(copy) || !copy.ActiveSelf) continue;
            copy.Destroy(MathF.Max(_due[i] - now, 0f));
            _ring[i] = null;
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < RingSize; i++)
        {
            var copy = _ring[i];
            if (copy is not null && EngineObject.Exists(copy) && !copy.ActiveSelf) copy.Destroy();
            _ring[i] = null;
        }
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            Expire(Time.TimeSinceStart);
            if (EngineObject.Exists(spawnTemplate)) Spawn();
            yield return Tick;
        }
    }

    private void Expire(float now)
    {
        for (int i = 0; i < RingSize; i++)
        {
            var copy = _ring[i];
            if (copy is not null && copy.ActiveSelf && _due[i] <= now + 1e-4f && EngineObject.Exists(copy)) copy.SetActive(false);
        }
    }

    private void Spawn()
    {
        var p = Node.Position;
        var r = GameRandom.InsideUnitSphere();
        var at = new Vector3(p.X + r.X, p.Y + r.Y, p.Z);
        int slot = _next;
        _next = (_next + 1) % RingSize;
        var copy = _ring[slot];
        if (copy is null || !EngineObject.Exists(copy))
        {
            copy = Node.Instantiate(spawnTemplate!, at, Quaternion.Identity);
            _ring[slot] = copy;
        }
        else
        {
            copy.SetActive(false);
            copy.SetPositionAndRotation(at, Quaternion.Identity);
            copy.SetActive(true);
            // A copy from the ring plays its effect again, as a fresh one would on waking.
            var effect = copy.GetComponent<ParticleSystem>();
            if (effect is not null)
            {
                effect.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
                effect.Play();
            }
        }
        _due[slot] = Time.TimeSinceStart + Lifetime;
    }
}
