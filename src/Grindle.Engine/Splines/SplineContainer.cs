using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Splines;

/// <summary>
/// A set of splines placed by this node. Lengths and evaluation are in world space and by distance: a
/// normalised parameter t is the fraction of the spline's world length travelled from its first knot,
/// so moving t steadily moves at a steady speed. Lengths come from a table of samples per segment,
/// rebuilt when the knots or the node's pose change.
/// </summary>
public sealed class SplineContainer : Component
{
    private const int SamplesPerSegment = 24;

    public List<Spline> Splines = new();

    private readonly List<Cache> _caches = new();

    public int Count => Splines.Count;

    /// <summary>World length of spline <paramref name="index"/>; 0 for a missing or degenerate one.</summary>
    public float GetLength(int index) => TryGetCache(index, out var c) ? c.Length : 0f;

    /// <summary>
    /// World position and tangent (direction of travel, not unit length) of spline <paramref name="index"/>
    /// at <paramref name="t"/> (0..1; wrapped on a closed spline, clamped on an open one). False when the
    /// index is out of range or the spline has fewer than two knots.
    /// </summary>
    public bool Evaluate(int index, float t, out Vector3 position, out Vector3 tangent)
    {
        position = default;
        tangent = default;
        if (!TryGetCache(index, out var c) || !float.IsFinite(t)) return false;
        var spline = Splines[index];
        t = spline.Closed ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        float target = t * c.Length;
        var d = c.Distances;
        // Binary search for the sample interval holding the distance.
        int lo = 0, hi = d.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (d[mid] <= target) lo = mid; else hi = mid;
        }
        float span = d[hi] - d[lo];
        float f = span > 1e-9f ? (target - d[lo]) / span : 0f;
        float s = (lo + f) / SamplesPerSegment;
        int segment = Math.Min((int)s, spline.SegmentCount - 1);
        float u = s - segment;
        var local = spline.EvaluateSegment(segment, u, out var localDerivative);
        position = Node.TransformPoint(local);
        tangent = Node.TransformVector(localDerivative);
        return true;
    }

    private bool TryGetCache(int index, out Cache cache)
    {
        cache = null!;
        if (index < 0 || index >= Splines.Count) return false;
        var spline = Splines[index];
        if (spline is null || spline.SegmentCount == 0) return false;
        while (_caches.Count < Splines.Count) _caches.Add(new Cache());
        cache = _caches[index];
        int hash = Hash(spline);
        if (cache.Valid && cache.Pose == Node.PoseVersion && cache.Hash == hash && cache.Spline == spline) return true;
        Build(spline, cache);
        cache.Pose = Node.PoseVersion;
        cache.Hash = hash;
        cache.Spline = spline;
        cache.Valid = true;
        return true;
    }

    private void Build(Spline spline, Cache cache)
    {
        int samples = spline.SegmentCount * SamplesPerSegment + 1;
        if (cache.Distances.Length != samples) cache.Distances = new float[samples];
        var prev = Node.TransformPoint(spline.EvaluateSegment(0, 0f, out _));
        float total = 0f;
        cache.Distances[0] = 0f;
        for (int i = 1; i < samples; i++)
        {
            int seg = Math.Min((i - 1) / SamplesPerSegment, spline.SegmentCount - 1);
            float u = (i - seg * SamplesPerSegment) / (float)SamplesPerSegment;
            var p = Node.TransformPoint(spline.EvaluateSegment(seg, u, out _));
            total += Vector3.Distance(prev, p);
            cache.Distances[i] = total;
            prev = p;
        }
        cache.Length = total;
    }

    private static int Hash(Spline s)
    {
        var h = new HashCode();
        h.Add(s.Closed);
        h.Add(s.Knots.Count);
        for (int i = 0; i < s.Knots.Count; i++) h.Add(s.Knots[i]);
        return h.ToHashCode();
    }

    protected internal override void OnCloned(Component source, CloneMap map) => _caches.Clear();

    private sealed class Cache
    {
        public float[] Distances = Array.Empty<float>();
        public float Length;
        public int Pose;
        public int Hash;
        public Spline? Spline;
        public bool Valid;
    }
}
