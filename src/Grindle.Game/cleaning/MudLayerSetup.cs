using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>The pieces the mud surface sets up once: the clean ground shown below the mud, and the material that carves shapes.</summary>
internal static class MudLayerSetup
{
    /// <summary>The clean ground below the mud: on, unscaled, at the surface's origin, in its reveal material when there is one.</summary>
    public static void ShowCleanReveal(Node? layer, MeshRenderer? renderer, Material? material)
    {
        if (layer is not null)
        {
            layer.SetActive(true);
            layer.LocalScale = Vector3.One;
            layer.LocalPosition = Vector3.Zero;
        }
        if (renderer is not null)
        {
            renderer.Enabled = true;
            if (material is not null) renderer.SharedMaterial = material;
        }
    }

    /// <summary>A run-time material on the shape-fill shader, or null where the shader cannot be found.</summary>
    public static Material? CreateFillMaterial()
    {
        CleaningShaders.EnsureRegistered();
        var shader = Shader.Find(MudCleanSurface.FillShaderName) ?? Shader.Find(MudCleanSurface.FillShaderFallbackName);
        return shader is not null ? new Material(shader) { Name = "MudCleanFillShape_Runtime" } : null;
    }
}
