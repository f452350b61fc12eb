using System.Numerics;
using Grindle.Engine.Terrains;

namespace Grindle.Engine.Physics;

/// <summary>
/// Exact ray test against a height grid: walks the cells the ray crosses (in order along the ray) and
/// tests each cell's two triangles with inclusive edges, in double precision, so rays through grid
/// vertices and along grid edges never slip between triangles. Only upward faces are hit.
/// </summary>
internal static class HeightFieldRay
{
    private const double EdgeTolerance = 1e-7;
    private const double Far = 1e7;

    /// <param name="origin">Ray origin relative to the terrain's corner.</param>
    /// <param name="direction">Unit direction.</param>
    public static bool Cast(TerrainData data, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        double ox = origin.X, oy = origin.Y, oz = origin.Z;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        var size = data.Size;
        var (lo, hi) = data.HeightRange;
        double pad = 1e-3 + (hi - lo) * 1e-6;

        double t0 = 0, t1 = float.IsFinite(maxDistance) ? maxDistance : Far;
        if (!Clip(ox, dx, 0, size.X, ref t0, ref t1)) return false;
        if (!Clip(oy, dy, lo - pad, hi + pad, ref t0, ref t1)) return false;
        if (!Clip(oz, dz, 0, size.Z, ref t0, ref t1)) return false;

        int r = data.HeightmapResolution;
        double cx = size.X / (double)(r - 1), cz = size.Z / (double)(r - 1);
        double px = ox + dx * t0, pz = oz + dz * t0;
        int ix = Math.Clamp((int)Math.Floor(px / cx), 0, r - 2);
        int iz = Math.Clamp((int)Math.Floor(pz / cz), 0, r - 2);

        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        double tMaxX = stepX > 0 ? ((ix + 1) * cx - ox) / dx : stepX < 0 ? (ix * cx - ox) / dx : double.PositiveInfinity;
        double tMaxZ = stepZ > 0 ? ((iz + 1) * cz - oz) / dz : stepZ < 0 ? (iz * cz - oz) / dz : double.PositiveInfinity;
        double tDeltaX = stepX != 0 ? cx / Math.Abs(dx) : double.PositiveInfinity;
        double tDeltaZ = stepZ != 0 ? cz / Math.Abs(dz) : double.PositiveInfinity;

        var heights = data.Heights;
        double sy = size.Y;
        while (true)
        {
            double ax = ix * cx, az = iz * cz, bx = ax + cx, bz = az + cz;
            double ha = heights[iz * r + ix] * sy, hb = heights[iz * r + ix + 1] * sy;
            double hc = heights[(iz + 1) * r + ix] * sy, hd = heights[(iz + 1) * r + ix + 1] * sy;

            double best = double.PositiveInfinity;
            double nx = 0, ny = 0, nz = 0;
            // The cell's split: (a, c, d) and (a, d, b), both wound to face up.
            TestTriangle(ox, oy, oz, dx, dy, dz, ax, ha, az, ax, hc, bz, bx, hd, bz, t1, ref best, ref nx, ref ny, ref nz);
            TestTriangle(ox, oy, oz, dx, dy, dz, ax, ha, az, bx, hd, bz, bx, hb, az, t1, ref best, ref nx, ref ny, ref nz);
            if (best < double.PositiveInfinity)
            {
                distance = (float)best;
                normal = Vector3.Normalize(new Vector3((float)nx, (float)ny, (float)nz));
                return true;
            }

            double next = Math.Min(tMaxX, tMaxZ);
            if (next > t1) return false;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (ix < 0 || ix > r - 2 || iz < 0 || iz > r - 2) return false;
        }
    }

    private static bool Clip(double o, double d, double min, double max, ref double t0, ref double t1)
    {
        if (Math.Abs(d) < 1e-12) return o >= min && o <= max;
        double a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Möller–Trumbore with inclusive edges; front faces only (the side (v1 − v0) × (v2 − v0) points to). Keeps the nearest t below <paramref name="tLimit"/> in <paramref name="best"/>.</summary>
    internal static void TestTriangle(
        double ox, double oy, double oz, double dx, double dy, double dz,
        double x0, double y0, double z0, double x1, double y1, double z1, double x2, double y2, double z2,
        double tLimit, ref double best, ref double nx, ref double ny, ref double nz)
    {
        double e1x = x1 - x0, e1y = y1 - y0, e1z = z1 - z0;
        double e2x = x2 - x0, e2y = y2 - y0, e2z = z2 - z0;
        double px = dy * e2z - dz * e2y, py = dz * e2x - dx * e2z, pz = dx * e2y - dy * e2x;
        double det = e1x * px + e1y * py + e1z * pz;
        if (det <= 1e-18) return; // parallel, or seen from below
        double inv = 1.0 / det;
        double sx = ox - x0, sy = oy - y0, sz = oz - z0;
        double u = (sx * px + sy * py + sz * pz) * inv;
        if (u < -EdgeTolerance || u > 1 + EdgeTolerance) return;
        double qx = sy * e1z - sz * e1y, qy = sz * e1x - sx * e1z, qz = sx * e1y - sy * e1x;
        double v = (dx * qx + dy * qy + dz * qz) * inv;
        if (v < -EdgeTolerance || u + v > 1 + EdgeTolerance) return;
        double t = (e2x * qx + e2y * qy + e2z * qz) * inv;
        // A ray that starts on or under the surface does not report it at distance 0.
        if (t <= 1e-7 || t > tLimit || t >= best) return;
        best = t;
        nx = e1y * e2z - e1z * e2y;
        ny = e1z * e2x - e1x * e2z;
        nz = e1x * e2y - e1y * e2x;
    }
}
