using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The mask passes' shaders: found by name (the engine registers them), with their pass kernels bound
/// here once. Materials made from them run as full-target passes over the clean mask.
/// </summary>
public static class CleaningShaders
{
    private static readonly object Gate = new();
    private static bool _kernelsBound;

    /// <summary>Binds the brush and polygon kernels to their shader names (idempotent).</summary>
    public static void EnsureKernels()
    {
        lock (Gate)
        {
            if (_kernelsBound) return;
            Passes.RegisterKernel(ShaderNames.MudCleanBrush, new MudBrushKernel());
            Passes.RegisterKernel(ShaderNames.MudCleanFillShape, new MudFillShapeKernel());
            _kernelsBound = true;
        }
    }

    public static Shader Brush()
    {
        EnsureKernels();
        return Shader.Find(ShaderNames.MudCleanBrush) ?? throw new InvalidOperationException("The brush pass shader is not registered.");
    }

    public static Shader FillShape()
    {
        EnsureKernels();
        return Shader.Find(ShaderNames.MudCleanFillShape) ?? throw new InvalidOperationException("The fill pass shader is not registered.");
    }
}
