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

    /// <summary>Local-space box of the fine mesh.</summary>
    public Bounds LocalBounds => Fine.Bounds;
}
