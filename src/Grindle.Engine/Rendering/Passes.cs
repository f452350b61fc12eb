using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Full-target passes and copies between render targets. A pass runs the kernel of the material's
/// shader (<see cref="Shader.Kernel"/>) from a source into a destination; the usual pattern is "pass mask → buffer, copy
/// buffer → mask". Both cost the area the kernel can change, not the target's size: the pair remembers
/// where it differs, and only that is copied. Every change marks the dirty rectangle the backend uploads.
/// </summary>
public static class Passes
{
    /// <summary>Runs <paramref name="material"/>'s kernel reading <paramref name="source"/> and writing <paramref name="destination"/>.</summary>
    public static void Run(Material material, RenderTarget source, RenderTarget destination)
    {
        CheckPair(source, destination);
        var kernel = material.Shader.Kernel;
        if (kernel is null)
        {
            if (PassWarnings.FirstFor(material.ShaderName))
                Log.Warning($"Passes: no kernel for shader \"{material.ShaderName}\"; the pass only copies.");
            Copy(source, destination);
            return;
        }

        var full = new TexelRect(0, 0, source.Size, source.Size);
        var region = kernel.Region(material, source.Size).Intersect(full);
        if (IsPair(source, destination)) CopyRegion(source, destination, destination.Divergence);
        else CopyRegion(source, destination, full);

        if (!region.IsEmpty)
        {
            kernel.Run(material, source, destination, region);
            destination.MarkDirty(region);
        }
        Pair(source, destination, region);
    }

    /// <summary>Makes <paramref name="destination"/> equal to <paramref name="source"/>.</summary>
    public static void Copy(RenderTarget source, RenderTarget destination)
    {
        CheckPair(source, destination);
        if (IsPair(source, destination)) CopyRegion(source, destination, destination.Divergence);
        else CopyRegion(source, destination, new TexelRect(0, 0, source.Size, source.Size));
        Pair(source, destination, TexelRect.Empty);
    }

    private static bool IsPair(RenderTarget a, RenderTarget b) => a.MirrorOf == b && b.MirrorOf == a;

    private static void Pair(RenderTarget a, RenderTarget b, TexelRect divergence)
    {
        if (a.MirrorOf is { } oldA && oldA != b) oldA.BreakMirror();
        if (b.MirrorOf is { } oldB && oldB != a) oldB.BreakMirror();
        a.MirrorOf = b;
        b.MirrorOf = a;
        a.Divergence = divergence;
        b.Divergence = divergence;
    }

    /// <summary>Copies a region row by row; only rows that really change count as dirty.</summary>
    private static void CopyRegion(RenderTarget source, RenderTarget destination, TexelRect rect)
    {
        if (rect.IsEmpty) return;
        int bpt = source.BytesPerTexel;
        int first = -1, last = -1;
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            var from = source.Row(y).Slice(rect.X * bpt, rect.Width * bpt);
            var to = destination.Row(y).Slice(rect.X * bpt, rect.Width * bpt);
            if (from.SequenceEqual(to)) continue;
            from.CopyTo(to);
            if (first < 0) first = y;
            last = y;
        }
        if (first >= 0) destination.MarkDirty(new TexelRect(rect.X, first, rect.Width, last - first + 1));
    }

    private static void CheckPair(RenderTarget source, RenderTarget destination)
    {
        if (ReferenceEquals(source, destination)) throw new ArgumentException("A pass cannot read and write the same target.");
        if (!source.IsCreated || !destination.IsCreated) throw new InvalidOperationException("A pass needs two created targets.");
        if (source.Size != destination.Size || source.Format != destination.Format)
            throw new ArgumentException($"Targets \"{source.Name}\" and \"{destination.Name}\" differ in size or format.");
    }
}
