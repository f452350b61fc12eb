/*
 * Stores triangle geometry in plain arrays and raises one of two version numbers as data changes,
 * so a consumer can tell a colour-only update from a geometry change. Vertices go in before
 * triangles, because SetTriangles checks indices against the current vertex count. SetVertices,
 * SetNormals and SetColors share Assign, which overwrites a buffer of equal length and replaces it
 * otherwise. Normals and bounds do not follow the positions by themselves: call RecalculateNormals
 * and RecalculateBounds after editing them.
 */
using System.Numerics;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Triangle geometry built at run time: positions, normals, colours, up to four texture-coordinate sets
/// (set 3 holds 3-component vectors, e.g. smoothed normals for outlines) and sub-meshes of triangle
/// indices. Winding: clockwise front faces as seen in the engine's left-handed world.
/// Setters copy what they are given, getters return copies; the span accessors read without copying.
/// </summary>
public sealed class Mesh : RenderResource
{
    public const int MaxUInt16Vertices = 65535;
    public const int UvSetCount = 4;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// Sets 0 to 2 live here with two components; set 3 has its own array so that it can keep a
    /// third.
    /// </summary>
    private readonly Vector2[][] _uv = { Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>() };
    private Vector3[] _uv3 = Array.Empty<Vector3>();
    /// <summary>
    /// Holds at least one entry at all times, which lets sub-mesh 0 be addressed even on an empty
    /// mesh.
    /// </summary>
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private IndexFormat _indexFormat;
    private Bounds _bounds;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>Bumped on any change of positions, normals, texture coordinates or triangles.</summary>
    public int GeometryVersion { get; private set; }

    /// <summary>Bumped when only the colours change (cheap to send on its own).</summary>
    public int ColorVersion { get; private set; }

    /// <summary>
    /// Counts positions only; the normal, colour and coordinate setters do not compare their
    /// lengths with it.
    /// </summary>
    public int VertexCount => _vertices.Length;

    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            // Together with the check in SetVertices this keeps a 16-bit mesh at 65,535 vertices
            // or fewer, so switch to UInt32 before loading more.
            if (value == IndexFormat.UInt16 && _vertices.Length > MaxUInt16Vertices)
                throw new InvalidOperationException($"Mesh \"{Name}\": {_vertices.Length} vertices need 32-bit indices.");
            _indexFormat = value;
            GeometryVersion++;
        }
    }

    public Bounds Bounds
    {
        get => _bounds;
        // Stored as given, without raising a version; RecalculateBounds replaces it.
        set => _bounds = value;
    }

    // ------------------------------------------------------------ vertex data

    public Vector3[] Vertices
    {
        // Writing to an element of the returned array changes only that copy; assign the array
        // back to update the mesh.
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>
    /// Views the live buffer: a later SetVertices of equal length shows through this span, while
    /// one of another length leaves the span on the old array.
    /// </summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        // Checked before anything is stored, so a rejected call leaves the mesh as it was.
        if (_indexFormat == IndexFormat.UInt16 && vertices.Length > MaxUInt16Vertices)
            throw new ArgumentException($"Mesh \"{Name}\": {vertices.Length} vertices do not fit 16-bit indices; set IndexFormat to UInt32 first.");
        Assign(ref _vertices, vertices);
        GeometryVersion++;
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetNormals(value);
    }

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        Assign(ref _normals, normals);
        GeometryVersion++;
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => SetColors(value);
    }

    public ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>Per-vertex colours; an empty span removes them. Reuses the buffer when the length is unchanged.</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        // Must be compared before Assign replaces the array. Replacing 4 colours by 4 raises only
        // ColorVersion; going from none to 4 counts as a geometry change.
        bool sameLength = colors.Length == _colors.Length;
        Assign(ref _colors, colors);
        if (sameLength) ColorVersion++;
        else GeometryVersion++;
    }

    public Vector2[] Uv
    {
        get => GetUVs(0);
        set => SetUVs(0, value);
    }

    public Vector2[] Uv2
    {
        get => GetUVs(1);
        set => SetUVs(1, value);
    }

    /// <summary>Texture coordinates of set 0..3 (set 3 drops its third component here).</summary>
    public Vector2[] GetUVs(int set)
    {
        CheckSet(set);
        if (set < 3) return (Vector2[])_uv[set].Clone();
        var result = new Vector2[_uv3.Length];
        for (int i = 0; i < result.Length; i++) result[i] = new Vector2(_uv3[i].X, _uv3[i].Y);
        return result;
    }

    public void GetUVs(int set, List<Vector3> results)
    {
        // Validated before the list is cleared, so a bad set number leaves the caller's list
        // untouched.
        CheckSet(set);
        results.Clear();
        if (set == 3)
        {
            results.AddRange(_uv3);
            return;
        }
        foreach (var v in _uv[set]) results.Add(new Vector3(v, 0f));
    }

    public ReadOnlySpan<Vector2> UvSpan(int set)
    {
        // Set 3 is refused because its elements are three-component and cannot be viewed as
        // Vector2; Uv3Span exposes it.
        if (set is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(set), "Sets 0..2 hold 2-component coordinates.");
        return _uv[set];
    }

    public ReadOnlySpan<Vector3> Uv3Span => _uv3;

    public void SetUVs(int set, ReadOnlySpan<Vector2> uvs)
    {
        CheckSet(set);
        if (set < 3)
        {
            Assign(ref _uv[set], uvs);
        }
        else
        {
            // Widening needs a converted array, so this path always allocates and gives each third
            // component 0.
            var v3 = new Vector3[uvs.Length];
            for (int i = 0; i < uvs.Length; i++) v3[i] = new Vector3(uvs[i], 0f);
            _uv3 = v3;
        }
        GeometryVersion++;
    }

    /// <summary>3-component coordinates; only set 3 keeps the third component.</summary>
    public void SetUVs(int set, ReadOnlySpan<Vector3> uvs)
    {
        CheckSet(set);
        if (set == 3)
        {
            Assign(ref _uv3, uvs);
        }
        else
        {
            // The third component is lost: (1, 2, 3) written to set 1 is kept as (1, 2).
            var v2 = new Vector2[uvs.Length];
            for (int i = 0; i < uvs.Length; i++) v2[i] = new Vector2(uvs[i].X, uvs[i].Y);
            _uv[set] = v2;
        }
        GeometryVersion++;
    }

    /// <summary>
    /// The span views the list's own storage, and the values are copied before the call returns, so
    /// the list may be changed afterwards.
    /// </summary>
    public void SetUVs(int set, List<Vector3> uvs) => SetUVs(set, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));

    public bool HasUVs(int set)
    {
        CheckSet(set);
        return set < 3 ? _uv[set].Length > 0 : _uv3.Length > 0;
    }

    // ------------------------------------------------------------ triangles

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // Shrinking discards the triangles of the last sub-meshes, while growing appends empty
            // ones.
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            GeometryVersion++;
        }
    }

    /// <summary>All triangles of every sub-mesh in order; setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            int n = 0;
            // The lengths are summed first so the result is allocated once; sub-meshes of 6 and 3
            // indices then land at offsets 0 and 6.
            foreach (var s in _subMeshes) n += s.Length;
            var all = new int[n];
            int at = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            // The extra sub-meshes go before the new indices are checked, so they stay removed
            // even if SetTriangles throws.
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])SubMesh(subMesh).Clone();

    public ReadOnlySpan<int> TriangleSpan(int subMesh) => SubMesh(subMesh);

    public int GetIndexCount(int subMesh) => SubMesh(subMesh).Length;

    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        // Called only for its range check; the returned array is not needed yet.
        SubMesh(subMesh);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh \"{Name}\": {triangles.Length} indices are not whole triangles.");
        int limit = _vertices.Length;
        foreach (int i in triangles)
        {
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // covers both ends: with 3 vertices, 0 to 2 pass while -1 and 3 throw. The whole input
            // is checked before any index is stored.
            if ((uint)i >= (uint)limit)
                throw new ArgumentException($"Mesh \"{Name}\": index {i} is outside the {limit} vertices.");
        }
        var existing = _subMeshes[subMesh];
        // Equal length overwrites the array in place, so an earlier TriangleSpan sees the new
        // indices; otherwise a new array takes its place.
        if (existing.Length == triangles.Length && existing.Length > 0) triangles.CopyTo(existing);
        else _subMeshes[subMesh] = triangles.ToArray();
        GeometryVersion++;
    }

    public void SetTriangles(List<int> triangles, int subMesh) =>
        SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), subMesh);

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            return n / 3;
        }
    }

    // ------------------------------------------------------------ derived data

    /// <summary>Area-weighted face normals averaged per vertex (vertices that share a position but not an index stay apart).</summary>
    public void RecalculateNormals()
    {
        // Stored triangles must fit the current positions, as SetVertices does not recheck them.
        // Summing in a fresh array also leaves earlier NormalSpan views unchanged.
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Left-handed world, clockwise front: (b - a) × (c - a) points out of the front face.
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                // The cross product is as long as twice the triangle's area, so adding it
                // unnormalised gives the weighting: a right triangle with legs 2 and 3 adds length
                // 6, one with legs 1 and 1 adds length 1.
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            // Vertices used by no triangle, or whose face normals cancel out, get straight up
            // instead of a division by zero.
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        _normals = normals;
        GeometryVersion++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        // Starting from a real vertex rather than zero keeps the origin out of the box: positions
        // between x = 5 and 7 give exactly that range.
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Removes all vertex data and triangles (keeps the name and index format).</summary>
    public void Clear()
    {
        // Arrays are swapped for empty ones, not wiped, so spans taken earlier still show the old
        // data.
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        for (int i = 0; i < 3; i++) _uv[i] = Array.Empty<Vector2>();
        _uv3 = Array.Empty<Vector3>();
        _subMeshes.Clear();
        // Restores the rule that one sub-mesh exists, which SetTriangles on sub-mesh 0 relies on.
        _subMeshes.Add(Array.Empty<int>());
        _bounds = default;
        GeometryVersion++;
    }

    /// <summary>An independent copy with the same name and data.</summary>
    public Mesh Copy()
    {
        // Fields are filled directly, bypassing the setters, so both version numbers of the copy
        // start at 0.
        var m = new Mesh(Name) { _indexFormat = _indexFormat, _bounds = _bounds };
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._colors = (Color[])_colors.Clone();
        for (int i = 0; i < 3; i++) m._uv[i] = (Vector2[])_uv[i].Clone();
        m._uv3 = (Vector3[])_uv3.Clone();
        // A new mesh already has one empty sub-mesh; leaving it would shift every copied sub-mesh
        // index by one.
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        return m;
    }

    private int[] SubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh \"{Name}\" has {_subMeshes.Count} sub-meshes.");
        // Returns the live array, which is why GetTriangles clones it before handing it out.
        return _subMeshes[index];
    }

    private static void CheckSet(int set)
    {
        if ((uint)set >= UvSetCount) throw new ArgumentOutOfRangeException(nameof(set), "Texture-coordinate sets are 0..3.");
    }

    private static void Assign<T>(ref T[] field, ReadOnlySpan<T> values)
    {
        // Reusing the buffer avoids an allocation when a mesh is rewritten at the same size;
        // otherwise the values are copied into a new array, so the caller's memory is not
        // retained.
        if (field.Length == values.Length && field.Length > 0)
        {
            values.CopyTo(field);
            return;
        }
        field = values.Length == 0 ? Array.Empty<T>() : values.ToArray();
    }
}
