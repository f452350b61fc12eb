/*
 * Exercises a mud surface from its resolution rules to painting, crediting, carving and mesh
 * building. Most tests have MudSurfaceBuilder set up the surface inside the fixture's callback,
 * then call it directly and look at the returned credit, the OnPainted events and the mask. Credit
 * and mask are separate records: painting stamps the mask each time, but a ground cell earns its
 * area once until ClearMask resets both.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

public class MudCleanSurfaceTests
{
    /// <summary>
    /// Area credited for one cell, so expected amounts read as a number of cells.
    /// </summary>
    private const float Cell = MudCleanSurface.SandCreditCellArea;

    /// <summary>
    /// With scaling on, the longer side decides and the settings are ignored: 40 m gives a 512
    /// mask, 60 m gives 768, and 200 m stops at 1024 even when the other side is 10 m. With scaling
    /// off, the settings are clamped to 512–1024 for the mask and 64–256 for the mesh, so 100
    /// becomes 512 and 999 becomes 256.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f, true, 2048, 200, 512, 96)]
    [InlineData(40f, 60f, true, 2048, 200, 768, 109)]
    [InlineData(80f, 80f, true, 2048, 200, 1024, 145)]
    [InlineData(200f, 10f, true, 2048, 200, 1024, 256)]
    [InlineData(10f, 10f, true, 2048, 200, 512, 96)]
    [InlineData(40f, 40f, false, 2048, 200, 1024, 200)]
    [InlineData(40f, 40f, false, 100, 10, 512, 64)]
    [InlineData(40f, 40f, false, 700, 999, 700, 256)]
    public void Mask_and_mesh_resolution_follow_the_patch_or_the_settings(float x, float z, bool scale, int maskRes, int meshRes, int expectedMask, int expectedMesh)
    {
        Assert.Equal(expectedMask, MudCleanSurface.MaskResolutionFor(new Vector2(x, z), scale, maskRes));
        Assert.Equal(expectedMesh, MudCleanSurface.MeshResolutionFor(new Vector2(x, z), scale, meshRes));
    }

    [Fact]
    public void Painting_a_point_twice_credits_once_but_stamps_and_reports_both_times()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene));
        var painted = new List<(Vector3, float)>();
        // Subscribed once the fixture has built the surface; the event passes on the point and
        // radius as they were given.
        s!.OnPainted += (p, r) => painted.Add((p, r));
        var point = new Vector3(1.1f, 0f, -2.3f);

        Assert.Equal(29 * Cell, s.PaintWorldPoint(point, 0.55f, 1f, 0.4f), 4);
        Assert.Equal(0f, s.PaintWorldPoint(point, 0.55f, 1f, 0.4f));
        Assert.Equal(2, painted.Count);
        Assert.Equal((point, 0.55f), painted[0]);
        Assert.True(s.WorldToMaskUV(point, out var uv));
        Assert.Equal(1f, s.Mask!.Sample(uv.X, uv.Y), 2);

        // Clears the credit along with the mask, which is why the same 29 cells pay in full below.
        s.ClearMask();
        Assert.Equal(0f, s.Mask.Sample(uv.X, uv.Y));
        Assert.Equal(29 * Cell, s.PaintWorldPoint(point, 0.55f, 1f, 0.4f), 4); // the same ground earns again
    }

    [Fact]
    public void A_two_metre_stroke_stamps_five_points_half_a_metre_apart()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene));
        var points = new List<Vector3>();
        s!.OnPainted += (p, _) => points.Add(p);
        // The 2 m are cut into four equal steps and both ends are stamped, which makes five
        // points.
        s.PaintStroke(new Vector3(0, 0, 0), new Vector3(2, 0, 0), 0.55f, 1f, 0.4f, 0.16f);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f, 2f }, points.Select(p => MathF.Round(p.X, 4)));

        points.Clear();
        var at = new Vector3(-5, 0, 5);
        // Even a stroke without length has one step with two ends. The second stamp lands on cells
        // already paid, so the total stays that of a single stamp.
        float first = s.PaintStroke(at, at, 0.55f, 1f, 0.4f, 0.16f);
        Assert.Equal(2, points.Count); // a zero-length stroke stamps its point twice
        Assert.Equal(29 * Cell, first, 4);
    }

    [Fact]
    public void Edges_count_as_inside_and_points_outside_do_nothing()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene, position: new Vector3(10, 2, 10)));
        int events = 0;
        s!.OnPainted += (_, _) => events++;
        // The 40 m surface centred on (10, 10) runs from −10 to 30 on both axes, so this corner
        // (−10, 30) maps to UV (0, 1).
        var corner = new Vector3(10 - 20, 2, 10 + 20);
        Assert.True(s.ContainsWorldPoint(corner));
        Assert.True(s.WorldToMaskUV(corner, out var uv));
        Assert.Equal(new Vector2(0, 1), uv);
        Assert.True(s.PaintWorldPoint(corner, 0.55f, 1f, 0.4f) > 0f); // only the cells inside are credited
        var outside = new Vector3(10 + 20.01f, 2, 10);
        Assert.False(s.ContainsWorldPoint(outside));
        Assert.Equal(0f, s.PaintWorldPoint(outside, 0.55f, 1f, 0.4f));
        // The one event comes from the corner; the rejected point outside raised none.
        Assert.Equal(1, events);
        Assert.Equal(2f, s.FloorWorldY); // no terrain: the surface's own height
    }

    [Fact]
    public void A_cell_is_credited_once_whoever_credits_it()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene));
        Assert.Equal(Cell, s!.CreditWorldCell(new Vector3(3.01f, 0, 3.01f)));
        // Cells are counted from the surface's corner at −20: 23.01 / 0.28 and 23.05 / 0.28 both
        // fall in cell 82.
        Assert.Equal(0f, s.CreditWorldCell(new Vector3(3.05f, 0, 3.05f))); // same 0.28 m cell
        Assert.Equal(0f, s.CreditWorldCell(new Vector3(30f, 0, 0)));
        // The disc covers 29 cells, but the one credited above has been paid, so 28 remain: single
        // cells and discs share one record.
        Assert.Equal(28 * Cell, s.PaintWorldPoint(new Vector3(3.01f, 0, 3.01f), 0.55f, 1f, 0.4f), 4);
    }

    [Fact]
    public void Without_its_mud_renderer_the_surface_stays_inert_and_says_why()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene, withRenderer: false));
        int events = 0;
        s!.OnPainted += (_, _) => events++;
        Assert.Equal(0f, s.PaintWorldPoint(Vector3.Zero, 0.55f, 1f, 0.4f));
        Assert.Equal(0, events);
        Assert.False(s.IsInitialized);
        Assert.True(s.ContainsWorldPoint(Vector3.Zero)); // containment still answers
        // The count is exact, so an extra failed attempt to initialize that logged again would
        // break this.
        Assert.Equal(2, f.Messages(LogLevel.Error).Count(m => m == "MudCleanSurface: Assign mud MeshFilter/Renderer."));
    }

    [Fact]
    public void Carving_a_hexagon_cleans_its_inside_and_nothing_when_its_centre_is_off_the_mask()
    {
        MudCleanSurface? s = null;
        using var f = new GameFixture(scene => s = MudSurfaceBuilder.Build(scene));
        s!.FillRegularPolygon(new Vector3(-4, 0, 0), 7.92f, 6, 0.5235988f);
        // Reads the mask at a world position; the surface sits at the origin, so x and z are also
        // its local coordinates.
        float At(float x, float z) { s.WorldToMaskUV(new Vector3(x, 0, z), out var uv); return s.Mask!.Sample(uv.X, uv.Y); }
        Assert.Equal(1f, At(-4, 0), 2);
        // The edge lies 7.92 m from the centre along x: 7.5 m is inside it, and 9.5 m is 1.58 m
        // past it.
        Assert.Equal(1f, At(-4 + 7.5f, 0), 2);     // just inside an edge (a corner points along +z)
        Assert.Equal(0f, At(-4 + 9.5f, 0));        // beyond the border stroke
        Assert.Equal(0f, At(15, 15));

        var before = s.Mask!.Texels.ToArray();
        // The centre is 1 m past the edge at x = 20. The hexagon would reach back to about x = 16,
        // yet no texel may change, because the centre alone decides.
        s.FillRegularPolygon(new Vector3(21, 0, 0), 5f, 6, 0.5235988f);
        Assert.Equal(before, s.Mask.Texels.ToArray());
    }

    [Fact]
    public void Meshes_follow_the_patch_and_switch_to_32_bit_indices_when_large()
    {
        MudCleanSurface? small = null, large = null;
        using var f = new GameFixture(scene =>
        {
            small = MudSurfaceBuilder.Build(scene);
            large = MudSurfaceBuilder.Build(scene, size: new Vector2(150f, 150f));
        });
        var mud = small!.mudMeshFilter!.Mesh!;
        Assert.Equal("MudLayerMesh_Smooth", mud.Name);
        // 96 cells a side need 97 vertices: 97 × 97 = 9,409, which 16-bit indices can address.
        Assert.Equal(97 * 97, mud.VertexCount);
        Assert.Equal(IndexFormat.UInt16, mud.IndexFormat);
        Assert.Equal(0.025f, mud.Vertices[0].Y, 4);
        Assert.Equal(new Vector3(-20, 0.025f, -20), mud.Vertices[0]);
        Assert.Equal("CleanRevealMesh", small.cleanMeshFilter!.Mesh!.Name);
        Assert.Equal(65 * 65, small.cleanMeshFilter.Mesh.VertexCount);

        var big = large!.mudMeshFilter!.Mesh!;
        // The 150 m patch reaches the 256-cell limit, and 257 × 257 = 66,049 vertices exceed the
        // 65,536 that a 16-bit index can tell apart.
        Assert.Equal(257 * 257, big.VertexCount);
        Assert.Equal(IndexFormat.UInt32, big.IndexFormat);
        // The material on the renderer must hold this surface's own mask, or painting would not
        // show on the mud.
        Assert.Same(large.Mask, large.mudMeshRenderer!.SharedMaterial!.GetTexture("_CleanMask"));
        Assert.Equal(0.28f, large.mudMeshRenderer.SharedMaterial.GetFloat("_MudHeight"));
    }
}
