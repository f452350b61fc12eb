/*
 * Tests painting on a terrain, where a stroke shifts layer weight from mud to clean and lowers the
 * ground. Rig builds a flat terrain with renderer, collider and painter, and tests then compare
 * weights and normalized heights in the TerrainData, or the drawn chunks and physics after a
 * frame. The fixture is created before any node in each test. Weight cells and height samples are
 * separate grids with slightly different spacing, so a point on one is not generally on the other.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Startup;
using PhysicsApi = Grindle.Engine.Physics.Physics;

namespace Grindle.Game.Tests.Cleaning;

public sealed class TerrainCleanPainterTests
{
    /// <summary>
    /// Shared by the tests that do not look at colour; the tint test brings its own layers.
    /// </summary>
    private static readonly TerrainLayer Mud = new() { Name = "Mud" };
    private static readonly TerrainLayer Clean = new() { Name = "Clean" };

    /// <summary>A 16 m × 16 m terrain at (10, 0, 20), flat at 2 m of a 4 m range, drawn and solid, with a painter.</summary>
    private static (TerrainCleanPainter Painter, TerrainData Data, Node Node) Rig(int samples = 129, int alpha = 128, Action<TerrainCleanPainter>? configure = null)
    {
        // 129 samples over 16 m make 128 steps of 0.125 m, while 128 weight cells lie 16/127,
        // about 0.126 m, apart. No layers are set here; the painter installs its two.
        var data = new TerrainData(samples, new Vector3(16f, 4f, 16f), alpha);
        // Heights are stored as fractions of the 4 m range, so 0.5 is 2 m.
        data.FillHeights((_, _) => 0.5f);
        var node = new Node("Ground") { Position = new Vector3(10f, 0f, 20f), Layer = GameLayers.Ground };
        var terrain = node.AddComponent<Terrain>();
        terrain.Data = data;
        var collider = node.AddComponent<TerrainCollider>();
        // 128 steps in chunks of 16 give 8 × 8 = 64 chunks; collider and renderer use the same
        // division.
        collider.ChunkCells = 16;

        var drawn = node.AddComponent<HeightFieldRenderer>();
        drawn.ChunkCells = 16;
        drawn.Source = terrain;
        var painter = new TerrainCleanPainter { mudLayerAsset = Mud, cleanLayerAsset = Clean };
        // Runs before the painter is attached, so replaced layers or switches already apply when
        // it sets itself up.
        configure?.Invoke(painter);
        node.AddComponent(painter);
        return (painter, data, node);
    }

    /// <summary>
    /// World position of a weight cell. The first and last cells lie on the terrain's borders,
    /// hence the division by alpha − 1, and alpha must match the value given to Rig. Y stays 0
    /// although the ground is at 2 m, because painting goes by x and z.
    /// </summary>
    private static Vector3 Cell(int x, int z, int alpha = 128) => new(10f + x * 16f / (alpha - 1), 0f, 20f + z * 16f / (alpha - 1));

    [Fact]
    public void Painting_moves_weight_from_mud_to_clean_in_a_soft_disc()
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig();
        // The painter has installed both layers by now, before any stroke, and all the weight
        // starts on mud, layer 0.
        Assert.Equal(2, data.AlphamapLayers);
        Assert.Equal(1f, data.GetWeight(40, 40, 0));

        Assert.True(painter.PaintWorldPoint(Cell(64, 64), 1f, 1f));
        Assert.Equal(0.9f, data.GetWeight(64, 64, 1), 4);                    // the full stroke at the centre
        Assert.Equal(0.1f, data.GetWeight(64, 64, 0), 4);
        // Cells 2 and 6 are about 0.25 m and 0.76 m from the centre, both inside the 1 m radius.
        float near = data.GetWeight(66, 64, 1), far = data.GetWeight(70, 64, 1);
        Assert.True(near > far && far > 0f, $"near {near}, far {far}");      // softer towards the rim
        Assert.Equal(0f, data.GetWeight(64 + 9, 64, 1));                     // 1 m is 8 cells: nothing beyond
        // Across the whole width of the disc the two weights must still add up to 1, or the
        // blended ground would turn darker or brighter.
        for (int x = 56; x <= 72; x++)
            Assert.Equal(1f, data.GetWeight(x, 64, 0) + data.GetWeight(x, 64, 1), 4);
    }

    /// <summary>
    /// With 16 cells the spacing is 16/15, about 1.07 m, so a 0.05 m disc could miss every cell.
    /// The nearest one must still get the full stroke, and its eight neighbours nothing.
    /// </summary>
    [Fact]
    public void A_radius_below_one_cell_paints_the_centre_cell_only()
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig(alpha: 16);
        Assert.True(painter.PaintWorldPoint(Cell(7, 7, 16), 0.05f, 1f));
        for (int z = 6; z <= 8; z++)
            for (int x = 6; x <= 8; x++)
                Assert.Equal(x == 7 && z == 7 ? 0.9f : 0f, data.GetWeight(x, z, 1), 4);
    }

    [Fact]
    public void Repeated_strokes_clean_the_cell_fully_and_dig_no_deeper_than_the_fixed_depth()
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig();
        var point = new Vector3(18f, 0f, 28f); // on height sample (64, 64) and weight cell (64, 64)
        for (int i = 0; i < 3; i++) painter.PaintWorldPoint(point, 1f, 1f);
        // Closing 90% of the remaining gap with each stroke would give 0.999 after three and fail
        // at four decimals; the weight has to arrive at 1.
        Assert.Equal(1f, data.GetWeight(64, 64, 1), 4);
        Assert.Equal(0f, data.GetWeight(64, 64, 0), 4);

        // The centre sample sits exactly digDepth below the start.
        float expected = 0.5f - painter.digDepth / 4f;
        Assert.Equal(expected, data.GetHeight(64, 64), 5);
        // Samples 50 to 78 reach 1.75 m to either side, past the rim, so the slope of the hollow
        // is checked for digging too deep and for raised ground.
        for (int x = 50; x <= 78; x++)
        {
            Assert.True(data.GetHeight(x, 64) >= expected - 1e-6f);
            Assert.True(data.GetHeight(x, 64) <= 0.5f);
        }
        Assert.Equal(0.5f, data.GetHeight(64 + 10, 64));
        // The same depth in world metres, as the painter itself reports it.
        Assert.Equal(2f - painter.digDepth, painter.SampleTerrainY(point), 3);
    }

    [Fact]
    public void Without_digging_the_ground_keeps_its_height()
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig(configure: p => p.digHeight = false);
        painter.PaintWorldPoint(Cell(64, 64), 1f, 1f);
        Assert.Equal(0.5f, data.GetHeight(64, 64));
        Assert.Equal(0.9f, data.GetWeight(64, 64, 1), 4);
    }

    /// <summary>
    /// The terrain covers x from 10 to 26 and z from 20 to 36; the first two points miss it by 0.1
    /// m.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 30f)]   // west of the corner
    [InlineData(18f, 36.1f)]  // north of the far edge
    [InlineData(-50f, -50f)]
    public void A_point_off_the_terrain_paints_nothing(float x, float z)
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig();
        // The version numbers show a write anywhere in the grids, without comparing each cell.
        int weights = data.WeightsVersion, heights = data.HeightsVersion;
        Assert.False(painter.ContainsWorldPoint(new Vector3(x, 0f, z)));
        Assert.False(painter.PaintWorldPoint(new Vector3(x, 0f, z), 1f, 1f));
        Assert.Equal(weights, data.WeightsVersion);
        Assert.Equal(heights, data.HeightsVersion);
    }

    [Fact]
    public void Painting_at_the_edge_paints_the_part_of_the_disc_inside_the_grid()
    {
        using var f = new GameFixture();
        var (painter, data, _) = Rig();
        // The centre is the terrain's corner, so about a quarter of the disc lies on the grid.
        // Cell (3, 3) is about 0.53 m away and must still be painted.
        Assert.True(painter.PaintWorldPoint(Cell(0, 0), 1f, 1f));
        Assert.Equal(0.9f, data.GetWeight(0, 0, 1), 4);
        Assert.True(data.GetWeight(3, 3, 1) > 0f);
    }

    [Fact]
    public void Missing_terrain_or_layers_are_reported_and_nothing_is_painted()
    {
        using var f = new GameFixture();
        var lone = new Node("No Terrain").AddComponent<TerrainCleanPainter>();
        Assert.False(lone.PaintWorldPoint(Vector3.Zero, 1f, 1f));
        Assert.Contains("TerrainCleanPainter: Assign Terrain.", f.Messages(LogLevel.Error));

        var data = new TerrainData(17, new Vector3(8f, 2f, 8f), 16);
        var node = new Node("Bare");
        node.AddComponent<Terrain>().Data = data;
        var bare = node.AddComponent<TerrainCleanPainter>(); // no layer assets to install
        Assert.False(bare.PaintWorldPoint(new Vector3(4f, 0f, 4f), 1f, 1f));
        Assert.Contains("TerrainCleanPainter: Need Mud + Clean terrain layers assigned.", f.Messages(LogLevel.Error));

        // Layers installed later: the next call gets ready and paints.
        data.SetLayers(new[] { Mud, Clean });
        Assert.True(bare.PaintWorldPoint(new Vector3(4f, 0f, 4f), 1f, 1f));
    }

    [Fact]
    public void A_stroke_rebuilds_only_the_chunks_it_touches_and_the_ground_is_solid_at_the_dug_height()
    {
        using var f = new GameFixture();
        var (painter, _, node) = Rig();
        var drawn = node.GetComponent<HeightFieldRenderer>()!;
        var collider = node.GetComponent<TerrainCollider>()!;
        var chunks = drawn.Chunks;
        Assert.Equal(64, chunks.Count);
        var fineBefore = chunks[0].Fine;
        // Lets a frame pass before the stroke, so the refreshes checked below belong to the
        // stroke.
        f.Frames(1);

        // Inside chunk (2, 2) (samples 32..48): on height sample 40, a 0.4 m stroke.
        var point = new Vector3(15f, 0f, 25f);
        // 0.4 m is 3.2 samples, so the stroke stays within samples 36 to 44, clear of the chunk
        // borders at 32 and 48, which neighbours share.
        painter.PaintWorldPoint(point, 0.4f, 1f);
        f.Frames(1);

        var touched = Enumerable.Range(0, chunks.Count).Where(i => chunks[i].RefreshCount > 0).ToList();
        // Chunks are numbered row by row, eight to a row, so chunk (2, 2) is number 18.
        Assert.Equal(new[] { 2 * 8 + 2 }, touched);
        Assert.Same(fineBefore, drawn.Chunks[0].Fine);         // nothing rebuilt whole
        Assert.Equal(1, collider.ChunkRebuilds);

        // The ray starts at 10 m and runs 20 m down, so it hits the collider and tests that
        // physics follows the dug height, not just the drawing.
        Assert.True(PhysicsApi.Raycast(point + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(2f - painter.digDepth, hit.Point.Y, 2);

        // A wider stroke, and a ball dropped into it rests in the hollow, not on the old ground.
        painter.PaintWorldPoint(point, 1f, 1f);
        var drop = new Node("Ball") { Position = point + new Vector3(0f, 3f, 0f) };
        drop.AddComponent<SphereCollider>().Radius = 0.2f;
        drop.AddComponent<Rigidbody>();
        f.Frames(120);
        // At rest the ball's centre is about one radius, 0.2 m, above the bottom; the range allows
        // for slight sinking and for settling on the hollow's sides.
        Assert.InRange(drop.Position.Y, 2f - painter.digDepth + 0.18f, 2f - painter.digDepth + 0.32f);
    }

    [Fact]
    public void The_drawn_terrain_blends_the_layer_tints_by_weight()
    {
        using var f = new GameFixture();
        var mud = new TerrainLayer { Color = new Vector4(0.5f, 0.3f, 0.1f, 1f) };
        var clean = new TerrainLayer { Color = new Vector4(0.7f, 0.7f, 0.75f, 1f) };
        // With 33 samples and 33 weight cells both grids have 0.5 m spacing, so vertex and weight
        // cell coincide. A paintStrength of 1 cleans the centre in one stroke.
        var (painter, data, node) = Rig(samples: 33, alpha: 33, configure: p =>
        {
            p.mudLayerAsset = mud;
            p.cleanLayerAsset = clean;
            p.paintStrength = 1f;
        });
        var drawn = node.GetComponent<HeightFieldRenderer>()!;
        var mesh = drawn.Chunks[0].Fine; // 16 cells: samples 0..16
        // The chunk has 17 vertices to a row, so this is column 8 of row 8, 4 m in from the corner
        // on both axes: the point painted below.
        int vertex = 8 * 17 + 8;
        var before = mesh.ColorSpan[vertex];
        Assert.True(before.R > before.B * 3f, $"mud tint expected, got {before}");

        painter.digHeight = false;
        painter.PaintWorldPoint(new Vector3(10f + 4f, 0f, 20f + 4f), 1f, 1f);
        f.Frames(1);
        // Fetched through the chunk again after the frame, when the stroke has reached the mesh
        // colours. Blue now has to come close to red, as in the clean tint's 0.75 to 0.7.
        var after = drawn.Chunks[0].Fine.ColorSpan[vertex];
        Assert.Equal(1f, data.GetWeight(8, 8, 1), 4);
        Assert.True(after.B > after.R * 0.9f, $"clean tint expected, got {after}");
    }
}
