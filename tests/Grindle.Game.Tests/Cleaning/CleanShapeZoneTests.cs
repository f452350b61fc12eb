/*
 * Covers the single clean zones: regular polygons placed on a mud surface that count their painted
 * cells and complete at a threshold. The first tests check the geometry, the fallback radius and
 * the threshold clamp without painting. The others build a surface, add zones through Zone, run a
 * frame so that the zones get ready, and then paint through the surface. The last two show when a
 * zone stays idle: on a surface that has islands, and with no surface at all.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

public class CleanShapeZoneTests
{
    /// <summary>
    /// The node is a child of the surface, and kind and radius are set after AddComponent, so they
    /// only take effect if the zone reads them later, when the first frame runs.
    /// </summary>
    private static CleanShapeZone Zone(Scene scene, MudCleanSurface surface, Vector3 at, CleanShapeZone.ShapeKind kind, float radius, string name = "Zone")
    {
        var node = scene.CreateNode(name, surface.Node);
        node.Position = at;
        var zone = node.AddComponent<CleanShapeZone>();
        zone.kind = kind;
        zone.worldRadius = radius;
        return zone;
    }

    /// <summary>Paints a 0.28 m raster over the zone's bounding square until it completes; returns the paints made.</summary>
    private static int PaintUntilComplete(MudCleanSurface s, CleanShapeZone z)
    {
        int paints = 0;
        float R = z.WorldRadius;
        var c = z.WorldCenter;
        for (float dz = -R; dz <= R; dz += 0.28f)
            for (float dx = -R; dx <= R; dx += 0.28f)
            {
                // Tested before each dab, so painting ends with the dab that completes the zone.
                // If the raster runs out first the method returns without failing, so callers must
                // assert IsCompleted themselves.
                if (z.IsCompleted) return paints;
                s.PaintWorldPoint(new Vector3(c.X + dx, 0f, c.Z + dz), 0.3f, 1f, 0.4f);
                paints++;
            }
        return paints;
    }

    /// <summary>
    /// With radius 1 an unturned square spans −1 to 1 on both axes, so (0.7, 0.7) is inside. The
    /// point (0.75, 0.75) is 1.06 from the centre; turned by 45°, the square has the middle of an
    /// edge in that direction at distance 1, so it falls outside. With 64 sides the shape is nearly
    /// a circle: 0.69√2 = 0.976 is in and 0.72√2 = 1.018 is out.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0f, 4, 0f, true)]
    [InlineData(1.01f, 0f, 4, 0f, false)]
    [InlineData(0.7f, 0.7f, 4, 0f, true)]      // the square's corner reaches √2
    [InlineData(0.75f, 0.75f, 4, 0.785398f, false)] // turned 45°, the corner direction meets an edge at 1
    [InlineData(0.69f, 0.69f, 64, 0f, true)]   // a circle: plain distance
    [InlineData(0.72f, 0.72f, 64, 0f, false)]
    [InlineData(0f, 0f, 6, 0f, true)]
    public void The_polygon_test_measures_radius_to_the_middle_of_an_edge(float x, float z, int sides, float rot, bool inside) =>
        Assert.Equal(inside, CleanShapeZone.PointInsideRegularPolygon(x, z, 1f, sides, rot));

    [Fact]
    public void Zero_radius_holds_nothing() => Assert.False(CleanShapeZone.PointInsideRegularPolygon(0f, 0f, 0f, 6, 0f));

    /// <summary>
    /// None of these zones sets worldRadius. A has a 5 × 3 m outline and gets 2.3 m, a little under
    /// half its longer side. B has no outline, so half its scale of 3 gives 1.5. C would get 0.05
    /// the same way and is raised to the minimum of 0.25.
    /// </summary>
    [Fact]
    public void Without_a_radius_the_outline_bounds_or_the_scale_give_it()
    {
        using var f = new GameFixture(scene =>
        {
            var withOutline = scene.CreateNode("A");
            var outline = scene.CreateNode("Outline", withOutline);
            outline.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(5f, 0.1f, 3f), Color.White);
            outline.AddComponent<MeshRenderer>();
            withOutline.AddComponent<CleanShapeZone>();
            var scaled = scene.CreateNode("B");
            scaled.LocalScale = new Vector3(3f, 1f, 1f);
            scaled.AddComponent<CleanShapeZone>();
            var tiny = scene.CreateNode("C");
            tiny.LocalScale = new Vector3(0.1f, 1f, 0.1f);
            tiny.AddComponent<CleanShapeZone>();
        });
        Assert.Equal(2.3f, f.Scene.FindByName("A")!.GetComponent<CleanShapeZone>()!.WorldRadius, 3);
        Assert.Equal(1.5f, f.Scene.FindByName("B")!.GetComponent<CleanShapeZone>()!.WorldRadius, 3);
        Assert.Equal(0.25f, f.Scene.FindByName("C")!.GetComponent<CleanShapeZone>()!.WorldRadius, 3);
    }

    /// <summary>
    /// The threshold is kept between 0.5 and 0.95. An upper limit below 1 means that a few missed
    /// cells can't keep a zone from completing.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0.95f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    public void A_generated_zone_clamps_its_threshold(float asked, float kept)
    {
        var zone = new CleanShapeZone();
        zone.SetupGenerated(null!, CleanShapeZone.ShapeKind.Square, 2f, false, null, 0.3f, 0.1f, asked);
        Assert.Equal(kept, zone.completeThreshold);
        Assert.Equal(0.3f, zone.guideLineWidth);
    }

    [Fact]
    public void A_zone_completes_at_its_threshold_carves_credits_and_announces_once()
    {
        MudCleanSurface? s = null;
        CleanShapeZone? z = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene, new Vector2(12f, 12f));
            z = Zone(scene, s, new Vector3(1f, 0f, 1f), CleanShapeZone.ShapeKind.Circle, 1.5f);
            z.buildYellowGuideLine = true;
        });
        f.Frames(1);
        var done = new List<CleanShapeZone>();
        var bonus = new List<float>();
        // Subscribed after the first frame and before any paint, so each announcement lands in the
        // lists and a repeated one would show as a second entry.
        z!.OnCompleted += done.Add;
        s!.OnBonusCleanArea += bonus.Add;
        Assert.True(z.IsReady);
        Assert.True(z.IsListening);
        Assert.Equal(64, z.guideLine!.PositionCount);
        Assert.InRange(z.TotalCells, 85, 95); // π × 1.5² / 0.0784 ≈ 90

        PaintUntilComplete(s, z);
        Assert.True(z.IsCompleted);
        Assert.Equal(new[] { z }, done);
        Assert.Single(bonus);
        // The raster stops as soon as the zone completes, but the ratio reads a full 1, because
        // completion takes in the cells not yet painted.
        Assert.Equal(1f, z.CleanRatio);
        Assert.True(s.WorldToMaskUV(new Vector3(1f, 0f, 1f), out var uv));
        Assert.Equal(1f, s.Mask!.Sample(uv.X, uv.Y), 2);
        Assert.Equal(0.85f * 0.22f, z.guideLine.WidthMultiplier, 4);
        Assert.Equal(z.completeColor, z.guideLine.StartColor);

        // Painting a finished zone again must not announce it a second time.
        s.PaintWorldPoint(new Vector3(1f, 0f, 1f), 0.3f, 1f, 0.4f);
        Assert.Single(done);
    }

    [Fact]
    public void A_point_outside_the_polygon_adds_nothing_even_when_its_disc_overlaps()
    {
        MudCleanSurface? s = null;
        CleanShapeZone? z = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene, new Vector2(12f, 12f));
            z = Zone(scene, s, Vector3.Zero, CleanShapeZone.ShapeKind.Square, 1f);
        });
        f.Frames(1);
        // The square ends at x = 1, so the brush centre is 0.1 m outside while its 1 m disc
        // reaches in as far as x = 0.1. Only the centre is tested against the polygon; the dab at
        // 0.9 below therefore counts.
        s!.PaintWorldPoint(new Vector3(1.1f, 0f, 0f), 1f, 1f, 0.4f);
        Assert.Equal(0f, z!.CleanRatio);
        s.PaintWorldPoint(new Vector3(0.9f, 0f, 0f), 0.3f, 1f, 0.4f);
        Assert.True(z.CleanRatio > 0f);
    }

    [Fact]
    public void A_zone_at_the_surface_edge_counts_only_cells_on_the_surface_and_can_complete()
    {
        MudCleanSurface? s = null;
        CleanShapeZone? z = null, whole = null;
        using var f = new GameFixture(scene =>
        {
            s = MudSurfaceBuilder.Build(scene, new Vector2(12f, 12f));
            // A 12 m surface ends at x = 6, so this zone is centred on the edge and half of it
            // hangs over. Its total should be near half that of the whole zone, and the 40 to 60%
            // range allows for how the cells fall on the border.
            z = Zone(scene, s, new Vector3(6f, 0f, 0f), CleanShapeZone.ShapeKind.Square, 1f, "Edge");
            whole = Zone(scene, s, new Vector3(-3f, 0f, 0f), CleanShapeZone.ShapeKind.Square, 1f, "Whole");
        });
        f.Frames(1);
        Assert.InRange(z!.TotalCells, whole!.TotalCells * 4 / 10, whole.TotalCells * 6 / 10);
        PaintUntilComplete(s!, z);
        Assert.True(z.IsCompleted);
    }

    /// <summary>
    /// Islands take over the cleaning goals of a surface, so a zone there gains nothing from paint
    /// on its own centre. The second zone, named "Shape 3" and carrying a mesh, is disabled
    /// together with its renderer, so that it does not show among the islands.
    /// </summary>
    [Fact]
    public void A_zone_on_a_surface_with_islands_never_listens_and_a_legacy_shape_is_hidden()
    {
        ShapeRig? rig = null;
        CleanShapeZone? z = null, legacy = null;
        using var f = new GameFixture(scene =>
        {
            rig = ShapeRig.Build(scene);
            z = Zone(scene, rig.Surface, new Vector3(-12f, 0f, -12f), CleanShapeZone.ShapeKind.Hexagon, 2f);
            legacy = Zone(scene, rig.Surface, new Vector3(4f, 0f, -12f), CleanShapeZone.ShapeKind.Hexagon, 2f, "Shape 3");
            legacy.Node.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(Vector3.One, Color.White);
            legacy.Node.AddComponent<MeshRenderer>();
        });
        f.Frames(2);
        Assert.Equal(6, rig!.Shapes.ZoneCount);
        rig.Surface.PaintWorldPoint(new Vector3(-12f, 0f, -12f), 0.55f, 1f, 0.4f);
        Assert.False(z!.IsListening);
        Assert.Equal(0f, z.CleanRatio);
        Assert.False(legacy!.Enabled);
        Assert.False(legacy.Node.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// A missing surface gives a warning, and the zone reports that it is not ready instead of
    /// throwing on its first frame.
    /// </summary>
    [Fact]
    public void Without_a_surface_the_zone_warns_and_stays_idle()
    {
        CleanShapeZone? z = null;
        using var f = new GameFixture(scene => z = scene.CreateNode("Lonely").AddComponent<CleanShapeZone>());
        f.Frames(1);
        Assert.False(z!.IsReady);
        Assert.Contains("CleanShapeZone: MudCleanSurface missing.", f.Messages(LogLevel.Warning));
    }
}
