/*
 * Drives the dust and sound of cleaning for the brush, which supplies the prefabs, scales, limits
 * and audio source. Ensure comes first: it builds the parent node and the looping dust, and until
 * then the follow dust calls do nothing. A burst trail opens with StartBurstTrail, advances
 * through TickBurstTrail and closes with EndBurstTrail, both spawning steps going through
 * SpawnBurst. LiveBursts is the shared budget: SpawnBurst takes a slot, and a routine on the brush
 * gives it back once that burst's node is gone.
 */
using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// What the player sees and hears while cleaning: a looping dust that follows the aim, the sweeping
/// sound, and (on budgets that allow them) one-shot dust bursts dropped along the path, never more than
/// a few alive at once.
/// </summary>
internal sealed class BrushEffects
{
    private readonly BrushCleanController _brush;
    private readonly List<ParticleSystem> _particleScratch = new();
    private ParticleSystem? _dustLoop;
    private bool _ready;
    private bool _hasTrail;
    private Vector3 _lastPoofPos;

    public BrushEffects(BrushCleanController brush) => _brush = brush;

    public int LiveBursts { get; private set; }
    public ParticleSystem? FollowDust => _dustLoop;

    /// <summary>
    /// Does its work once, so later changes to the loop prefab or vfxScale do not reach the dust
    /// already built. With no prefab it still counts as ready, and the follow dust stays absent.
    /// </summary>
    public void Ensure()
    {
        if (_ready) return;
        var b = _brush;
        if (b.cleanVfxRoot is null)
        {
            b.cleanVfxRoot = b.mudSurface is not null ? new Node(CleaningNodeNames.CleanVfx, b.mudSurface.Node) : new Node(CleaningNodeNames.CleanVfx);
            b.cleanVfxRoot.LocalPosition = Vector3.Zero;
        }
        if (b.dustLoopPrefab is not null)
        {
            var copy = Node.Instantiate(b.dustLoopPrefab, b.cleanVfxRoot);
            copy.Name = CleaningNodeNames.FollowDust;
            copy.SetLocalPositionAndRotation(Vector3.Zero, b.dustLoopPrefab.LocalRotation);
            copy.LocalScale = Vector3.One * (0.85f * b.vfxScale);
            _dustLoop = copy.GetComponent<ParticleSystem>() ?? copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (_dustLoop is not null)
            {
                _dustLoop.PlayOnAwake = false;
                _dustLoop.Looping = true;
                // Stopped and emptied here so the loop stays silent until StartFollowDust.
                _dustLoop.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            }
        }
        _ready = true;
    }

    public void MoveFollowDust(Vector3 point)
    {
        if (_dustLoop is not null) _dustLoop.Node.Position = point + Vector3.UnitY * _brush.vfxLift;
    }

    public void StartFollowDust()
    {
        if (_dustLoop is not null && !_dustLoop.IsPlaying) _dustLoop.Play(true);
    }

    public void StopFollowDust(bool clear)
    {
        if (_dustLoop is null) return;
        _dustLoop.Stop(true, clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting);
    }

    /// <summary>The first burst of a clean, anchoring the trail at <paramref name="point"/>.</summary>
    public void StartBurstTrail(Vector3 point)
    {
        var b = _brush;
        if (!b.enableBurstVfx) return;
        SpawnBurst(b.dustPoofPrefab, point, b.vfxScale * 1.05f);
        _lastPoofPos = point;
        _hasTrail = true;
    }

    /// <summary>Another burst once the aim has moved far enough from the last one.</summary>
    public void TickBurstTrail(Vector3 point)
    {
        var b = _brush;
        // Distance is measured from the last trail point, not along the path: at a spacing of 0.5,
        // an aim 0.4 away waits and one exactly 0.5 away spawns.
        if (!b.enableBurstVfx || !_hasTrail || Vector3.Distance(point, _lastPoofPos) < b.poofEveryMeters) return;
        SpawnBurst(b.dustPoofPrefab, point, b.vfxScale);
        // The anchor moves even if SpawnBurst declined for lack of a slot, so the next try is a
        // full spacing away.
        _lastPoofPos = point;
    }

    public void EndBurstTrail() => _hasTrail = false;

    public void SpawnBurst(Node? template, Vector3 point, float scale)
    {
        var b = _brush;
        if (template is null || b.cleanVfxRoot is null || LiveBursts >= b.maxLiveBursts) return;
        var copy = Node.Instantiate(template, point + Vector3.UnitY * b.vfxLift, template.Rotation, b.cleanVfxRoot);
        copy.Name = template.Name + "_Burst";
        copy.LocalScale = Vector3.One * scale;
        // The list is reused between bursts, and it gathers nested systems too, which is why each
        // is restarted on its own below.
        _particleScratch.Clear();
        copy.GetComponentsInChildren(_particleScratch, includeInactive: true);
        foreach (var ps in _particleScratch)
        {
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Clear(false);
            ps.Play(false);
        }
        var auto = copy.GetComponent<CleanVfxAutoDestroy>() ?? copy.AddComponent<CleanVfxAutoDestroy>();
        auto.Arm(0.35f);
        LiveBursts++;
        b.StartRoutine(ReleaseBurstSlot(copy));
    }

    /// <summary>
    /// Checks once a frame until the burst's node dies, then frees its slot; the count never drops
    /// below zero.
    /// </summary>
    private IEnumerator ReleaseBurstSlot(Node burst)
    {
        while (burst.IsAlive) yield return null;
        LiveBursts = Math.Max(0, LiveBursts - 1);
    }

    /// <summary>
    /// Can be called every frame: a sound already playing is not restarted.
    /// </summary>
    public void PlaySweep()
    {
        var s = _brush.sweepAudio;
        if (s is not null && !s.IsPlaying) s.Play();
    }

    public void StopSweep()
    {
        var s = _brush.sweepAudio;
        if (s is not null && s.IsPlaying) s.Stop();
    }
}
