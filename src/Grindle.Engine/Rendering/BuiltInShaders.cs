/*
 * Builds the engine's stock shaders, pairing each name with a program, an optional render queue
 * and default property values. Create is an iterator, so each shader is constructed only when the
 * caller's enumeration reaches it, and enumerating again constructs new instances. Several entries
 * share one program and differ only in queue or defaults, so a change to a program reaches all of
 * them.
 */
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
        // Declares both _Emission and _EmissionColor, so a material setting either name finds a
        // property here.
        yield return new Shader(ShaderNames.Unlit, ShaderProgram.Unlit)
            .WithColor("_Color", Color.White).WithColor("_Emission", Color.Black).WithColor("_EmissionColor", Color.Black);
        yield return new Shader(ShaderNames.UnlitColor, ShaderProgram.Unlit).WithColor("_Color", Color.White);
        yield return new Shader(ShaderNames.Sprite, ShaderProgram.Unlit, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithTexture("_MainTex");
        yield return new Shader(ShaderNames.Error, ShaderProgram.Unlit).WithColor("_Color", new Color(1f, 0f, 1f, 1f));
        yield return new Shader(ShaderNames.Line, ShaderProgram.Unlit, RenderQueues.Transparent).WithColor("_Color", Color.White);
        yield return new Shader(ShaderNames.ParticleAlpha, ShaderProgram.Particle, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithFloat("_Additive", 0f).WithFloat("_Softness", 1f);
        // Runs the same program as the alpha variant above; only the _Additive default, 1 instead
        // of 0, separates them.
        yield return new Shader(ShaderNames.ParticleAdditive, ShaderProgram.Particle, RenderQueues.Transparent)
            .WithColor("_Color", Color.White).WithFloat("_Additive", 1f).WithFloat("_Softness", 1f);

        // Takes a kernel object where the other entries pass a ShaderProgram value.
        yield return new Shader(ShaderNames.TestStamp, new TestStampKernel())
            .WithVector("_StampUV", new Vector4(0.5f, 0.5f, 0f, 0f)).WithFloat("_StampRadius", 0.1f).WithFloat("_StampValue", 1f);
    }
}
