namespace Grindle.Engine.Rendering;

/// <summary>
/// The CPU side of a full-target pass shader. <see cref="Region"/> bounds what the pass can change;
/// <see cref="Run"/> must write every texel of that region of the destination from the source (and
/// nothing outside it) — the pass mechanism keeps the rest of the destination equal to the source.
/// </summary>
public interface IPassKernel
{
    TexelRect Region(Material material, int size);

    void Run(Material material, RenderTarget source, RenderTarget destination, TexelRect region);
}
