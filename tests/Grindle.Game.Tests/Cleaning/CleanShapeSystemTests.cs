/*
 * Runs the island system of a mud surface in a small simulated scene and checks packing, painting,
 * completion, payment, saving and the outline mesh. Most tests go through Start, which builds the
 * scene, lets the caller seed the store or swap parts, and only then runs the first frame, where
 * the islands are bound and saved progress is read. From there a test paints world points on the
 * surface and reads the result from the island records, the stored string, the log and the
 * outline's vertex colours. The static Prefs store belongs to the running fixture, so seeding must
 * come after the fixture is built and before that first frame.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.Storage;

namespace Grindle.Game.Tests.Cleaning;

public class CleanShapeSystemTests
{
    /// <summary>
    /// Keeps each call as its own list entry, so a test can check both the amount and that it was
    /// paid only once. It is a Component because it has to sit on a scene node before it can be
    /// assigned as the system's sand receiver.
    /// </summary>
    private sealed class SandSink : Component, ISandBonusReceiver
    {
        public readonly List<float> Areas = new();
        public readonly List<float> Kgs = new();
        public void AddCleanedArea(float areaM2) => Areas.Add(areaM2);
        public void AddSandKg(float kg) => Kgs.Add(kg);
    }

    /// <summary>
    /// The rig is assigned inside the fixture's scene callback, so it is set by the time
    /// beforeStart runs. Anything the system reads at start, such as stored progress or the baked
    /// outline, must be changed in beforeStart, because after the single frame it has already been
    /// used. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameFixture F, ShapeRig Rig) Start(Vector2? size = null, float shapeRadius = 8f, Action<CleanShapeSystem>? configure = null,
        Action<GameFixture>? beforeStart = null)
    {
        ShapeRig? rig = null;
        var f = new GameFixture(scene => rig = ShapeRig.Build(scene, size, shapeRadius, configure));
        beforeStart?.Invoke(f);
        f.Frames(1);
        return (f, rig!);
    }

    [Fact]
    public void The_default_forty_metre_surface_holds_six_islands_under_its_own_key()
    {
        var (f, rig) = Start();
        using var _ = f;
        var s = rig.Shapes;
        float r3 = MathF.Sqrt(3f);
        // With a pack radius of 8 m, centres lie 16 m apart in a row and rows lie 8√3 ≈ 13.86 m
        // apart, every second row shifted by 8 m. The first centre is one radius in from the
        // corner: −20 + 8 = −12. The last row sits at z ≈ 15.71, so its hexagons run past the edge
        // at +20.
        var expected = new[] { new Vector2(-12, -12), new(4, -12), new(-4, -12 + 8 * r3), new(12, -12 + 8 * r3), new(-12, -12 + 16 * r3), new(4, -12 + 16 * r3) };
        Assert.True(s.IsBuilt);
        Assert.Equal(6, s.ZoneCount);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(expected[i].X, s.GetIsland(i).centerLocal.X, 3);
            Assert.Equal(expected[i].Y, s.GetIsland(i).centerLocal.Y, 3);
            // The island's apothem is 99 % of the 8 m pack radius, which leaves a gap of 16 − 2 ×
            // 7.92 = 0.16 m between neighbours.
            Assert.Equal(7.92f, s.GetIsland(i).radius, 4);
            // About 2√3 (a / 0.35)² cells per island; the last row reaches past the far edge, whose cells are not counted.
            if (i < 4) Assert.InRange(s.GetIsland(i).total, 1700, 1850);
            else Assert.InRange(s.GetIsland(i).total, 1300, 1500);
        }
        Assert.Equal("Grindle_CleanShapes_MainMud_6_r80", s.PrefsKey);
        Assert.Equal(6 * CleanShapeSystem.VertsPerIsland, s.OutlineMesh!.VertexCount);
        // Each of the six sides is a quad of 4 vertices and 2 triangles, giving 24 vertices and 12
        // triangles per island.
        Assert.Equal(6 * 12, s.OutlineMesh.TriangleCount);
        Assert.Contains(f.Messages(LogLevel.Info), m => m == "CleanShapeSystem: bound hierarchy bake — 6 hexes, verts=144 (no runtime spawn).");
    }

    /// <summary>
    /// Ten times the radius is rounded to a whole number: 22.5 becomes 22 and 27.5 becomes 28.
    /// Changing this rounding would change the key and lose sight of progress stored under the old
    /// one.
    /// </summary>
    [Theory]
    [InlineData("MainMud", 6, 8f, "Grindle_CleanShapes_MainMud_6_r80")]
    [InlineData("Yard", 12, 2.25f, "Grindle_CleanShapes_Yard_12_r22")] // halves go to the even neighbour
    [InlineData("Yard", 12, 2.75f, "Grindle_CleanShapes_Yard_12_r28")]
    [InlineData("", 0, 10f, "Grindle_CleanShapes__0_r100")]
    public void The_stored_key_names_the_save_id_the_count_and_ten_times_the_radius(string id, int count, float radius, string key) =>
        Assert.Equal(key, CleanShapeSystem.BuildPrefsKey(id, count, radius));

    /// <summary>
    /// The diagonal rows test the slanted edge, whose normal is 60° from x. For (5.5, 5.5) the
    /// distance along it is 5.5 × 0.5 + 5.5 × 0.866 ≈ 7.51, under 7.92 and so inside; for (6, 6) it
    /// is about 8.20 and so outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 7.9f, true)]      // just inside the edge straight ahead (+z is a corner, so deep inside)
    [InlineData(0f, 9.1f, true)]      // the +z corner reaches a / cos 30° = 9.145
    [InlineData(0f, 9.2f, false)]
    [InlineData(7.9f, 0f, true)]      // +x is the middle of an edge at the apothem
    [InlineData(7.95f, 0f, false)]
    [InlineData(-7.9f, 0f, true)]
    [InlineData(5.5f, 5.5f, true)]
    [InlineData(6f, 6f, false)]
    public void The_hexagon_has_a_corner_along_z_and_an_edge_across_x(float x, float z, bool inside) =>
        Assert.Equal(inside, CleanShapeSystem.InsideHex(x, z, 7.92f));

    /// <summary>
    /// Even the centre point counts as outside when the hexagon has no size.
    /// </summary>
    [Fact]
    public void Zero_apothem_holds_nothing() => Assert.False(CleanShapeSystem.InsideHex(0f, 0f, 0f));

    /// <summary>
    /// The usable range is 0.5 to 0.95: settings outside it are pulled to the nearer limit, and 0.7
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1.0f, 0.95f)]
    [InlineData(0.7f, 0.7f)]
    public void The_completion_share_is_clamped(float setting, float used) =>
        Assert.Equal(used, new CleanShapeSystem { completeAtPercent = setting }.CompleteFraction);

    [Fact]
    public void A_painted_point_marks_five_cells_once_and_a_point_outside_the_hexagon_marks_nothing()
    {
        var (f, rig) = Start();
        using var _ = f;
        var c = rig.Centre(0);
        rig.Surface.PaintWorldPoint(c, 0.55f, 1f, 0.4f);
        // The five cells are the one under the point and its four direct neighbours.
        Assert.Equal(5, rig.Shapes.GetIsland(0).cleaned);
        Assert.Equal(0, rig.Shapes.ActiveIndex);
        rig.Surface.PaintWorldPoint(c, 0.55f, 1f, 0.4f);
        Assert.Equal(5, rig.Shapes.GetIsland(0).cleaned);

        // Island 1 sits 16 m along x; its left edge is at x = 4 − 7.92. A point 0.1 m beyond it, with a
        // brush disc that overlaps the island, marks nothing.
        var outside = new Vector3(4f - 7.92f - 0.1f, 0f, -12f);
        rig.Surface.PaintWorldPoint(outside, 1.5f, 1f, 0.4f);
        Assert.Equal(0, rig.Shapes.GetIsland(1).cleaned);
        // The point at x = −4.02 lies in the 0.16 m gap, since island 0 ends at −4.08 and island 1
        // starts at −3.92, so neither count may move.
        Assert.Equal(5, rig.Shapes.GetIsland(0).cleaned);
    }

    /// <summary>
    /// Totals must leave out cells beyond the surface, because those can never be painted. A full
    /// hexagon has about 1774 cells, while islands 4 and 5 hold at most 1500 on the surface.
    /// Measured against the full figure that is under 85 %, and they could never complete.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)] // reaches past the surface's far edge
    [InlineData(5)] // likewise
    public void Every_island_completes_from_the_ground_the_surface_holds(int island)
    {
        var (f, rig) = Start();
        using var _ = f;
        rig.PaintUntilComplete(island);
        Assert.True(rig.Shapes.GetIsland(island).completed, $"island {island} stuck at {rig.Shapes.GetIsland(island).cleaned} of {rig.Shapes.GetIsland(island).total}");
        Assert.Equal(new[] { island }, rig.Completed);
    }

    [Fact]
    public void Paint_at_the_surface_edge_marks_no_cell_beyond_it()
    {
        var (f, rig) = Start();
        using var _ = f;
        // Island 5 reaches past the far edge (z = +20): a point just inside it marks its own cell and three
        // neighbours, but not the cell beyond the edge.
        rig.Surface.PaintWorldPoint(new Vector3(4f, 0f, 19.8f), 0.55f, 1f, 0.4f);
        Assert.Equal(4, rig.Shapes.GetIsland(5).cleaned);
    }

    [Fact]
    public void An_island_completes_once_its_share_of_cells_is_marked_and_pays_once()
    {
        var (f, rig) = Start(new Vector2(12f, 12f), shapeRadius: 2f);
        using var _ = f;
        var sink = f.Scene.CreateNode("Sink").AddComponent<SandSink>();
        rig.Shapes.sandCoilSystem = sink;
        int total = rig.Shapes.GetIsland(0).total;
        // Whole-number arithmetic rounds up without float error: a total of 101 gives (8585 + 99)
        // / 100 = 86, the ceiling of 85.85.
        int need = (85 * total + 99) / 100; // ⌈0.85 × total⌉
        var seen = rig.PaintUntilComplete(0);

        var isl = rig.Shapes.GetIsland(0);
        Assert.True(isl.completed);
        Assert.All(seen, c => Assert.True(c < need));
        // One painted point adds at most five cells, so the last count seen before completion can
        // be no more than five short of the threshold.
        Assert.True(seen[^1] >= need - 5, $"completed at {seen[^1]} of {need}");
        // Completion fills in the cells that were never painted, so the count jumps from about 85
        // % to the full total.
        Assert.Equal(total, isl.cleaned);
        Assert.Equal(new[] { 0 }, rig.Completed);
        Assert.Equal(-1, rig.Shapes.ActiveIndex);
        Assert.Equal(1, rig.Shapes.CompletedCount);
        Assert.Equal("0", Prefs.GetString(rig.Shapes.PrefsKey));
        // The island took many strokes, yet the sink hears of the sand and of the area in one call
        // each.
        Assert.Equal(new[] { 0.35f }, sink.Kgs);
        Assert.Single(sink.Areas);
        Assert.True(sink.Areas[0] > 0f);
        Assert.Contains(f.Messages(LogLevel.Info), m => m == "CleanShape: island 0 complete → green (saved).");

        // The whole hexagon is now clean ground: carved in the mask, credited, and no longer cleanable.
        var centre = rig.Centre(0);
        Assert.True(rig.Surface.WorldToMaskUV(centre + new Vector3(1.5f, 0, 0.3f), out var uv));
        Assert.Equal(1f, rig.Surface.Mask!.Sample(uv.X, uv.Y), 2);
        Assert.True(rig.Shapes.IsCompletedAtWorldPoint(centre));
        Assert.Equal(0f, rig.Surface.PaintWorldPoint(centre + new Vector3(0.7f, 0, -0.7f), 0.3f, 1f, 0.4f));
        Assert.Equal(new[] { 0 }, rig.Completed);

        var colors = rig.Shapes.OutlineMesh!.ColorSpan;
        Assert.Equal(rig.Shapes.completeColor, colors[0]);
        Assert.Equal(rig.Shapes.completeColor, colors[23]);
        // Colours are stored 24 per island, so index 23 is the last vertex of island 0 and index
        // 24 the first of island 1, which must keep its idle colour.
        Assert.Equal(rig.Shapes.idleColor, colors[24]);
    }

    /// <summary>
    /// The probe goes towards −x because on the other side the neighbour begins after 0.16 m, less
    /// than the margin. It lands at x ≈ −20.12, just off the surface, so the answer comes from the
    /// island's shape and not from the mask.
    /// </summary>
    [Theory]
    [InlineData(-7.92f - 0.2f, true)]   // inside the 0.28 m margin of a 7.92 m island (away from its neighbour)
    [InlineData(-7.92f - 0.3f, false)]
    public void A_completed_island_is_completed_ground_a_little_beyond_its_edge(float x, bool completed)
    {
        var (f, rig) = Start(beforeStart: _ => Prefs.SetString("Grindle_CleanShapes_MainMud_6_r80", "0"));
        using var _ = f;
        var c = rig.Centre(0);
        Assert.Equal(completed, rig.Shapes.IsCompletedAtWorldPoint(c + new Vector3(x, 0f, 0f)));
        Assert.False(rig.Shapes.IsCompletedAtWorldPoint(rig.Centre(1)));
    }

    /// <summary>
    /// Of the stored entries only 2 and 7 name islands. The empty entry, the letter and 99, which
    /// is beyond the eight islands, are skipped without spoiling the rest of the list.
    /// </summary>
    [Fact]
    public void Restoring_takes_the_valid_indices_carves_and_credits_without_paying()
    {
        var (f, rig) = Start(new Vector2(40f, 24f), shapeRadius: 5f, configure: s => s.maxShapes = 8, beforeStart: _ =>
            Prefs.SetString(CleanShapeSystem.BuildPrefsKey("MainMud", 8, 5f), "2,,x,7,99"));
        using var _ = f;
        var s = rig.Shapes;
        Assert.Equal(8, s.ZoneCount);
        for (int i = 0; i < 8; i++) Assert.Equal(i is 2 or 7, s.GetIsland(i).completed);
        Assert.Equal(2, s.CompletedCount);
        Assert.Equal(2, s.RestoredCount);
        // Restored islands must not raise the completion event, or each start would report them as
        // newly finished.
        Assert.Empty(rig.Completed);
        Assert.Equal("2,,x,7,99", Prefs.GetString(s.PrefsKey)); // nothing is re-saved
        // What was dropped is said once, as for the other stored lists.
        var warning = Assert.Single(f.Messages(LogLevel.Warning), m => m.StartsWith("CleanShapeSystem:", StringComparison.Ordinal));
        Assert.Contains("\"2,,x,7,99\"", warning);
        Assert.True(rig.Surface.CreditedCellCount > 2 * 900);
        // Cleaning a restored island earns nothing.
        Assert.Equal(0f, rig.Surface.PaintWorldPoint(rig.Centre(2), 0.55f, 1f, 0.4f));
        Assert.Equal(rig.Shapes.completeColor, s.OutlineMesh!.ColorSpan[2 * 24]);
    }

    /// <summary>
    /// A reset has to undo everything a restore put in place: the stored key, the completed flags,
    /// the surface's sand credits and the outline colours.
    /// </summary>
    [Fact]
    public void Clearing_progress_reopens_every_island_and_forgets_the_store()
    {
        var (f, rig) = Start(beforeStart: _ => Prefs.SetString("Grindle_CleanShapes_MainMud_6_r80", "1,4"));
        using var _ = f;
        Assert.Equal(2, rig.Shapes.CompletedCount);
        rig.Shapes.ClearSavedProgress();
        Assert.False(Prefs.HasKey("Grindle_CleanShapes_MainMud_6_r80"));
        Assert.Equal(0, rig.Shapes.CompletedCount);
        Assert.False(rig.Shapes.GetIsland(1).completed);
        Assert.Equal(0, rig.Surface.CreditedCellCount);
        Assert.Equal(rig.Shapes.idleColor, rig.Shapes.OutlineMesh!.ColorSpan[24]);
    }

    [Fact]
    public void An_outline_with_the_wrong_vertex_count_is_rebuilt_from_the_islands()
    {
        // The faulty mesh has to be in place before the first frame, when the system checks the
        // outline against 6 × 24 = 144 vertices. Ten do not match, so the geometry is generated
        // again.
        var (f, rig) = Start(beforeStart: fx =>
        {
            var broken = new Mesh("Broken");
            broken.SetVertices(new Vector3[10]);
            var shapes = fx.Scene.FindFirst<CleanShapeSystem>()!;
            shapes.bakedOutlineFilter!.Mesh = broken;
        });
        using var _ = f;
        var mesh = rig.Shapes.OutlineMesh!;
        Assert.Equal("Broken_RuntimeColors", mesh.Name);
        Assert.Equal(144, mesh.VertexCount);
        Assert.Equal(72, mesh.TriangleCount);
        Assert.Equal(144, mesh.ColorSpan.Length);
        // The outline lies above the mud's top everywhere.
        foreach (var v in mesh.VertexSpan) Assert.True(v.Y > rig.Surface.MudHeight + 0.025f);
    }

    /// <summary>
    /// Start always bakes, so this test builds its own fixture. A missing bake is logged as an
    /// error, and queries still answer with no islands instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_bake_there_are_no_islands_and_nothing_is_completed()
    {
        ShapeRig? rig = null;
        using var f = new GameFixture(scene => rig = ShapeRig.Build(scene, bake: false));
        f.Frames(1);
        Assert.Contains(f.Messages(LogLevel.Error), m => m.StartsWith("CleanShapeSystem: Hierarchy bake missing.", StringComparison.Ordinal));
        Assert.Equal(0, rig!.Shapes.ZoneCount);
        Assert.False(rig.Shapes.IsCompletedAtWorldPoint(Vector3.Zero));
    }

    /// <summary>
    /// No frame is run here: the surface must already have its shape system once the scene is
    /// built.
    /// </summary>
    [Fact]
    public void A_surface_without_a_shape_system_gets_one_on_its_node()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene));
        var shapes = s!.Node.GetComponent<CleanShapeSystem>();
        Assert.NotNull(shapes);
        Assert.Same(shapes, s.ShapeSystem);
    }

    [Fact]
    public void The_active_island_follows_the_player_and_is_checked_at_most_every_eighth_of_a_second()
    {
        ShapeRig? rig = null;
        Node? player = null;
        using var f = new GameFixture(scene =>
        {
            rig = ShapeRig.Build(scene);
            player = scene.CreateNode("Player");
            rig.Shapes.playerRoot = player;
        });
        player!.Position = new Vector3(-12f, 0f, -12f);
        f.Frames(2);
        Assert.Equal(0, rig!.Shapes.ActiveIndex);
        Assert.Equal(rig.Shapes.activeColor, rig.Shapes.OutlineMesh!.ColorSpan[0]);
        player.Position = new Vector3(4f, 0f, -12f);
        f.Frames(1);
        Assert.Equal(0, rig.Shapes.ActiveIndex); // the next check is not due yet
        // The fixture runs 60 frames a second, so an eighth of a second is 7.5 frames. One frame
        // after the move is too early; eight more make 0.15 s, by which time a check must have
        // happened.
        f.Frames(8);
        Assert.Equal(1, rig.Shapes.ActiveIndex);
        Assert.Equal(rig.Shapes.idleColor, rig.Shapes.OutlineMesh!.ColorSpan[0]);
    }
}
