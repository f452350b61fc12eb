namespace Grindle.Engine.Rendering;

/// <summary>Which drawing program of the backend a shader stands for.</summary>
public enum ShaderProgram
{
    /// <summary>Sun + ambient lighting, distance fade into the sky; alpha-blended when the material is transparent.</summary>
    Lit,
    /// <summary>Vertex colour × "_Color", no lighting.</summary>
    Unlit,
    /// <summary>The mud layer: hidden where the clean mask reads 1, raised by "_MudHeight".</summary>
    Mud,
    /// <summary>Marks an object's pixels so the outline fill can draw around them.</summary>
    OutlineMask,
    /// <summary>A shell pushed out along the smoothed normals in texture-coordinate set 3.</summary>
    OutlineFill,
    /// <summary>Camera-facing particle quads.</summary>
    Particle,
    /// <summary>Not drawn: a full-target pass kernel on the CPU.</summary>
    Pass,
}
