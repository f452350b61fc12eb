namespace Grindle.Engine.Rendering;

/// <summary>
/// A drawing program a game brings along with its shader (<see cref="Shader(string, ProgramSource, int)"/>):
/// GLSL 330 sources and how the backend feeds them. The desktop backend compiles each program name once:
/// every program made so far while a scene loads (<see cref="CopyMade"/>), a later one the first time
/// something is drawn with it. Every program gets the vertex inputs and matrices raylib
/// provides (<c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>,
/// <c>vertexTangent</c>, <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>), the material's "_Color" as
/// <c>colDiffuse</c> and <see cref="TextureProperty"/> as <c>texture0</c>.
/// </summary>
public sealed class ProgramSource
{
    private static readonly List<ProgramSource> Made = new();

    public ProgramSource(string name, string? vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        lock (Made) Made.Add(this);
    }

    /// <summary>
    /// Adds every program made so far to <paramref name="into"/>: the backend compiles them while a scene
    /// loads, so the first outline or effect drawn in play does not stop to compile its program.
    /// </summary>
    public static void CopyMade(List<ProgramSource> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (Made) into.AddRange(Made);
    }

    public string Name { get; }

    /// <summary>The vertex stage; null uses the backend's lit vertex stage (outputs fragPos, fragNormal, fragColor, fragUV).</summary>
    public string? VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Receives the scene's sun, ambient, eye and fade (<c>uSunDir</c>, <c>uSunColor</c>, <c>uAmbient</c>, <c>uGroundAmbient</c>, <c>uEye</c>, <c>uFogColor</c>, <c>uFade</c>).</summary>
    public bool SceneLighting { get; init; }

    /// <summary>Receives the render size in pixels as <c>uScreen</c>.</summary>
    public bool ScreenSize { get; init; }

    public ProgramStencil Stencil { get; init; }

    /// <summary>The texture property bound as <c>texture0</c> (white when unset).</summary>
    public string? TextureProperty { get; init; }

    /// <summary>A second texture property, bound as <c>texture1</c> (white when unset).</summary>
    public string? SecondTextureProperty { get; init; }

    /// <summary>A property that, while zero or less, leaves the draw out (e.g. an outline's width).</summary>
    public string? SkipWhenNotPositive { get; init; }

    public IReadOnlyList<ProgramUniform> Uniforms { get; init; } = Array.Empty<ProgramUniform>();
}
