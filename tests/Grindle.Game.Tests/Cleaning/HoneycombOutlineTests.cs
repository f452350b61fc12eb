using System.Numerics;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>Neighbouring hexagons share an edge: the outline draws it once, in the colour that matters most.</summary>
public class HoneycombOutlineTests
{
    /// <summary>Middle (in the surface's plane) and visibility of every hexagon side quad of the outline mesh.</summary>
    private static List<(int Island, Vector2 Mid, bool Shown)> Sides(ShapeRig rig)
    {
        var mesh = rig.Shapes.OutlineMesh!;
        var v = mesh.VertexSpan;
        var c = mesh.ColorSpan;
        var sides = new List<(int, Vector2, bool)>();
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            var mid = (v[q] + v[q + 1] + v[q + 2] + v[q + 3]) / 4f;
            sides.Add((q / 24, new Vector2(mid.X, mid.Z), c[q].A > 0.01f));
        }
        return sides;
    }

    [Theory]
    [InlineData(-1)]   // nothing active: every shared edge once
    [InlineData(0)]    // island 0 active: its whole outline shows, in the active colour
    [InlineData(3)]
    public void A_shared_edge_is_drawn_by_one_island_only_and_the_active_island_shows_all_its_sides(int active)
    {
        ShapeRig? built = null;
        using var f = new GameFixture(scene => built = ShapeRig.Build(scene, null, 8f, null));
        f.Frames(1);
        var rig = built!;
        if (active >= 0) rig.Surface.PaintWorldPoint(rig.Centre(active), 0.3f, 1f, 0.4f);
        if (active >= 0) Assert.Equal(active, rig.Shapes.ActiveIndex);

        var sides = Sides(rig);
        int shared = 0;
        for (int a = 0; a < sides.Count; a++)
            for (int b = a + 1; b < sides.Count; b++)
            {
                if (sides[a].Island == sides[b].Island || Vector2.Distance(sides[a].Mid, sides[b].Mid) > 0.5f) continue;
                shared++;
                Assert.True(sides[a].Shown ^ sides[b].Shown, $"islands {sides[a].Island} and {sides[b].Island}: {(sides[a].Shown ? "both" : "neither")} drawn");
            }
        Assert.True(shared >= 6, $"{shared} shared edges in a six-island honeycomb");
        // Sides on the honeycomb's rim have no twin and always show.
        foreach (var s in sides)
        {
            bool twin = sides.Exists(o => o.Island != s.Island && Vector2.Distance(o.Mid, s.Mid) <= 0.5f);
            if (!twin || s.Island == active) Assert.True(s.Shown, $"island {s.Island} side at {s.Mid} hidden");
        }
    }
}
