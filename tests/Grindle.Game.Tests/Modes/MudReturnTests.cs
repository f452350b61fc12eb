using System.Numerics;
using Grindle.Cleaning;
using Grindle.Game.Tests.Cleaning;
using Grindle.Modes;

namespace Grindle.Game.Tests.Modes;

/// <summary>Mud that comes back: the free clean's regrowth and the meteor shower's strikes (the brush in reverse).</summary>
public class MudReturnTests
{
    private static (GameFixture F, ShapeRig Rig) Rig()
    {
        ShapeRig? rig = null;
        var f = new GameFixture(scene => rig = ShapeRig.Build(scene, shapeRadius: 8f));
        f.Frames(1);
        return (f, rig!);
    }

    private static float MaskAt(MudCleanSurface s, Vector3 p)
    {
        Assert.True(s.WorldToMaskUV(p, out var uv));
        return s.Mask!.Sample(uv.X, uv.Y);
    }

    /// <summary>Cleans a square of ground around a point with a row of stamps.</summary>
    private static float CleanSquare(MudCleanSurface s, Vector3 centre, float half)
    {
        float area = 0f;
        for (float z = -half; z <= half; z += 0.3f)
            for (float x = -half; x <= half; x += 0.3f)
                area += s.PaintWorldPoint(centre + new Vector3(x, 0f, z), 0.35f, 1f, 0.4f);
        return area;
    }

    [Fact]
    public void A_soiling_stamp_lays_mud_back_the_ground_pays_again_and_its_open_island_loses_those_cells()
    {
        var (f, rig) = Rig();
        using var fixture = f;
        var s = rig.Surface;
        int island = rig.Shapes.FindIslandIndex(0f, 0f);
        var at = rig.Centre(island);
        float first = CleanSquare(s, at, 1.5f);
        int cleaned = rig.Shapes.GetIsland(island).cleaned;
        Assert.True(MaskAt(s, at) > 0.9f);

        Assert.True(s.SoilWorldPoint(at, 1f));
        Assert.True(MaskAt(s, at) < 0.1f);
        Assert.True(rig.Shapes.GetIsland(island).cleaned < cleaned);
        // Cleaning the patch again earns sand again — the patch's share of the first clean, not more.
        float again = CleanSquare(s, at, 1.5f);
        Assert.InRange(again, 0.5f * MathF.PI * 0.64f, first);
        Assert.Equal(cleaned, rig.Shapes.GetIsland(island).cleaned);
    }

    [Fact]
    public void Regrowth_grows_only_on_clean_ground_beside_mud_and_never_on_a_completed_island()
    {
        var (f, rig) = Rig();
        using var fixture = f;
        var grow = rig.Surface.Node.AddComponent<MudRegrowth>();
        grow.mudSurface = rig.Surface;
        grow.radius = 0.7f;
        grow.intervalSeconds = 0f; // grown by hand below
        grow.tries = 400;

        // All mud: nothing to grow back on.
        Assert.False(grow.TryGrow());

        // One completed island is all the clean ground there is: it stays carved.
        rig.PaintUntilComplete(0);
        Assert.True(rig.Shapes.GetIsland(0).completed);
        for (int i = 0; i < 20; i++) Assert.False(grow.TryGrow());
        Assert.True(MaskAt(rig.Surface, rig.Centre(0)) > 0.9f);

        // A cleaned patch on an open island takes mud back, from its edge.
        int open = rig.Shapes.FindIslandIndex(0f, 0f) is var k && k != 0 ? k : 1;
        CleanSquare(rig.Surface, rig.Centre(open), 1.2f);
        int cleaned = rig.Shapes.GetIsland(open).cleaned;
        int grown = 0;
        for (int i = 0; i < 20; i++) grown += grow.TryGrow() ? 1 : 0;
        Assert.True(grown > 0);
        Assert.True(rig.Shapes.GetIsland(open).cleaned < cleaned);
        Assert.True(rig.Shapes.GetIsland(0).completed);
    }

    [Fact]
    public void A_meteor_on_a_completed_island_opens_it_and_cleaning_the_patch_completes_it_again()
    {
        var (f, rig) = Rig();
        using var fixture = f;
        var shower = rig.Surface.Node.AddComponent<MeteorShower>();
        shower.mudSurface = rig.Surface;
        shower.shapes = rig.Shapes;
        shower.radius = 1.6f;
        shower.intervalSeconds = 0f;

        // No clean ground: no target.
        Assert.False(shower.TryPickTarget(out _));

        rig.PaintUntilComplete(0);
        int completions = rig.Completed.Count;
        var at = rig.Centre(0) + new Vector3(1f, 0f, 0.5f);
        Assert.True(shower.TryPickTarget(out _));
        Assert.True(shower.Strike(at));
        Assert.False(rig.Shapes.GetIsland(0).completed);
        Assert.Equal(0, rig.Shapes.CompletedCount);
        Assert.True(MaskAt(rig.Surface, at) < 0.1f);
        // The rest of the island is still clean, and does not count: only the patch must be cleaned again.
        Assert.True(MaskAt(rig.Surface, rig.Centre(0) + new Vector3(-4f, 0f, 0f)) > 0.9f);
        rig.Surface.PaintWorldPoint(rig.Centre(0) + new Vector3(-4f, 0f, 0f), 0.35f, 1f, 0.4f);
        Assert.False(rig.Shapes.GetIsland(0).completed);

        CleanSquare(rig.Surface, at, 1.3f);
        Assert.True(rig.Shapes.GetIsland(0).completed);
        Assert.Equal(completions + 1, rig.Completed.Count);
        Assert.True(MaskAt(rig.Surface, at) > 0.9f);
    }
}
