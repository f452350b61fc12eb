using System.Numerics;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Groups a large mesh's triangles into square tiles over its X/Z box (by each triangle's centre), so a
/// renderer can draw and cull the tiles apart: a ground layer spanning the level is mostly behind or
/// beside the camera. Buffers are kept and reused from one mesh to the next.
/// </summary>
public sealed class MeshTiles
{
    /// <summary>Meshes with fewer triangles stay whole.</summary>
    public const int MinTriangles = 4096;

    /// <summary>About this many triangles per tile: larger tiles cull worse, smaller ones cost draw calls.</summary>
    public const int TargetTriangles = 2048;

    private int[] _order = Array.Empty<int>();
    private int[] _tileOf = Array.Empty<int>();
    private int[] _start = Array.Empty<int>();

    /// <summary>Triangle indices grouped tile by tile (valid for the last <see cref="Sort"/>, when it gave more than one tile).</summary>
    public int[] Order => _order;

    /// <summary>The tile of each triangle (by triangle index).</summary>
    public int[] TileOf => _tileOf;

    /// <summary>Sorts the triangles of <paramref name="triangles"/> (three indices each) into tiles; returns the tile count, 1 when the mesh stays whole.</summary>
    public int Sort(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Bounds box)
    {
        int count = triangles.Length / 3;
        if (count < MinTriangles) return 1;
        int side = Math.Clamp((int)MathF.Round(MathF.Sqrt(count / (float)TargetTriangles)), 2, 8);
        var min = box.Min;
        var size = box.Size;
        float sx = size.X > 1e-4f ? side / size.X : 0f, sz = size.Z > 1e-4f ? side / size.Z : 0f;
        if (_order.Length < count)
        {
            _order = new int[count];
            _tileOf = new int[count];
        }
        if (_start.Length < side * side + 1) _start = new int[side * side + 1];
        var start = _start;
        Array.Clear(start, 0, side * side + 1);
        for (int i = 0; i < count; i++)
        {
            var c = (vertices[triangles[i * 3]] + vertices[triangles[i * 3 + 1]] + vertices[triangles[i * 3 + 2]]) / 3f;
            int tx = Math.Clamp((int)((c.X - min.X) * sx), 0, side - 1);
            int tz = Math.Clamp((int)((c.Z - min.Z) * sz), 0, side - 1);
            _tileOf[i] = tz * side + tx;
            start[_tileOf[i] + 1]++;
        }
        for (int k = 0; k < side * side; k++) start[k + 1] += start[k];
        for (int i = 0; i < count; i++) _order[start[_tileOf[i]]++] = i;
        return side * side;
    }
}
