using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Builds terrain meshes from a square height grid: <c>samples × samples</c> heights, row-major with rows
/// along +Z and columns along +X, each a fraction 0..1 of <c>heightRange</c>; the grid spans
/// <c>size</c> metres from the local origin (its −X, −Z corner). Chunks keep well under 65,536 vertices.
/// </summary>
public static class HeightFieldMesh
{
    /// <summary>One chunk's mesh: cells [<paramref name="cellX"/>, +<paramref name="cells"/>) × [<paramref name="cellZ"/>, +cells) of the grid, every <paramref name="step"/>-th sample.</summary>
    public static Mesh BuildChunk(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int cellX, int cellZ, int cells, int step = 1, float skirt = 0f, string name = "HeightFieldChunk")
        => BuildChunk(heights, samples, size, heightRange, cellX, cellZ, cells, step, skirt, name, default);

    /// <summary>As the other overload, with the vertex colours blended from the terrain's layer weights.</summary>
    public static Mesh BuildChunk(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int cellX, int cellZ, int cells, int step, float skirt, string name, in HeightFieldLayers layers)
    {
        Check(heights, samples);
        step = Math.Max(1, step);
        var (nx, nz, skirtCount) = Layout(samples, cellX, cellZ, cells, step, skirt);
        int count = nx * nz + skirtCount;
        var verts = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        Fill(heights, samples, size, heightRange, cellX, cellZ, cells, step, skirt, layers, verts, normals, uvs, colors);

        int quads = (nx - 1) * (nz - 1);
        var tris = new List<int>(quads * 6 + skirtCount * 6);
        for (int iz = 0; iz < nz - 1; iz++)
        {
            for (int ix = 0; ix < nx - 1; ix++)
            {
                // Clockwise seen from above in the left-handed world (front faces up).
                int c = iz * nx + ix;
                tris.Add(c); tris.Add(c + nx); tris.Add(c + 1);
                tris.Add(c + 1); tris.Add(c + nx); tris.Add(c + nx + 1);
            }
        }

        if (skirtCount > 0)
        {
            // A curtain hanging from each edge hides cracks where a coarser neighbour meets a finer one.
            int s = nx * nz;
            void Edge(int n, Func<int, int> gridIndex, bool flip)
            {
                int first = s;
                s += n;
                for (int k = 0; k < n - 1; k++)
                {
                    int a = gridIndex(k), b = gridIndex(k + 1), la = first + k, lb = first + k + 1;
                    if (flip) { tris.Add(a); tris.Add(la); tris.Add(b); tris.Add(b); tris.Add(la); tris.Add(lb); }
                    else { tris.Add(a); tris.Add(b); tris.Add(la); tris.Add(b); tris.Add(lb); tris.Add(la); }
                }
            }
            int nxl = nx, nzl = nz;
            Edge(nxl, k => k, false);                       // −Z edge, faces −Z
            Edge(nxl, k => (nzl - 1) * nxl + k, true);      // +Z edge
            Edge(nzl, k => k * nxl, true);                  // −X edge
            Edge(nzl, k => k * nxl + nxl - 1, false);       // +X edge
        }

        var mesh = new Mesh(name) { IndexFormat = verts.Length > 65000 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.SetVertices(verts);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colors);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Rewrites a chunk mesh made by <see cref="BuildChunk(ReadOnlySpan{float}, int, Vector2, float, int, int, int, int, float, string, in HeightFieldLayers)"/>
    /// with the same layout from the current heights and weights, reusing the scratch arrays (no allocation
    /// once they have grown). With <paramref name="colorsOnly"/> only the vertex colours change (a cheap re-upload).
    /// </summary>
    public static void Refill(Mesh mesh, ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int cellX, int cellZ, int cells, int step, float skirt, in HeightFieldLayers layers, HeightFieldScratch scratch, bool colorsOnly)
    {
        Check(heights, samples);
        step = Math.Max(1, step);
        var (nx, nz, skirtCount) = Layout(samples, cellX, cellZ, cells, step, skirt);
        int count = nx * nz + skirtCount;
        if (count != mesh.VertexCount) throw new ArgumentException($"Mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices; the chunk needs {count}.", nameof(mesh));
        scratch.Ensure(count);
        var verts = scratch.Vertices.AsSpan(0, count);
        var normals = scratch.Normals.AsSpan(0, count);
        var uvs = scratch.Uvs.AsSpan(0, count);
        var colors = scratch.Colors.AsSpan(0, count);
        Fill(heights, samples, size, heightRange, cellX, cellZ, cells, step, skirt, layers, verts, normals, uvs, colors);
        mesh.SetColors(colors);
        if (colorsOnly) return;
        mesh.SetVertices(verts);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
    }

    private static (int Nx, int Nz, int SkirtCount) Layout(int samples, int cellX, int cellZ, int cells, int step, float skirt)
    {
        int maxCell = samples - 1;
        int x1 = Math.Min(cellX + cells, maxCell), z1 = Math.Min(cellZ + cells, maxCell);
        int nx = (x1 - cellX + step - 1) / step + 1, nz = (z1 - cellZ + step - 1) / step + 1;
        return (nx, nz, skirt > 0f ? 2 * (nx + nz) : 0);
    }

    private static void Fill(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int cellX, int cellZ, int cells, int step, float skirt, in HeightFieldLayers layers,
        Span<Vector3> verts, Span<Vector3> normals, Span<Vector2> uvs, Span<Color> colors)
    {
        int maxCell = samples - 1;
        int x1 = Math.Min(cellX + cells, maxCell), z1 = Math.Min(cellZ + cells, maxCell);
        var (nx, nz, skirtCount) = Layout(samples, cellX, cellZ, cells, step, skirt);
        float dx = size.X / maxCell, dz = size.Y / maxCell;
        for (int iz = 0; iz < nz; iz++)
        {
            int gz = Math.Min(cellZ + iz * step, z1);
            for (int ix = 0; ix < nx; ix++)
            {
                int gx = Math.Min(cellX + ix * step, x1);
                int v = iz * nx + ix;
                verts[v] = new Vector3(gx * dx, heights[gz * samples + gx] * heightRange, gz * dz);
                normals[v] = NormalAt(heights, samples, gx, gz, dx, dz, heightRange);
                uvs[v] = new Vector2((float)gx / maxCell, (float)gz / maxCell);
                colors[v] = GroundTint(gx, gz, normals[v].Y) * layers.ColorAt((float)gx / maxCell, (float)gz / maxCell);
            }
        }
        if (skirtCount == 0) return;
        int s = nx * nz;
        var drop = new Vector3(0f, skirt, 0f);
        for (int e = 0; e < 4; e++)
        {
            int n = e < 2 ? nx : nz;
            for (int k = 0; k < n; k++, s++)
            {
                int g = e switch { 0 => k, 1 => (nz - 1) * nx + k, 2 => k * nx, _ => k * nx + nx - 1 };
                verts[s] = verts[g] - drop;
                normals[s] = normals[g];
                uvs[s] = uvs[g];
                colors[s] = colors[g];
            }
        }
    }

    /// <summary>
    /// A gentle per-sample tint so flat ground does not read as one colour: hashed on the grid sample (so a
    /// coarse chunk and a fine one agree where they meet) and darker on slopes.
    /// </summary>
    private static Color GroundTint(int gx, int gz, float normalY)
    {
        uint h = unchecked((uint)(gx * 73856093) ^ (uint)(gz * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        float grain = (h & 0xFFFF) / 65535f;
        float slope = MathF.Pow(Math.Clamp(normalY, 0f, 1f), 6f);
        float v = (0.86f + 0.14f * grain) * (0.72f + 0.28f * slope);
        return new Color(v, v, v, 1f);
    }

    /// <summary>The grid cut into chunks of <paramref name="chunkCells"/> cells per side, each with a fine mesh and, when <paramref name="coarseStep"/> &gt; 1, a coarse one.</summary>
    public static List<HeightFieldChunk> BuildChunks(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int chunkCells = 64, int coarseStep = 4) => BuildChunks(heights, samples, size, heightRange, chunkCells, coarseStep, default);

    /// <summary>As the other overload, with the vertex colours blended from the terrain's layer weights.</summary>
    public static List<HeightFieldChunk> BuildChunks(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange,
        int chunkCells, int coarseStep, in HeightFieldLayers layers)
    {
        Check(heights, samples);
        chunkCells = Math.Clamp(chunkCells, 1, 250);
        var chunks = new List<HeightFieldChunk>();
        int cells = samples - 1;
        float skirt = MathF.Max(0.5f, heightRange * 0.05f);
        for (int z = 0; z < cells; z += chunkCells)
        {
            for (int x = 0; x < cells; x += chunkCells)
            {
                float fineSkirt = coarseStep > 1 ? skirt : 0f;
                var fine = BuildChunk(heights, samples, size, heightRange, x, z, chunkCells, 1, fineSkirt, $"HeightFieldChunk {x},{z}", layers);
                Mesh? coarse = coarseStep > 1 && chunkCells > coarseStep
                    ? BuildChunk(heights, samples, size, heightRange, x, z, chunkCells, coarseStep, skirt, $"HeightFieldChunk {x},{z} coarse", layers)
                    : null;
                chunks.Add(new HeightFieldChunk(fine, coarse) { CellX = x, CellZ = z, Cells = chunkCells, CoarseStep = coarseStep, FineSkirt = fineSkirt, Skirt = skirt });
            }
        }
        return chunks;
    }

    /// <summary>Height in metres at a local point, bilinear between samples (edges clamped).</summary>
    public static float SampleHeight(ReadOnlySpan<float> heights, int samples, Vector2 size, float heightRange, float localX, float localZ)
    {
        int maxCell = samples - 1;
        float fx = Math.Clamp(localX / size.X * maxCell, 0f, maxCell), fz = Math.Clamp(localZ / size.Y * maxCell, 0f, maxCell);
        int x0 = Math.Min((int)fx, maxCell - 1), z0 = Math.Min((int)fz, maxCell - 1);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0 * samples + x0], h10 = heights[z0 * samples + x0 + 1];
        float h01 = heights[(z0 + 1) * samples + x0], h11 = heights[(z0 + 1) * samples + x0 + 1];
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        return (a + (b - a) * tz) * heightRange;
    }

    private static Vector3 NormalAt(ReadOnlySpan<float> h, int samples, int x, int z, float dx, float dz, float range)
    {
        int xl = Math.Max(x - 1, 0), xr = Math.Min(x + 1, samples - 1), zd = Math.Max(z - 1, 0), zu = Math.Min(z + 1, samples - 1);
        float sx = (h[z * samples + xr] - h[z * samples + xl]) * range / ((xr - xl) * dx);
        float sz = (h[zu * samples + x] - h[zd * samples + x]) * range / ((zu - zd) * dz);
        return Vector3.Normalize(new Vector3(-sx, 1f, -sz));
    }

    private static void Check(ReadOnlySpan<float> heights, int samples)
    {
        if (samples < 2) throw new ArgumentOutOfRangeException(nameof(samples), "A height grid needs at least 2 samples per side.");
        if (heights.Length < samples * samples) throw new ArgumentException($"{samples}×{samples} heights expected, got {heights.Length}.");
    }
}
