using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Splines;

/// <summary>
/// One curve of a <see cref="SplineContainer"/>: knots in the container's local space joined by a uniform
/// Catmull-Rom curve, which passes through every knot. An open spline's ends use mirrored neighbours; a
/// closed one also joins the last knot back to the first.
/// </summary>
public sealed class Spline : ISettingsRecord
{
    public List<Vector3> Knots = new();
    public bool Closed;

    public Spline() { }

    public Spline(IEnumerable<Vector3> knots, bool closed)
    {
        Knots.AddRange(knots);
        Closed = closed;
    }

    /// <summary>Number of curve segments (knots − 1 open, knots closed; 0 below two knots).</summary>
    public int SegmentCount => Knots.Count < 2 ? 0 : Closed ? Knots.Count : Knots.Count - 1;

    /// <summary>Position on segment <paramref name="segment"/> at <paramref name="u"/> (0..1), local space.</summary>
    public Vector3 EvaluateSegment(int segment, float u, out Vector3 derivative)
    {
        GetControlPoints(segment, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u, u3 = u2 * u;
        var pos = 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        derivative = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u2);
        return pos;
    }

    private void GetControlPoints(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = Knots.Count;
        if (Closed)
        {
            p0 = Knots[(segment - 1 + n) % n];
            p1 = Knots[segment % n];
            p2 = Knots[(segment + 1) % n];
            p3 = Knots[(segment + 2) % n];
            return;
        }
        p1 = Knots[segment];
        p2 = Knots[segment + 1];
        p0 = segment > 0 ? Knots[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 < n ? Knots[segment + 2] : 2f * p2 - p1;
    }
}
