using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The cleaning shaders: the mud layer (with its drawing program), the mask passes (with their kernels) and
/// the clean shapes' outline. They are made once and never change; each engine that runs the game learns
/// their names (<see cref="EnsureRegistered()"/>) so content can find them with <c>Shader.Find</c>.
/// Materials made from the pass shaders run as full-target passes over the clean mask.
/// </summary>
public static class CleaningShaders
{
    public const string MudName = "Grindlers/MudSurface";
    public const string BrushName = "Grindlers/MudCleanBrush";
    public const string FillShapeName = "Grindlers/MudCleanFillShape";
    public const string ShapeOutlineName = "Grindlers/CleanShapeOutline";

    private static readonly Shader MudShader = new Shader(MudName, MudProgram.Source)
        .WithTexture("_CleanMask").WithFloat("_MudHeight", 0.28f)
        .WithColor("_Color", new Color(0.36f, 0.25f, 0.16f, 1f)).WithColor("_RimColor", new Color(0.16f, 0.1f, 0.06f, 1f));

    private static readonly Shader BrushShader = new Shader(BrushName, new MudBrushKernel())
        .WithVector("_BrushUV", new Vector4(0.5f, 0.5f, 1f, 1f)).WithFloat("_BrushRadius", 0.05f)
        .WithFloat("_BrushStrength", 1f).WithFloat("_BrushHardness", 0.4f);

    private static readonly Shader FillShapeShader = new Shader(FillShapeName, new MudFillShapeKernel())
        .WithVector("_FillUV", new Vector4(0.5f, 0.5f, 1f, 0f)).WithFloat("_FillRadius", 0.1f).WithFloat("_FillSides", 6f)
        .WithFloat("_FillRotation", 0f).WithFloat("_FillMode", 0f).WithFloat("_StrokeWidth", 0.01f).WithFloat("_FillStrength", 1f);

    private static readonly Shader ShapeOutlineShader = new Shader(ShapeOutlineName, ShaderProgram.Unlit, RenderQueues.Transparent)
        .WithColor("_Color", Color.White).WithColor("_Emission", Color.Black).WithColor("_EmissionColor", Color.Black)
        .WithColor("_BaseColor", Color.White);

    /// <summary>Registers the shaders with the current engine, if one is current (cheap to repeat).</summary>
    public static void EnsureRegistered()
    {
        if (EngineContext.CurrentOrNull is { } ctx) EnsureRegistered(ctx);
    }

    public static void EnsureRegistered(EngineContext context)
    {
        if (ReferenceEquals(Shader.FindIn(context, MudName), MudShader)) return;
        Shader.Register(context, MudShader);
        Shader.Register(context, BrushShader);
        Shader.Register(context, FillShapeShader);
        Shader.Register(context, ShapeOutlineShader);
    }

    /// <summary>Kept for the surface's start-up: the pass kernels come with their shaders.</summary>
    public static void EnsureKernels() => EnsureRegistered();

    public static Shader Mud() => MudShader;

    public static Shader Brush() => BrushShader;

    public static Shader FillShape() => FillShapeShader;

    public static Shader ShapeOutline() => ShapeOutlineShader;
}
