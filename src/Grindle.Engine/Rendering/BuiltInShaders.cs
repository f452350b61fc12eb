using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>The shaders every build has, with the properties their programs read.</summary>
internal static class BuiltInShaders
{
    public static IEnumerable<Shader> Create()
    {
        yield return new Shader(ShaderNames.Lit, ShaderProgram.Lit)
            .WithColor("_Color", Color.White).WithTexture("_MainTex").WithColor("_EmissionColor", Color.Black)
            // Blend settings in the usual "fade" vocabulary, so code that switches a material to fading finds them.
            .WithFloat("_Mode", 0f).WithInt("_SrcBlend", 1).WithInt("_DstBlend", 0).WithInt("_ZWrite", 1);
        yield return new Shader(ShaderNames.Unlit, ShaderProgram.Unlit)
            .WithColor("_Color", Color.White).WithColor("_Emission", Color.Black).WithColor("_EmissionColor", Color.Black);
        yield return new Shader(ShaderNames.UnlitColor, ShaderProgram.Unlit).WithColor("_Color", Color.White);
        yield return new Shader(ShaderNames.Sprite, ShaderProgram.Unlit, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithTexture("_MainTex");
        yield return new Shader(ShaderNames.Error, ShaderProgram.Unlit).WithColor("_Color", new Color(1f, 0f, 1f, 1f));
        yield return new Shader(ShaderNames.Line, ShaderProgram.Unlit, RenderQueues.Transparent).WithColor("_Color", Color.White);
        yield return new Shader(ShaderNames.ParticleAlpha, ShaderProgram.Particle, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithFloat("_Additive", 0f).WithFloat("_Softness", 1f);
        yield return new Shader(ShaderNames.ParticleAdditive, ShaderProgram.Particle, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithFloat("_Additive", 1f).WithFloat("_Softness", 1f);

        yield return new Shader(ShaderNames.Mud, ShaderProgram.Mud)
            .WithTexture("_CleanMask").WithFloat("_MudHeight", 0.28f)
            .WithColor("_Color", new Color(0.36f, 0.25f, 0.16f, 1f)).WithColor("_RimColor", new Color(0.16f, 0.1f, 0.06f, 1f));
        yield return new Shader(ShaderNames.MudCleanBrush, ShaderProgram.Pass)
            .WithVector("_BrushUV", new Vector4(0.5f, 0.5f, 1f, 1f)).WithFloat("_BrushRadius", 0.05f)
            .WithFloat("_BrushStrength", 1f).WithFloat("_BrushHardness", 0.4f);
        yield return new Shader(ShaderNames.MudCleanFillShape, ShaderProgram.Pass)
            .WithVector("_FillUV", new Vector4(0.5f, 0.5f, 1f, 0f)).WithFloat("_FillRadius", 0.1f).WithFloat("_FillSides", 6f)
            .WithFloat("_FillRotation", 0f).WithFloat("_FillMode", 0f).WithFloat("_StrokeWidth", 0.01f).WithFloat("_FillStrength", 1f);
        yield return new Shader(ShaderNames.CleanShapeOutline, ShaderProgram.Unlit, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithColor("_Emission", Color.Black).WithColor("_EmissionColor", Color.Black)
            .WithColor("_BaseColor", Color.White);
        yield return new Shader(ShaderNames.OutlineMask, ShaderProgram.OutlineMask, RenderQueues.Transparent + 100)
            .WithInt("_ZTest", 8);
        yield return new Shader(ShaderNames.OutlineFill, ShaderProgram.OutlineFill, RenderQueues.Transparent + 110)
            .WithColor("_OutlineColor", Color.White).WithFloat("_OutlineWidth", 2f).WithInt("_ZTest", 8);
        yield return new Shader(ShaderNames.TestStamp, ShaderProgram.Pass)
            .WithVector("_StampUV", new Vector4(0.5f, 0.5f, 0f, 0f)).WithFloat("_StampRadius", 0.1f).WithFloat("_StampValue", 1f);
    }
}
