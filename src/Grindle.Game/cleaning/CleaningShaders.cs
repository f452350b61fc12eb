using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The cleaning shaders: the mud layer, the mask passes (with their kernels) and the clean shapes' outline.
/// The game declares them here, once per process, before the first one is needed; materials made from the
/// pass shaders run as full-target passes over the clean mask.
/// </summary>
public static class CleaningShaders
{
    public const string MudName = "Grindlers/MudSurface";
    public const string BrushName = "Grindlers/MudCleanBrush";
    public const string FillShapeName = "Grindlers/MudCleanFillShape";
    public const string ShapeOutlineName = "Grindlers/CleanShapeOutline";

    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Declares the shaders and binds the brush and polygon kernels to them (idempotent).</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered) return;
            Shader.Register(new Shader(MudName, MudProgram.Source)
                .WithTexture("_CleanMask").WithFloat("_MudHeight", 0.28f)
                .WithColor("_Color", new Color(0.36f, 0.25f, 0.16f, 1f)).WithColor("_RimColor", new Color(0.16f, 0.1f, 0.06f, 1f)));
            Shader.Register(new Shader(BrushName, ShaderProgram.Pass)
                .WithVector("_BrushUV", new Vector4(0.5f, 0.5f, 1f, 1f)).WithFloat("_BrushRadius", 0.05f)
                .WithFloat("_BrushStrength", 1f).WithFloat("_BrushHardness", 0.4f));
            Shader.Register(new Shader(FillShapeName, ShaderProgram.Pass)
                .WithVector("_FillUV", new Vector4(0.5f, 0.5f, 1f, 0f)).WithFloat("_FillRadius", 0.1f).WithFloat("_FillSides", 6f)
                .WithFloat("_FillRotation", 0f).WithFloat("_FillMode", 0f).WithFloat("_StrokeWidth", 0.01f).WithFloat("_FillStrength", 1f));
            Shader.Register(new Shader(ShapeOutlineName, ShaderProgram.Unlit, RenderQueues.Transparent)
                .WithColor("_Color", Color.White).WithColor("_Emission", Color.Black).WithColor("_EmissionColor", Color.Black)
                .WithColor("_BaseColor", Color.White));
            Passes.RegisterKernel(BrushName, new MudBrushKernel());
            Passes.RegisterKernel(FillShapeName, new MudFillShapeKernel());
            _registered = true;
        }
    }

    /// <summary>Kept for the surface's start-up: the kernels come with the shaders.</summary>
    public static void EnsureKernels() => EnsureRegistered();

    public static Shader Mud() => Find(MudName);

    public static Shader Brush() => Find(BrushName);

    public static Shader FillShape() => Find(FillShapeName);

    public static Shader ShapeOutline() => Find(ShapeOutlineName);

    private static Shader Find(string name)
    {
        EnsureRegistered();
        return Shader.Find(name) ?? throw new InvalidOperationException($"The {name} shader is not registered.");
    }
}
