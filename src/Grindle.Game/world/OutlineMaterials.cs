/*
 * Gives each outline component its own mask and fill material, writes a mode's settings into them,
 * and adds them to or takes them off a renderer's material list. A component calls CreatePair
 * first and passes the same two copies to the other methods, because Append and Remove find the
 * pair by comparing with those copies. The components hold the pair and destroy it; only the
 * shader property ids are kept here.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>The outline's material pair (mask and fill) and how a mode sets their depth tests and width.</summary>
public static class OutlineMaterials
{
    public const string MaskPath = "Materials/OutlineMask";
    public const string FillPath = "Materials/OutlineFill";
    public const string MaskInstanceName = "OutlineMask (Instance)";
    public const string FillInstanceName = "OutlineFill (Instance)";
    public const int ZTestLessEqual = 4;
    public const int ZTestGreater = 5;
    public const int ZTestAlways = 8;

    private static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    private static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");
    private static readonly int ZTestId = Shader.PropertyToID("_ZTest");

    /// <summary>Own copies of the two materials; null (with a warning) when the content lacks them.</summary>
    public static (Material Mask, Material Fill)? CreatePair(string owner)
    {
        // Must come before the loads: it registers a material at either path that has none yet.
        OutlineShaders.EnsureResources(EngineContext.Current);
        var mask = Resources.Load<Material>(MaskPath);
        var fill = Resources.Load<Material>(FillPath);
        if (mask is null || fill is null)
        {
            Log.Warning($"{owner}: outline materials \"{MaskPath}\" / \"{FillPath}\" missing — no outline.");
            return null;
        }
        // Copies let one component change colour, width and depth test without altering another's
        // outline.
        return (new Material(mask) { Name = MaskInstanceName }, new Material(fill) { Name = FillInstanceName });
    }

    public static void SetWidth(Material fill, float width) => fill.SetFloat(OutlineWidthId, width);

    public static void Apply(Material mask, Material fill, OutlineOnInteract.Mode mode, Color color, float width)
    {
        fill.SetColor(OutlineColorId, color);
        // The fill draws only outside the mask's stencil mark. With a less-or-equal mask, covered
        // parts stay unmarked, so an always-passing fill paints them as a silhouette. OutlineAll
        // and unlisted values take the last arm.
        var (maskZ, fillZ, drawn) = mode switch
        {
            OutlineOnInteract.Mode.OutlineVisible => (ZTestAlways, ZTestLessEqual, true),
            OutlineOnInteract.Mode.OutlineHidden => (ZTestAlways, ZTestGreater, true),
            OutlineOnInteract.Mode.OutlineAndSilhouette => (ZTestLessEqual, ZTestAlways, true),
            OutlineOnInteract.Mode.SilhouetteOnly => (ZTestLessEqual, ZTestGreater, false),
            _ => (ZTestAlways, ZTestAlways, true),
        };
        mask.SetInt(ZTestId, maskZ);
        fill.SetInt(ZTestId, fillZ);
        fill.SetFloat(OutlineWidthId, drawn ? width : 0f);
    }

    /// <summary>Appends the pair to a renderer's materials (once).</summary>
    public static void Append(Renderer renderer, Material mask, Material fill)
    {
        var current = renderer.SharedMaterials;
        if (Array.IndexOf(current, fill) >= 0) return;
        var next = new Material?[current.Length + 2];
        current.CopyTo(next, 0);
        // Added at the end so existing materials keep their slots: three materials become five,
        // mask at 3 and fill at 4.
        next[^2] = mask;
        next[^1] = fill;
        renderer.SharedMaterials = next;
    }

    /// <summary>Takes the pair off a renderer's materials.</summary>
    public static void Remove(Renderer renderer, Material mask, Material fill)
    {
        var current = renderer.SharedMaterials;
        int keep = 0;
        // Null slots match neither copy, so they are kept and the remaining order is unchanged.
        foreach (var m in current) if (m != mask && m != fill) keep++;
        if (keep == current.Length) return;
        var next = new Material?[keep];
        int at = 0;
        foreach (var m in current) if (m != mask && m != fill) next[at++] = m;
        renderer.SharedMaterials = next;
    }
}
