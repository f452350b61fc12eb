using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The mud layer's drawing program (GLSL 330, GL space): a thin layer standing "_MudHeight" above its mesh,
/// cut away per pixel where the clean mask ("_CleanMask", bilinear) reads clean, so the cut edge follows
/// the mask smoothly rather than the mesh's vertices. Wet (dark, glossy) and dry (light) patches, a
/// generated detail texture ("_DetailTex", "_DetailScale" repeats per metre; none while zero) and a darker lip
/// ("_RimColor") along the cut; lit like the ground.
/// </summary>
public static class MudProgram
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform float uMudHeight;
        out vec3 fragPos; out vec2 fragUV;
        void main() {
            vec3 p = vertexPosition + vec3(0.0, uMudHeight, 0.0);
            fragPos = (matModel * vec4(p, 1.0)).xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos; in vec2 fragUV;
        uniform sampler2D texture0; uniform sampler2D texture1;
        uniform vec4 colDiffuse; uniform vec4 uRimColor; uniform float uDetailScale;
        uniform vec3 uSunDir; uniform vec3 uSunColor; uniform vec3 uAmbient; uniform vec3 uGroundAmbient;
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
            vec3 toEye = uEye - fragPos;
            float dist = length(toEye);
            float wet = smoothstep(0.42, 0.68, noise(fragPos.xz * 0.16) * 0.75 + noise(fragPos.xz * 0.7) * 0.25);
            vec3 detail = vec3(1.0);
            if (uDetailScale > 0.0) detail = mix(texture(texture1, fragPos.xz * uDetailScale).rgb * 2.0, vec3(1.0), smoothstep(16.0, 45.0, dist));
            vec3 base = colDiffuse.rgb * detail * mix(1.12, 0.7, wet);
            // A darker lip where the mud meets cleaned ground, so the cut reads as the edge of a layer.
            base = mix(base, uRimColor.rgb, smoothstep(0.12, 0.5, clean) * 0.85);
            float sun = max(dot(n, -uSunDir), 0.0);
            vec3 h = normalize(-uSunDir + toEye / max(dist, 0.001));
            float gloss = pow(max(dot(n, h), 0.0), 48.0) * wet * 0.3;
            vec3 ambient = mix(uGroundAmbient, uAmbient, n.y * 0.5 + 0.5);
            vec3 c = base * (ambient + uSunColor * sun) + uSunColor * gloss;
            float f = smoothstep(uFade.x, uFade.y, dist);
            finalColor = vec4(mix(c, uFogColor, f * f * (3.0 - 2.0 * f)), 1.0);
        }
        """;

    public static readonly ProgramSource Source = new("mud", Vertex, Fragment)
    {
        SceneLighting = true,
        TextureProperty = "_CleanMask",
        SecondTextureProperty = "_DetailTex",
        Uniforms = new[]
        {
            new ProgramUniform("uMudHeight", "_MudHeight", new Vector4(0.28f), IsFloat: true),
            new ProgramUniform("uRimColor", "_RimColor", new Vector4(0.15f, 0.1f, 0.06f, 1f)),
            new ProgramUniform("uDetailScale", "_DetailScale", Vector4.Zero, IsFloat: true),
        },
    };
}
