/*
 * Checks that shaders and outline materials belong to the engine context they were registered in,
 * and that they arrive with the defaults, kernels and names the game expects. Each test opens a
 * GameFixture and registers into its context, then looks things up through Shader.Find or
 * Resources.Load. Those lookups take no context argument, so the result depends on which context
 * is current at the time.
 */
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Game.Tests.Content;

/// <summary>The game declares its own shaders and outline materials; the engine ships none of them.</summary>
public class GameShaderTests
{
    public static TheoryData<string, string, float> DeclaredFloats => new()
    {
        { CleaningShaders.MudName, "_MudHeight", 0.28f },
        { CleaningShaders.BrushName, "_BrushHardness", 0.4f },
        { CleaningShaders.FillShapeName, "_FillSides", 6f },
        { OutlineShaders.FillName, "_OutlineWidth", 2f },
    };

    [Theory]
    [MemberData(nameof(DeclaredFloats))]
    public void Game_shaders_are_found_by_name_with_their_defaults_in_the_engine_that_registered_them(string shader, string property, float value)
    {
        // This context never registers anything. It is made current only after the fixture's block
        // has ended, so a name found there would mean registrations are shared between engines.
        var other = new EngineContext(2);
        using (var f = new GameFixture())
        {
            CleaningShaders.EnsureRegistered(f.Context);
            OutlineShaders.EnsureRegistered(f.Context);
            var material = new Material(Shader.Find(shader)!);
            Assert.Equal(value, material.GetFloat(property));
        }
        using (other.MakeCurrent()) Assert.Null(Shader.Find(shader));
    }

    [Theory]
    [InlineData(CleaningShaders.BrushName)]
    [InlineData(CleaningShaders.FillShapeName)]
    public void Mask_passes_come_with_their_kernels(string shader)
    {
        using var f = new GameFixture();
        CleaningShaders.EnsureRegistered(f.Context);
        var found = Shader.Find(shader)!;
        Assert.Equal(ShaderProgram.Pass, found.Program);
        Assert.NotNull(found.Kernel);
    }

    [Fact]
    public void The_outline_materials_load_by_path_once_per_engine()
    {
        using var f = new GameFixture();
        var pair = OutlineMaterials.CreatePair("Test");
        Assert.NotNull(pair);
        var mask = Resources.Load<Material>(OutlineMaterials.MaskPath);
        var fill = Resources.Load<Material>(OutlineMaterials.FillPath);
        Assert.Equal(OutlineShaders.MaskName, mask!.ShaderName);
        Assert.Equal(8, fill!.GetInt("_ZTest"));
        Assert.Same(mask, Resources.Load<Material>(OutlineMaterials.MaskPath));
        // The pair must hold its own mask, not the one cached under the path; otherwise a property
        // set for one outline would change the material every later load returns.
        Assert.NotSame(mask, pair.Value.Mask);
    }
}
