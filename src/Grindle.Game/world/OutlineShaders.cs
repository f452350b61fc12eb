using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// The outline's two shaders (a stencil mask of the object, then a shell pushed out around it) and their
/// materials at the content paths the outline loads (<see cref="OutlineMaterials.MaskPath"/>, <see cref="OutlineMaterials.FillPath"/>).
/// </summary>
public static class OutlineShaders
{
    public const string MaskName = "Grindlers/OutlineMask";
    public const string FillName = "Grindlers/OutlineFill";

    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Declares the shaders once per process (idempotent).</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered) return;
            Shader.Register(new Shader(MaskName, OutlinePrograms.Mask, RenderQueues.Transparent + 100)
                .WithInt("_ZTest", 8));
            Shader.Register(new Shader(FillName, OutlinePrograms.Fill, RenderQueues.Transparent + 110)
                .WithColor("_OutlineColor", Color.White).WithFloat("_OutlineWidth", 2f).WithInt("_ZTest", 8));
            _registered = true;
        }
    }

    /// <summary>Puts the two materials at their content paths of one engine, unless something is there already.</summary>
    public static void EnsureResources(ResourceRegistry resources)
    {
        EnsureRegistered();
        if (!resources.Contains(OutlineMaterials.MaskPath))
            resources.Register(OutlineMaterials.MaskPath, () => new Material(Shader.Find(MaskName)!) { Name = "OutlineMask" });
        if (!resources.Contains(OutlineMaterials.FillPath))
            resources.Register(OutlineMaterials.FillPath, () => new Material(Shader.Find(FillName)!) { Name = "OutlineFill" });
    }
}
