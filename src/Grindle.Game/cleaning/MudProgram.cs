using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The mud layer's drawing program (GLSL 330, GL space): it stands "_MudHeight" above its mesh where the
/// clean mask ("_CleanMask") reads 0 and sinks to nothing where it is clean, lit like the ground, with a
/// darker rim ("_RimColor") along the cut.
/// </summary>
public static class MudProgram
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel;
        uniform sampler2D texture0; uniform float uMudHeight;
        out vec3 fragPos; out vec2 fragUV; out float fragLift;
        void main() {
            float clean = texture(texture0, vertexTexCoord).r;
            float lift = uMudHeight * (1.0 - smoothstep(0.0, 0.6, clean));
            vec3 p = vertexPosition + vec3(0.0, lift, 0.0);
            fragPos = (matModel * vec4(p, 1.0)).xyz;
            fragUV = vertexTexCoord;
            fragLift = lift;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos; in vec2 fragUV; in float fragLift;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec4 uRimColor; uniform float uMudHeight;
        uniform vec3 uSunDir; uniform vec3 uSunColor; uniform vec3 uAmbient;
        uniform vec3 uEye; uniform vec3 uFogColor; uniform vec2 uFade;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        void main() {
            float clean = texture(texture0, fragUV).r;
            if (clean > 0.5) discard;
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            if (dot(n, uEye - fragPos) < 0.0) n = -n;
            float grain = noise(fragPos.xz * 3.0) * 0.6 + noise(fragPos.xz * 11.0) * 0.4;
            vec3 base = colDiffuse.rgb * (0.8 + 0.4 * grain);
            // A darker lip where the mud meets cleaned ground, so the cut reads as an edge of a layer.
            float rim = smoothstep(0.05, 0.5, clean);
            base = mix(base, uRimColor.rgb, rim);
            float sun = max(dot(n, -uSunDir), 0.0);
            vec3 c = base * (uAmbient + uSunColor * sun);
            float f = smoothstep(uFade.x, uFade.y, length(fragPos - uEye));
            finalColor = vec4(mix(c, uFogColor, f), 1.0);
        }
        """;

    public static readonly ProgramSource Source = new("mud", Vertex, Fragment)
    {
        SceneLighting = true,
        TextureProperty = "_CleanMask",
        Uniforms = new[]
        {
            new ProgramUniform("uMudHeight", "_MudHeight", new Vector4(0.28f), IsFloat: true),
            new ProgramUniform("uRimColor", "_RimColor", new Vector4(0.15f, 0.1f, 0.06f, 1f)),
        },
    };
}
