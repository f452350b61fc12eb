/*
 * Turns a route position into the numbers that Update and Snap place the asteroid with. SamplePath
 * picks a spline, the waypoints or a circle and gives a point and a travel direction. SampleGround
 * drops that point onto the surface below, after which the callers add the hover height and
 * WanderOffset. The route position, phases, waypoint list and own-collider list are shared fields
 * that these methods only read, so Awake has to fill them before the first sample.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.World;

// The route, height and wander evaluation of an asteroid's patrol.
public sealed partial class AsteroidPatrol
{
    /// <summary>Route point and unit travel direction at the current route position.</summary>
    internal void SamplePath(out Vector3 point, out Vector3 direction)
    {
        var mode = ResolveMode();
        if (mode == PathMode.Waypoints && _wp.Count >= 2)
        {
            EvaluateWaypoints(_pathT, out point, out direction);
            return;
        }
        // A missing or empty spline, a failed evaluation or fewer than two waypoints all fall
        // through to the circle, so both outputs are set in every mode.
        if (mode == PathMode.Spline && EngineObject.Exists(spline) && spline!.Count > 0)
        {
            int index = Math.Clamp(splineIndex, 0, spline.Count - 1);
            if (spline.Evaluate(index, _pathT, out point, out var tangent))
            {
                direction = tangent.LengthSquared() <= 0.0001f ? Vector3.UnitZ : Vector3.Normalize(tangent);
                return;
            }
        }
        // At _pathT 0.25 the angle is a quarter turn: the point lies orbitRadius along +Z from the
        // spawn and the direction is -X, the circle's unit tangent.
        float a = MathF.Tau * _pathT;
        point = _spawnPos + new Vector3(MathF.Cos(a) * orbitRadius, orbitHeight, MathF.Sin(a) * orbitRadius);
        direction = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void EvaluateWaypoints(float t, out Vector3 point, out Vector3 direction)
    {
        int n = _wp.Count;
        // A loop has an extra segment from the last waypoint back to the first. With 4 looped
        // waypoints and t = 0.6, u is 2.4: segment 2, 0.4 of the way from waypoint 2 to 3, with 1
        // and 0 as outer controls.
        int segments = loop ? n : n - 1;
        float u = segments * t;
        int i = (int)MathF.Floor(u);
        Vector3 p0, p1, p2, p3;
        int start;
        if (loop)
        {
            start = i;
            p0 = _wp[Mod(i - 1, n)].Position;
            p1 = _wp[Mod(i, n)].Position;
            p2 = _wp[Mod(i + 1, n)].Position;
            p3 = _wp[Mod(i + 2, n)].Position;
        }
        else
        {
            // At t = 1 on an open route, i is already the last waypoint; holding j at n - 2 makes
            // s equal 1, which ends exactly there.
            int j = Math.Clamp(i, 0, n - 2);
            start = j;
            p0 = _wp[Math.Max(j - 1, 0)].Position;
            p1 = _wp[j].Position;
            p2 = _wp[Math.Min(j + 1, n - 1)].Position;
            p3 = _wp[Math.Min(j + 2, n - 1)].Position;
        }
        float s = u - start;
        // pathSmoothing acts as a switch here, not a blend weight.
        point = pathSmoothing > 0.01f
            ? CatmullRom(p0, p1, p2, p3, s)
            : p1 + (p2 - p1) * Math.Clamp(s, 0f, 1f);

        // The heading comes from the curve even when the point moves in straight lines, so it
        // turns gradually at corners.
        var d = CatmullRom(p0, p1, p2, p3, MathF.Min(s + 0.02f, 1f)) - CatmullRom(p0, p1, p2, p3, MathF.Max(s - 0.02f, 0f));
        if (d.LengthSquared() < 0.0001f) d = p2 - p1;
        if (d.LengthSquared() < 0.0001f) d = Vector3.UnitZ;
        float len = d.Length();
        direction = len <= 0.00001f ? Vector3.Zero : d / len;
    }

    /// <summary>
    /// C# remainders keep the dividend's sign, so -1 % 4 is -1; the second step makes it 3, the
    /// waypoint before the first.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>The uniform Catmull-Rom point between <paramref name="p1"/> and <paramref name="p2"/>.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (-p0 + 3f * p1 - 3f * p2 + p3) * s3);
    }

    /// <summary>The nearest ground below (and a little above) a route point, or the point itself.</summary>
    internal Vector3 SampleGround(Vector3 p)
    {
        // Starting above the route point lets ground higher than the route be found; distances
        // count from this raised origin, so the highest accepted hit wins.
        var origin = p + Vector3.UnitY * groundRayUp;
        int count = PhysicsApi.RaycastNonAlloc(origin, -Vector3.UnitY, _hits, groundRayUp + groundRayDown, groundMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        var result = p;
        for (int i = 0; i < count; i++)
        {
            var c = _hits[i].Collider;
            // Without the own-collider test the asteroid would hover over itself and climb.
            if (!EngineObject.Exists(c) || IsOwn(c!) || _hits[i].Distance >= best) continue;
            best = _hits[i].Distance;
            result = _hits[i].Point;
        }
        return result;
    }

    private bool IsOwn(Collider c)
    {
        if (_selfCols.Count > 0) return _selfCols.Contains(c);
        for (Node? n = c.Node; n is not null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    /// <summary>Hover height at bob phase <paramref name="phase"/>: a sine that lingers at the top, with a slight wobble.</summary>
    public float EvaluateSpringHeight(float phase)
    {
        float delta = floatPeak - floatValley;
        float k = 1f + 1.4f * Math.Clamp(topHang, 0f, 1f);
        // A larger exponent keeps b near 1 for longer. At phase 0, topHang 0 gives b = 0.5, while
        // 0.65 gives about 0.73.
        float b = 1f - MathF.Pow((1f - MathF.Sin(phase)) / 2f, k);
        // The wobble is added after the clamp, so the height can slightly pass floatPeak.
        return floatValley + delta * Math.Clamp(b, 0f, 1f) + 0.04f * delta * MathF.Sin(2f * phase);
    }

    /// <summary>The small sideways and back-and-forth drift off the route for travel direction <paramref name="direction"/>.</summary>
    internal Vector3 WanderOffset(Vector3 direction)
    {
        if (wanderRadius <= 0.001f) return Vector3.Zero;
        var f = Flatten(direction);
        var side = Vector3.Cross(Vector3.UnitY, f);
        side = side.LengthSquared() < 0.0001f ? Vector3.UnitX : Vector3.Normalize(side);
        float psi = _wanderPhase;
        // The unequal rates keep the drift from retracing one small loop.
        return side * (MathF.Sin(psi) * wanderRadius) + f * (wanderRadius * 0.55f * MathF.Cos(0.73f * psi));
    }

    private static Vector3 Flatten(Vector3 v)
    {
        var h = new Vector3(v.X, 0f, v.Z);
        return h.LengthSquared() <= 0.0001f ? Vector3.UnitZ : Vector3.Normalize(h);
    }

    /// <summary>Spherical interpolation between two directions (lengths interpolated linearly).</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of b at right angles to a; it vanishes when the two are parallel or opposite,
        // where normalizing it would fail.
        var rel = b - a * dot;
        Vector3 dir;
        if (rel.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) dir = a;
            else
            {
                // Opposite directions: turn about any axis across them.
                var axis = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
                dir = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI * t));
            }
        }
        else dir = a * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }
}
