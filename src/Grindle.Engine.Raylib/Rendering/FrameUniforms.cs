using System.Numerics;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>This frame's scene-wide uniforms (GL space), handed to every program that asks for them.</summary>
internal readonly record struct FrameUniforms(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 GroundAmbient, Vector3 Eye, Vector3 FogColor, Vector2 Fade, Vector2 Screen)
{
    public void ApplyLighting(GlProgram p)
    {
        p.Set("uSunDir", SunDir);
        p.Set("uSunColor", SunColor);
        p.Set("uAmbient", Ambient);
        p.Set("uGroundAmbient", GroundAmbient);
        p.Set("uEye", Eye);
        p.Set("uFogColor", FogColor);
        p.Set("uFade", Fade);
    }

    public void ApplyScreen(GlProgram p) => p.Set("uScreen", Screen);
}
