namespace Grindle.Engine.Rendering;

/// <summary>Which drawing program of the backend a shader stands for.</summary>
public enum ShaderProgram
{
    /// <summary>Sun + ambient lighting, distance fade into the sky; alpha-blended when the material is transparent.</summary>
    Lit,
    /// <summary>Vertex colour × "_Color", no lighting.</summary>
    Unlit,
    /// <summary>Camera-facing particle quads.</summary>
    Particle,
    /// <summary>Not drawn: a full-target pass kernel on the CPU.</summary>
    Pass,
    /// <summary>A program the game brings (<see cref="Shader.Source"/>).</summary>
    Custom,
}
