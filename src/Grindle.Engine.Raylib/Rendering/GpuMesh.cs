using System.Numerics;
using Grindle.Engine.Mathematics;
using Raylib_cs;
using EngineMesh = Grindle.Engine.Rendering.Mesh;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: per sub-mesh, one or more raylib meshes of at most 65,535 vertices
/// each (raylib indexes with 16 bits), with the vertex remap kept so colour changes can be sent alone.
/// A large sub-mesh (a ground layer spanning the level) is cut into square tiles of its triangles, each
/// with its own bounds, so the renderer skips the tiles behind the camera instead of drawing them all.
/// </summary>
internal sealed unsafe class GpuMesh
{
    public const int MaxChunkVertices = 65535;

    public int GeometryVersion = -1;
    public int ColorVersion = -1;
    public long LastUsedFrame;
    public readonly List<List<Chunk>> SubMeshes = new();

    internal sealed class Chunk
    {
        public Mesh Mesh;
        public int[] Remap = Array.Empty<int>(); // local vertex → engine vertex
        public int RemapCount;

        /// <summary>The chunk's own box in the mesh's frame (culled alone when <see cref="Tiled"/>).</summary>
        public Bounds LocalBounds;
        public bool Tiled;
    }

    private static readonly Grindle.Engine.Rendering.MeshTiles Tiles = new();

    // Meshes that change every frame (lines, live outlines) are rebuilt every frame: the build reuses
    // these buffers, its chunk objects and its lists instead of making new ones each time.
    private static int[] _map = Array.Empty<int>();
    private static bool _colorUpdateReady;
    private static readonly List<int> Touched = new(1024);
    private static readonly List<int> Local = new(3072);
    private readonly Stack<Chunk> _spareChunks = new();
    private readonly Stack<List<Chunk>> _spareLists = new();

    public long Build(EngineMesh source)
    {
        Unload();
        long bytes = 0;
        if (_map.Length < source.VertexCount) _map = new int[Math.Max(source.VertexCount, _map.Length * 2)];
        var map = _map;
        Array.Fill(map, -1, 0, source.VertexCount);
        var touched = Touched;
        var local = Local;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var chunks = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Chunk>();
            var tris = source.TriangleSpan(s);
            touched.Clear();
            local.Clear();
            int triCount = tris.Length / 3;
            bool tiled = Tiles.Sort(source.VertexSpan, tris, source.Bounds) > 1;
            var order = Tiles.Order;
            var tileOf = Tiles.TileOf;
            for (int n = 0; n < triCount; n++)
            {
                int t = tiled ? order[n] * 3 : n * 3;
                if (tiled && n > 0 && tileOf[order[n]] != tileOf[order[n - 1]])
                    bytes += Flush(source, chunks, touched, local, map, true);
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (map[tris[t + k]] < 0) fresh++;
                if (touched.Count + fresh > MaxChunkVertices)
                {
                    bytes += Flush(source, chunks, touched, local, map, tiled);
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (map[v] < 0)
                    {
                        map[v] = touched.Count;
                        touched.Add(v);
                    }
                    local.Add(map[v]);
                }
            }
            bytes += Flush(source, chunks, touched, local, map, tiled);
            SubMeshes.Add(chunks);
        }
        // Room to take the pieces back on the next rebuild: the first one would grow the spare stacks.
        int pieces = 0;
        for (int i = 0; i < SubMeshes.Count; i++) pieces += SubMeshes[i].Count;
        _spareChunks.EnsureCapacity(pieces);
        _spareLists.EnsureCapacity(SubMeshes.Count);
        GeometryVersion = source.GeometryVersion;
        ColorVersion = source.ColorVersion;
        return bytes;
    }

    private long Flush(EngineMesh source, List<Chunk> chunks, List<int> touched, List<int> local, int[] map, bool tiled)
    {
        if (local.Count == 0)
        {
            foreach (int v in touched) map[v] = -1;
            touched.Clear();
            return 0;
        }
        var m = new Mesh { VertexCount = touched.Count, TriangleCount = local.Count / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var src = source.VertexSpan;
        var bounds = Bounds.FromMinMax(src[touched[0]], src[touched[0]]);
        for (int i = 1; i < touched.Count; i++) bounds.Encapsulate(src[touched[i]]);
        var srcN = source.NormalSpan;
        var srcUv = source.UvSpan(0);
        for (int i = 0; i < touched.Count; i++)
        {
            int v = touched[i];
            pos[i] = src[v];
            nor[i] = v < srcN.Length ? srcN[v] : Vector3.UnitY;
            uv[i] = v < srcUv.Length ? srcUv[v] : Vector2.Zero;
        }
        var colors = source.ColorSpan;
        if (colors.Length == source.VertexCount && colors.Length > 0)
        {
            m.AllocColors();
            WriteColors(m.ColorsAs<byte>(), colors, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(touched));
        }
        // Smoothed normals for outlines ride in the tangent slot (texture-coordinate set 3).
        m.AllocTangents();
        var tan = m.TangentsAs<Vector4>();
        var uv3 = source.Uv3Span;
        for (int i = 0; i < touched.Count; i++)
        {
            int v = touched[i];
            tan[i] = v < uv3.Length ? new Vector4(uv3[v], 0f) : Vector4.Zero;
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < local.Count; i++) idx[i] = (ushort)local[i];

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        if (m.Colors != null && !_colorUpdateReady)
        {
            // The colour update's first call sets up its native call (40 B): done here, at load, once.
            Raylib_cs.Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
            _colorUpdateReady = true;
        }
        var chunk = _spareChunks.Count > 0 ? _spareChunks.Pop() : new Chunk();
        chunk.Mesh = m;
        if (chunk.Remap.Length < touched.Count) chunk.Remap = new int[touched.Count];
        touched.CopyTo(chunk.Remap);
        chunk.RemapCount = touched.Count;
        chunk.LocalBounds = bounds;
        chunk.Tiled = tiled;
        chunks.Add(chunk);
        long bytes = (long)touched.Count * (12 + 12 + 8 + 16 + (colors.Length > 0 ? 4 : 0)) + local.Count * 2L;
        foreach (int v in touched) map[v] = -1;
        touched.Clear();
        local.Clear();
        return bytes;
    }

    private static void WriteColors(Span<byte> into, ReadOnlySpan<Grindle.Engine.Rendering.Color> colors, ReadOnlySpan<int> remap)
    {
        for (int i = 0; i < remap.Length; i++)
        {
            var c = colors[remap[i]];
            into[i * 4] = Grindle.Engine.Rendering.Color.ToByte(c.R);
            into[i * 4 + 1] = Grindle.Engine.Rendering.Color.ToByte(c.G);
            into[i * 4 + 2] = Grindle.Engine.Rendering.Color.ToByte(c.B);
            into[i * 4 + 3] = Grindle.Engine.Rendering.Color.ToByte(c.A);
        }
    }

    /// <summary>Sends only the colours (the mesh had colours before and its geometry is unchanged).</summary>
    public long UpdateColors(EngineMesh source)
    {
        long bytes = 0;
        var colors = source.ColorSpan;
        foreach (var chunks in SubMeshes)
        {
            foreach (var c in chunks)
            {
                if (c.Mesh.Colors == null) return -1;
                WriteColors(c.Mesh.ColorsAs<byte>(), colors, c.Remap.AsSpan(0, c.RemapCount));
                Raylib_cs.Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, c.Mesh.VertexCount * 4, 0);
                bytes += c.Mesh.VertexCount * 4;
            }
        }
        ColorVersion = source.ColorVersion;
        return bytes;
    }

    public void Unload()
    {
        foreach (var chunks in SubMeshes)
        {
            foreach (var c in chunks)
            {
                Raylib_cs.Raylib.UnloadMesh(c.Mesh);
                c.Mesh = default;
                _spareChunks.Push(c);
            }
            chunks.Clear();
            _spareLists.Push(chunks);
        }
        SubMeshes.Clear();
        GeometryVersion = -1;
    }
}
