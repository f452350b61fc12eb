using System.Numerics;
using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class IslandSetTests
{
    // Two islands of apothem 4 m, 10 m apart along x, on a 40 m × 40 m surface.
    private static IslandSet TwoIslands()
    {
        var set = new IslandSet();
        set.Build(new[] { new Vector2(0f, 0f), new Vector2(10f, 0f) }, new[] { 500, 0 }, 4f, 20f, 20f);
        return set;
    }

    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(9f, 0f, 1)]
    [InlineData(5f, 0f, 0)]     // equally near both: the lower index
    [InlineData(0f, 5.4f, 0)]   // within draw radius + 1.5 m
    [InlineData(0f, 5.6f, -1)]  // beyond it
    public void FindIndex_picks_the_nearest_centre_in_reach(float x, float z, int expected)
    {
        Assert.Equal(expected, TwoIslands().FindIndex(x, z));
    }

    [Fact]
    public void A_missing_stored_total_is_counted_from_the_grid()
    {
        var set = TwoIslands();
        Assert.Equal(500, set.Items[0].total);
        Assert.Equal(CleanShapeSystem.CountCells(new Vector2(10f, 0f), 4f, 20f, 20f), set.Items[1].total);
    }

    [Theory]
    [InlineData(4.1f, 0f, true)]    // past the edge but inside the completed margin (0.18 m)
    [InlineData(4.25f, 0f, false)]  // past the margin
    [InlineData(10f, 0f, false)]    // the other island is still open
    public void Completed_ground_reaches_the_margin_past_the_edge(float x, float z, bool expected)
    {
        var set = TwoIslands();
        set.Items[0].completed = true;
        Assert.Equal(expected, set.IsCompletedAt(x, z));
        Assert.Equal(-1, set.FindOpenAt(0f, 0f));
    }

    [Fact]
    public void Painting_marks_each_cell_once_and_reopening_forgets_it()
    {
        var set = TwoIslands();
        Assert.True(set.MarkPainted(1, 10f, 0f));
        float after = set.Progress(1);
        Assert.True(after > 0f);
        Assert.False(set.MarkPainted(1, 10f, 0f)); // the same spot again adds nothing
        Assert.Equal(after, set.Progress(1));
        Assert.False(set.MarkPainted(0, 30f, 30f)); // far outside island 0: no cell of it
        set.ReopenAll();
        Assert.Equal(0f, set.Progress(1));
        Assert.True(set.MarkPainted(1, 10f, 0f));
    }

    // Completing an island adds the widened hexagon's cells to its set, on top of the cells painted: a set
    // too small for both grew by tens of kilobytes in the middle of play (a large island, or one restored
    // half-cleaned from the store).
    [Theory]
    [InlineData(4f)]
    [InlineData(14f)]
    public void An_island_holds_all_its_painted_cells_and_its_completion_without_growing(float apothem)
    {
        var credit = new CellGrid(MudCleanSurface.SandCreditCell, 20f, 20f);
        // The first pass runs on a throwaway set, so what the runtime does on first use (and, on a busy
        // machine, while it recompiles the hot loop) is not counted; the measured set is a fresh one.
        PaintAllAndComplete(NewSet(apothem), credit, apothem);
        var set = NewSet(apothem);

        long before = GC.GetAllocatedBytesForCurrentThread();
        PaintAllAndComplete(set, credit, apothem);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(set.Items[0].cleaned >= set.Items[0].total); // painted all over
        Assert.Equal(0, bytes);
    }

    private static IslandSet NewSet(float apothem)
    {
        var set = new IslandSet();
        set.Build(new[] { new Vector2(0f, 0f) }, new[] { 0 }, apothem, 20f, 20f);
        return set;
    }

    private static void PaintAllAndComplete(IslandSet set, CellGrid credit, float apothem)
    {
        ref var island = ref set.Items[0];
        float widened = island.radius + CleanShapeSystem.CompletedMargin(island.radius);
        for (float x = -apothem * 1.2f; x <= apothem * 1.2f; x += 0.1f)
            for (float z = -apothem * 1.2f; z <= apothem * 1.2f; z += 0.1f)
                set.MarkPainted(0, x, z);
        foreach (var c in credit.CellsIn(island.centerLocal, widened, 6, CleanShapeSystem.HexPointyRotRad))
            island.cells.Add(set.ShapeGrid.Key(c.X, c.Y));
    }
}
