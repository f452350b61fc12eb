using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// The outline's two shaders (a stencil mask of the object, then a shell pushed out around it) and their
/// materials at the content paths the outline loads (<see cref="OutlineMaterials.MaskPath"/>, <see cref="OutlineMaterials.FillPath"/>).
/// The shaders are made once and never change; each engine learns their names and the materials.
/// </summary>
public static class OutlineShaders
{
    public const string MaskName = "Grindlers/OutlineMask";
    public const string FillName = "Grindlers/OutlineFill";

    public static readonly Shader Mask = new Shader(MaskName, OutlinePrograms.Mask, RenderQueues.Transparent + 100)
        .WithInt("_ZTest", 8);

    public static readonly Shader Fill = new Shader(FillName, OutlinePrograms.Fill, RenderQueues.Transparent + 110)
        .WithColor("_OutlineColor", Color.White).WithFloat("_OutlineWidth", 2f).WithInt("_ZTest", 8);

    /// <summary>Registers the shaders with <paramref name="context"/> (cheap to repeat).</summary>
    public static void EnsureRegistered(EngineContext context)
    {
        if (ReferenceEquals(Shader.FindIn(context, MaskName), Mask)) return;
        Shader.Register(context, Mask);
        Shader.Register(context, Fill);
    }

    /// <summary>Puts the two materials at their content paths of one engine, unless something is there already.</summary>
    public static void EnsureResources(EngineContext context)
    {
        EnsureRegistered(context);
        var resources = ResourceRegistry.For(context);
        if (!resources.Contains(OutlineMaterials.MaskPath))
            resources.Register(OutlineMaterials.MaskPath, () => new Material(Mask) { Name = "OutlineMask" });
        if (!resources.Contains(OutlineMaterials.FillPath))
            resources.Register(OutlineMaterials.FillPath, () => new Material(Fill) { Name = "OutlineFill" });
    }
}
