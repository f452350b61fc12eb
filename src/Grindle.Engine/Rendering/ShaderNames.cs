namespace Grindle.Engine.Rendering;

/// <summary>
/// Names of the shaders the engine ships (what <see cref="Shader.Find"/> knows without registration). A game
/// declares its own with <see cref="Shader.Register"/> at start-up.
/// </summary>
public static class ShaderNames
{
    public const string Lit = "Grindle/Lit";
    public const string Unlit = "Grindle/Unlit";
    public const string UnlitColor = "Unlit/Color";
    public const string Sprite = "Sprites/Default";
    public const string Error = "Hidden/InternalErrorShader";
    public const string Line = "Grindle/Line";
    public const string ParticleAlpha = "Grindle/Particles/Alpha";
    public const string ParticleAdditive = "Grindle/Particles/Additive";

    /// <summary>A disc stamp used to exercise the pass mechanism (tests, the render test scene).</summary>
    public const string TestStamp = "Hidden/Grindle/TestStamp";
}
