using Grindle.Engine.Mathematics;
namespace Grindle.Engine.Rendering;

/// <summary>One square piece of a height field: the full-detail mesh and an optional coarse one for distance.</summary>
public sealed class HeightFieldChunk
{
    public HeightFieldChunk(Mesh fine, Mesh? coarse)
    {
        Fine = fine;
        Coarse = coarse;
    }

    public Mesh Fine { get; }
    public Mesh? Coarse { get; }

    /// <summary>First cell column and row, and cells per side, of the grid this chunk covers.</summary>
    public int CellX { get; init; }
    public int CellZ { get; init; }
    public int Cells { get; init; }

    /// <summary>Sample step of the coarse mesh, and the skirt depths of the two meshes (for rewriting them in place).</summary>
    public int CoarseStep { get; init; } = 1;
    public float FineSkirt { get; init; }
    public float Skirt { get; init; }

    /// <summary>How many times this chunk's meshes were rewritten after they were built.</summary>
    public int RefreshCount { get; internal set; }

    /// <summary>Local-space box of the fine mesh.</summary>
    public Bounds LocalBounds => Fine.Bounds;
}
