using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// The outline's two drawing programs (GLSL 330, GL space): the mask marks the object's pixels in the
/// stencil; the fill draws a shell around it, outside the mark.
/// </summary>
public static class OutlinePrograms
{
    private const string MaskFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    // The shell moves each vertex outwards along its smoothed normal by a width in pixels, whatever the distance.
    private const string FillVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexTangent;
        uniform mat4 mvp; uniform float uWidth; uniform vec2 uScreen;
        void main() {
            vec3 n = vertexTangent.xyz;
            if (dot(n, n) < 1e-6) n = vertexNormal;
            vec4 c0 = mvp * vec4(vertexPosition, 1.0);
            vec4 c1 = mvp * vec4(vertexPosition + normalize(n) * 0.01, 1.0);
            vec2 d = c1.xy / c1.w - c0.xy / c0.w;
            float len = length(d);
            if (len > 1e-7) c0.xy += d / len * uWidth * 2.0 / uScreen * c0.w;
            gl_Position = c0;
        }
        """;

    private const string FillFragment = """
        #version 330
        uniform vec4 uOutlineColor;
        out vec4 finalColor;
        void main() { finalColor = uOutlineColor; }
        """;

    /// <summary>Uses the backend's lit vertex stage; writes nothing but the stencil.</summary>
    public static readonly ProgramSource Mask = new("outline mask", null, MaskFragment) { Stencil = ProgramStencil.Mark };

    public static readonly ProgramSource Fill = new("outline fill", FillVertex, FillFragment)
    {
        Stencil = ProgramStencil.OutsideMark,
        ScreenSize = true,
        SkipWhenNotPositive = "_OutlineWidth",
        Uniforms = new[]
        {
            new ProgramUniform("uWidth", "_OutlineWidth", Vector4.Zero, IsFloat: true),
            new ProgramUniform("uOutlineColor", "_OutlineColor", Vector4.One),
        },
    };
}
