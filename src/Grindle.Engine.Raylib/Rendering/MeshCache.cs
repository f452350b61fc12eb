using EngineMesh = Grindle.Engine.Rendering.Mesh;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes, refreshed when a mesh's version moves and freed when the mesh is destroyed.
/// A live mesh keeps its copy while out of view: rebuilding a terrain chunk, a rock or the machine each time
/// it comes back into view cost an upload and its garbage, and the game's meshes all fit on the GPU at once.
/// </summary>
internal sealed class MeshCache
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();

    public GpuMesh? Get(EngineMesh mesh, long frame, RenderStats stats)
    {
        if (!mesh.IsAlive || mesh.VertexCount == 0) return null;
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.GeometryVersion != mesh.GeometryVersion)
        {
            stats.UploadBytes += gpu.Build(mesh);
        }
        else if (gpu.ColorVersion != mesh.ColorVersion)
        {
            long b = gpu.UpdateColors(mesh);
            stats.UploadBytes += b >= 0 ? b : gpu.Build(mesh);
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>
    /// Uploads a mesh not yet on the GPU although it is out of view: everything in the scene is sent while
    /// the scene loads, so turning round later never costs an upload and its garbage.
    /// </summary>
    public void Prepare(EngineMesh mesh, long frame, RenderStats stats)
    {
        if (!_meshes.ContainsKey(mesh)) Get(mesh, frame, stats);
    }

    /// <summary>Frees the copies of destroyed meshes.</summary>
    public void Sweep(long frame)
    {
        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (!mesh.IsAlive) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }
    }

    public void Clear()
    {
        foreach (var gpu in _meshes.Values) gpu.Unload();
        _meshes.Clear();
    }
}
