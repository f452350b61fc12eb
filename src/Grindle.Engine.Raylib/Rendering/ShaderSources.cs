namespace Grindle.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the renderer's programs (GL coordinates: the engine's Z is already mirrored).</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragPos; out vec3 fragNormal; out vec4 fragColor; out vec2 fragUV;
        void main() {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun plus a hemispheric ambient (sky above, ground bounce below), an optional world-planar detail
    // texture (texture1: a fine layer that fades out with distance over a coarse one that breaks the
    // tiling) with slope darkening, then a fade into the sky colour so the world's edge dissolves into space.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos; in vec3 fragNormal; in vec4 fragColor; in vec2 fragUV;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse; uniform vec4 uEmission; uniform vec3 uDetail;
        uniform vec3 uSunDir; uniform vec3 uSunColor; uniform vec3 uAmbient; uniform vec3 uGroundAmbient;
        uniform vec3 uEye; uniform vec3 uFogColor; uniform vec2 uFade;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float dist = length(fragPos - uEye);
            vec4 base = colDiffuse * fragColor;
            if (uDetail.y > 0.0) {
                vec3 fine = texture(texture1, fragPos.xz * uDetail.x).rgb * 2.0;
                vec3 coarse = texture(texture1, fragPos.xz * uDetail.x * 0.093 + vec2(0.37, 0.61)).rgb * 2.0;
                vec3 d = mix(fine, vec3(1.0), smoothstep(18.0, 45.0, dist)) * mix(coarse, vec3(1.0), 0.35);
                base.rgb *= mix(vec3(1.0), d, uDetail.y);
                base.rgb *= mix(1.0, 0.62 + 0.38 * smoothstep(0.6, 0.97, n.y), uDetail.z);
            }
            float sun = max(dot(n, -uSunDir), 0.0);
            vec3 ambient = mix(uGroundAmbient, uAmbient, n.y * 0.5 + 0.5);
            vec3 c = base.rgb * (ambient + uSunColor * sun) + uEmission.rgb;
            float f = smoothstep(uFade.x, uFade.y, dist);
            finalColor = vec4(mix(c, uFogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPos; in vec3 fragNormal; in vec4 fragColor; in vec2 fragUV;
        uniform vec4 colDiffuse; uniform vec4 uEmission;
        out vec4 finalColor;
        void main() {
            vec4 c = colDiffuse * fragColor;
            finalColor = vec4(c.rgb + uEmission.rgb * 0.25, c.a);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform float uSoftness;
        out vec4 finalColor;
        void main() {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float a = 1.0 - smoothstep(1.0 - uSoftness * 0.9, 1.0, r);
            if (a <= 0.001) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // A full-screen quad given in clip space, pinned to the far plane: drawn after the opaque world with
    // a less-or-equal depth test, only the pixels nothing covers run the sky's fragment program.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    // The sky is drawn per pixel from the view ray: a gradient, hashed stars and a banded planet lit by the sun.
    public const string SkyFragment = """
        #version 330
        uniform vec2 uScreen; uniform vec3 uRight; uniform vec3 uUp; uniform vec3 uForward; uniform vec2 uTan;
        uniform vec3 uHorizon; uniform vec3 uZenith; uniform vec3 uSunDir; uniform float uStars;
        uniform vec3 uPlanetDir; uniform float uPlanetCos; uniform vec3 uPlanetColor;
        out vec4 finalColor;
        float hash3(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        void main() {
            vec2 ndc = vec2(gl_FragCoord.x / uScreen.x * 2.0 - 1.0, gl_FragCoord.y / uScreen.y * 2.0 - 1.0);
            vec3 dir = normalize(uForward + uRight * ndc.x * uTan.x + uUp * ndc.y * uTan.y);
            vec3 c = mix(uHorizon, uZenith, smoothstep(-0.1, 0.6, dir.y));
            if (uStars > 0.5) {
                vec3 cell = floor(dir * 180.0);
                float h = hash3(cell);
                if (h > 0.985) {
                    vec3 centre = (cell + 0.5 + (vec3(hash3(cell + 1.3), hash3(cell + 2.7), hash3(cell + 4.1)) - 0.5) * 0.6) / 180.0;
                    float d = length(dir - normalize(centre) * length(dir)) * 180.0;
                    float star = smoothstep(0.35, 0.0, d) * (0.4 + 0.6 * hash3(cell + 9.1));
                    c += vec3(star) * mix(vec3(1.0, 0.85, 0.7), vec3(0.75, 0.85, 1.0), hash3(cell + 5.5));
                }
            }
            float pc = dot(dir, uPlanetDir);
            if (uPlanetCos < 0.9999 && pc > uPlanetCos) {
                // Point on the planet's disc as a unit sphere normal, for sun shading and latitude bands.
                float r = sqrt(max(0.0, 1.0 - pc * pc)) / sqrt(1.0 - uPlanetCos * uPlanetCos);
                vec3 side = normalize(dir - uPlanetDir * pc);
                vec3 n = normalize(-uPlanetDir * sqrt(max(0.0, 1.0 - r * r)) + side * r);
                float lat = n.y;
                float bands = 0.85 + 0.15 * sin(lat * 18.0) + 0.05 * sin(lat * 53.0);
                float lit = max(dot(n, -uSunDir), 0.0) * 0.95 + 0.05;
                float edge = smoothstep(1.0, 0.97, r);
                c = mix(c, uPlanetColor * bands * lit, edge);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
