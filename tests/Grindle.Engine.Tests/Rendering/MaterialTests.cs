/*
 * Checks how materials take defaults from the shader they are built on, hold their own values, and
 * are found by name or path. A copy shares the shader object with its source, but values set on
 * one must not reach the other. Tests that register shaders or resources do so inside an engine
 * fixture, because a registration belongs to one engine.
 */
using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Tests.Rendering;

public class MaterialTests
{
    // Shaders of the kinds a game declares: a surface with a height, a shell with a width and a depth test.
    private static readonly Shader Surface = new Shader("Test/Surface", ShaderProgram.Lit)
        .WithTexture("_CleanMask").WithFloat("_MudHeight", 0.28f);

    /// <summary>
    /// The numbers are defaults, which a new material reads until it sets its own value.
    /// </summary>
    private static readonly Shader Shell = new Shader("Test/Shell", ShaderProgram.Unlit, RenderQueues.Transparent + 110)
        .WithColor("_OutlineColor", Color.White).WithFloat("_OutlineWidth", 2f).WithInt("_ZTest", 8);

    [Fact]
    public void A_copy_keeps_values_and_then_goes_its_own_way()
    {
        var a = new Material(Surface);
        a.SetFloat("_MudHeight", 0.5f);
        a.EnableKeyword("_ALPHABLEND_ON");
        a.RenderQueue = 3000;
        var b = new Material(a);

        // The copy is changed after the split, so a value still shared with the source would show
        // up in the checks on a.
        b.SetFloat("_MudHeight", 0.1f);
        b.DisableKeyword("_ALPHABLEND_ON");
        b.RenderQueue = 2000;

        Assert.Equal(0.5f, a.GetFloat("_MudHeight"));
        Assert.True(a.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(3000, a.RenderQueue);
        // Read by id here though it was set by name; both must reach the same value.
        Assert.Equal(0.1f, b.GetFloat(Shader.PropertyToID("_MudHeight")));
        Assert.Same(a.Shader, b.Shader);
    }

    [Fact]
    public void Declared_properties_exist_with_defaults_and_unknown_ones_do_not()
    {
        var fill = new Material(Shell);
        Assert.True(fill.HasProperty("_OutlineWidth"));
        Assert.True(fill.HasProperty("_ZTest"));
        Assert.Equal(8, fill.GetInt("_ZTest"));
        Assert.False(fill.HasProperty("_Mode"));

        fill.SetColor("_OutlineColor", new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 1), fill.GetColor("_OutlineColor"));
    }

    [Fact]
    public void Shader_lookup_answers_null_for_unknown_names_and_ids_are_stable()
    {
        Assert.Null(Shader.Find("Grindlers/NoSuchShader"));
        Assert.NotNull(Shader.Find(ShaderNames.TestStamp));
        // The block ends the engine before the lookup below it, which must then find the name
        // gone.
        using (var f = new EngineFixture())
        {
            Shader.Register(new Shader("Test/Registered", ShaderProgram.Pass).WithFloat("_FillUV", 0f));
            Assert.True(Shader.Find("Test/Registered")!.Declares("_FillUV"));
        }
        // Registered with that engine only: another engine (or none) does not know it.
        Assert.Null(Shader.Find("Test/Registered"));
        Assert.Equal(Shader.PropertyToID("_BrushUV"), Shader.PropertyToID("_BrushUV"));
        Assert.NotEqual(Shader.PropertyToID("_BrushUV"), Shader.PropertyToID("_FillUV"));
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_and_the_shared_one_stays_untouched()
    {
        using var f = new EngineFixture();
        var shared = new Material(Shader.Find(ShaderNames.Lit)!) { Name = "Rock" };
        var node = new Grindle.Engine.Core.Node("rock");
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;

        // The first read gives the renderer its own copy. A later read has to return that copy and
        // not make another, or the colour set here would be lost.
        var own = r.Material!;
        own.Color = new Color(1, 0, 0, 0.5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal("Rock (Instance)", own.Name);
    }

    [Fact]
    public void Resources_give_registered_materials_by_path_once()
    {
        using var f = new EngineFixture();
        var registry = ResourceRegistry.For(f.Context);
        // Registered as a factory, which loading turns into a material; loading the path again has
        // to give the same object.
        registry.Register("Materials/OutlineMask", () => new Material(Shader.Find(ShaderNames.Unlit)!) { Name = "OutlineMask" });
        registry.Register("Materials/OutlineFill", () => new Material(Shell) { Name = "OutlineFill" });
        var mask = Resources.Load<Material>("Materials/OutlineMask");
        var fill = Resources.Load<Material>("Materials/OutlineFill");
        Assert.Equal(ShaderNames.Unlit, mask!.ShaderName);
        Assert.True(fill!.HasProperty("_OutlineWidth"));
        Assert.Same(mask, Resources.Load<Material>("Materials/OutlineMask"));
        Assert.Null(Resources.Load<Material>("Materials/Nothing"));
        // The path is known but holds a material, so asking for a mesh gives null instead of a
        // failed cast.
        Assert.Null(Resources.Load<Mesh>("Materials/OutlineMask"));
        Assert.Equal(Vector4.Zero, new Material(Shader.Find(ShaderNames.Lit)!).GetVector("_Unset"));
    }
}
