/*
 * Answers raycasts and sphere sweeps against the world's colliders. Begin checks the direction and
 * stores the mask, trigger rule, origin and unit direction in shared fields, which the tree's
 * filter callbacks read while it is walked. Rays gather hits from three sources: the tree's own
 * shape tests, mesh triangles tested inside the pre-filter, and each terrain's raycast. Sweeps
 * find everything through the tree. Single-hit queries keep the nearest result, while all-hits
 * queries collect one entry per collider in _qHits, then sort and copy them out.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Grindle.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // One query at a time (main thread): the filters read these fields, so the delegates are made once
    // and queries allocate nothing.
    private const float FarDistance = 1e7f;
    private int _qMask;
    private bool _qTriggers;
    private bool _qAll;
    private Vector3 _qOrigin, _qDirection;
    private float _qReach;
    /// <summary>
    /// Nearest mesh hit so far in a single-hit ray, infinity when there is none. The tree never
    /// learns of it, so Raycast has to compare it afterwards.
    /// </summary>
    private float _meshBest;
    private RaycastHit _meshHit;
    // Room for a long ray's hits from the start: grown mid-game, the list was garbage the first time a ray crossed many colliders.
    private readonly List<RaycastHit> _qHits = new(64);
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitQueries()
    {
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>
    /// Bit n of the mask admits layer n: with mask 8, layer 3 gives 8 &gt;&gt; 3 = 1 and passes,
    /// while layer 2 gives 2, whose lowest bit is 0, and fails.
    /// </summary>
    private bool Accept(Collider c) => ((_qMask >> c.Node.Layer) & 1) != 0 && (_qTriggers || !c.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        // The terrain is tested by its own exact grid walk.
        if (c is null or TerrainCollider || !Accept(c)) return false;
        // Only bare triangles come this way; one wrapped in a TransformedShape, as on an offset
        // body collider, gets the tree's own test.
        if (s is TriangleShape tri)
        {
            // Jitter's triangle test can slip through shared edges; ours includes them.
            TestMeshTriangle(tri, c);
            return false;
        }
        return true;
    }

    private void TestMeshTriangle(TriangleShape tri, Collider c)
    {
        tri.GetWorldVertices(out var a, out var b, out var v);
        // An all-hits ray keeps its full reach, because triangles of other colliders farther along
        // still count. Otherwise the limit shrinks with each hit: after one at 12, a triangle at
        // 20 cannot win.
        double best = _qAll ? _qReach : Math.Min(_qReach, _meshBest);
        double t = best, nx = 0, ny = 0, nz = 0;
        double bestBefore = t;
        var o = _qOrigin;
        var d = _qDirection;
        HeightFieldRay.TestTriangle(o.X, o.Y, o.Z, d.X, d.Y, d.Z, a.X, a.Y, a.Z, b.X, b.Y, b.Z, v.X, v.Y, v.Z, best, ref t, ref nx, ref ny, ref nz);
        if (t >= bestBefore) return;
        var normal = Vector3.Normalize(new Vector3((float)nx, (float)ny, (float)nz));
        float dist = (float)t;
        if (_qAll) Record(c, o + d * dist, normal, dist);
        else
        {
            _meshBest = dist;
            _meshHit = new RaycastHit { Point = o + d * dist, Normal = normal, Distance = dist, Collider = c };
        }
    }

    private bool RayPost(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= 0f) return false; // started inside: that shape is not a hit
        // Accepting lets the tree keep the nearest hit itself. In all-hits mode the hit is
        // recorded here and then refused, so the tree goes on to the shapes behind it.
        if (!_qAll) return true;
        var c = r.Entity is RigidBodyShape rs ? ColliderOf(rs) : null;
        if (c is not null) Record(c, _qOrigin + _qDirection * r.Lambda, Mathx.SafeNormalize(r.Normal.ToV(), -_qDirection), r.Lambda);
        return false;
    }

    /// <summary>
    /// Unlike rays, sweeps let terrain through: its triangles are tested in the tree like other
    /// shapes.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        return c is not null && Accept(c);
    }

    private bool SweepPost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0f) return false; // started touching: not a hit along the way
        if (!_qAll) return true;
        var c = r.Entity is RigidBodyShape rs ? ColliderOf(rs) : null;
        // The point lies on the struck shape, and the normal is flipped to face back toward the
        // sphere.
        if (c is not null) Record(c, r.PointB.ToV(), Mathx.SafeNormalize(-r.Normal.ToV(), -_qDirection), r.Lambda);
        return false;
    }

    /// <summary>Keeps one hit per collider, the nearest (a mesh can be crossed by one ray several times).</summary>
    private void Record(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        for (int i = 0; i < _qHits.Count; i++)
        {
            if (_qHits[i].Collider != c) continue;
            if (distance < _qHits[i].Distance) _qHits[i] = new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c };
            return;
        }
        _qHits.Add(new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c });
    }

    private bool Begin(Vector3 origin, Vector3 direction, int mask, QueryTriggerInteraction triggers, bool all, out Vector3 dir)
    {
        dir = default;
        float len = direction.Length();
        // The negated comparison also catches NaN, so a zero, tiny, NaN or infinite direction
        // makes the query report no hit.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // Unit length makes the tree's lambda a distance in world units; (0, 0, 5) becomes (0, 0,
        // 1).
        dir = direction / len;
        SyncIfStale();
        _qMask = mask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qAll = all;
        _qOrigin = origin;
        _qDirection = dir;
        // Single-hit queries clear the list too, so read LastHitCount or AllHitsArray before
        // starting another query.
        _qHits.Clear();
        _meshBest = float.PositiveInfinity;
        _meshHit = default;
        return true;
    }

    /// <summary>
    /// Infinity becomes 1e7 and 2e7 is cut to 1e7, while 50 stays 50. Callers have already turned
    /// away NaN, zero and negative distances.
    /// </summary>
    private static float Reach(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Min(maxDistance, FarDistance) : FarDistance;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(maxDistance > 0f) || !Begin(origin, direction, layerMask, triggers, all: false, out var dir)) return false;
        float reach = _qReach = Reach(maxDistance);
        float best = float.PositiveInfinity;
        if (_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), reach, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            && proxy is RigidBodyShape shape && ColliderOf(shape) is { } c)
        {
            best = lambda;
            hit = new RaycastHit { Point = origin + dir * lambda, Normal = Mathx.SafeNormalize(normal.ToV(), -dir), Distance = lambda, Collider = c };
        }
        if (_meshBest < best)
        {
            best = _meshBest;
            hit = _meshHit;
        }
        // With a box at 8 and a mesh at 6, best is 6 here, so a terrain is searched only that far
        // and must be strictly nearer to win. On equal distances the earlier source stays.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!Accept(t)) continue;
            if (t.Raycast(origin, dir, MathF.Min(reach, best), out float d, out var n) && d < best)
            {
                best = d;
                hit = new RaycastHit { Point = origin + dir * d, Normal = n, Distance = d, Collider = t };
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>All hits, nearest first, into <paramref name="results"/> (the nearest ones when it is too small); returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(maxDistance > 0f) || !Begin(origin, direction, layerMask, triggers, all: true, out var dir)) return 0;
        float reach = _qReach = Reach(maxDistance);
        _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), reach, _rayPre, _rayPost, out _, out _, out _);
        // Added without Record: RayPre kept terrain out of the list and each terrain is asked
        // once, so no duplicate can arise.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (Accept(t) && t.Raycast(origin, dir, reach, out float d, out var n))
                _qHits.Add(new RaycastHit { Point = origin + dir * d, Normal = n, Distance = d, Collider = t });
        }
        return CopyHits(results);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(maxDistance > 0f) || !(radius > 0f) || !Begin(origin, direction, layerMask, triggers, all: false, out var dir)) return false;
        // Streamed terrain triangles must be in the tree before the sweep looks for them. This
        // covers only the first 64 m of the path.
        CoverTerrainAlong(origin, dir, Reach(maxDistance), radius);
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, Reach(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c) return false;
        // Distance is how far the sphere's centre travelled, not the distance from origin to
        // Point.
        hit = new RaycastHit { Point = pointB.ToV(), Normal = Mathx.SafeNormalize(-normal.ToV(), -dir), Distance = lambda, Collider = c };
        return true;
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(maxDistance > 0f) || !(radius > 0f) || !Begin(origin, direction, layerMask, triggers, all: true, out var dir)) return 0;
        CoverTerrainAlong(origin, dir, Reach(maxDistance), radius);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _world.DynamicTree.SweepCastSphere(radius, in o, in d, Reach(maxDistance), _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        return CopyHits(results);
    }

    /// <summary>Hits of the last all-hits query, nearest first.</summary>
    internal int LastHitCount => _qHits.Count;

    private int CopyHits(Span<RaycastHit> results)
    {
        // Sorting before cutting gives a short span the nearest hits: five hits with room for
        // three return 3, while LastHitCount still says 5.
        SortHits();
        int n = Math.Min(results.Length, _qHits.Count);
        for (int i = 0; i < n; i++) results[i] = _qHits[i];
        return n;
    }

    /// <summary>All hits of the last all-hits query as a new array (for the allocating query forms).</summary>
    internal RaycastHit[] AllHitsArray()
    {
        SortHits();
        return _qHits.ToArray();
    }

    /// <summary>Insertion sort by distance: hit lists are short, and the framework's sort allocates a delegate per call.</summary>
    private void SortHits()
    {
        var span = CollectionsMarshal.AsSpan(_qHits);
        for (int i = 1; i < span.Length; i++)
        {
            var h = span[i];
            int j = i - 1;
            // Strictly greater keeps equal distances in the order found. For 7, 3, 5 the 3 moves
            // ahead of 7, then 5 slides between them.
            while (j >= 0 && span[j].Distance > h.Distance)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = h;
        }
    }
}
