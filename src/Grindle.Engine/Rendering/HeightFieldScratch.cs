/*
 * Keeps four parallel per-vertex arrays for a caller to fill; Ensure swaps them together, so array
 * references taken before a growing call no longer point at the current buffers.
 */
using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>Reusable vertex arrays for rewriting chunk meshes in place (they only ever grow).</summary>
public sealed class HeightFieldScratch
{
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    public void Ensure(int count)
    {
        // Vertices speaks for all four lengths, and arrays can be longer than count.
        if (Vertices.Length >= count) return;
        Vertices = new Vector3[count];
        Normals = new Vector3[count];
        Uvs = new Vector2[count];
        Colors = new Color[count];
    }
}
