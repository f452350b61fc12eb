using System.Numerics;
using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class ShapeProgressCodecTests
{
    [Theory]
    [InlineData("", 6, new int[0])]
    [InlineData("0,3,5", 6, new[] { 0, 3, 5 })]
    [InlineData("5,6,-1,2", 6, new[] { 5, 2 })]          // indices outside this layout are skipped
    [InlineData("1,,x, 4,2.5,3", 6, new[] { 1, 4, 3 })]   // damaged pieces are skipped, not fatal
    [InlineData("0,1", 0, new int[0])]                    // no islands: nothing restores
    public void Decode_keeps_only_indices_of_this_layout(string stored, int count, int[] expected)
    {
        Assert.Equal(expected, ShapeProgressCodec.Decode(stored, count, out bool damaged));
        // Anything dropped is damage the caller reports (a text the game wrote never has any).
        Assert.Equal(stored != ShapeProgressCodec.Encode(Completed(count, expected), count), damaged);
    }

    private static CleanShapeSystem.Island[] Completed(int count, int[] indices)
    {
        var islands = new CleanShapeSystem.Island[count];
        foreach (int i in indices) islands[i].completed = true;
        return islands;
    }

    [Fact]
    public void Encode_lists_completed_islands_and_reads_back()
    {
        var islands = new CleanShapeSystem.Island[5];
        islands[1].completed = true;
        islands[4].completed = true;
        string stored = ShapeProgressCodec.Encode(islands, 5);
        Assert.Equal("1,4", stored);
        Assert.Equal(new[] { 1, 4 }, ShapeProgressCodec.Decode(stored, 5));
        Assert.Equal("1", ShapeProgressCodec.Encode(islands, 3)); // only the first count islands
    }

    // A completion stores the text of its set of completed islands; small layouts have them all made when
    // they are laid out (no string in play), larger ones write it as before. Both must store the same text.
    [Theory]
    [InlineData(6)]
    [InlineData(ShapeProgressStore.PreparedUpTo + 1)]
    public void The_stored_text_is_the_codecs_for_every_set_of_completed_islands(int count)
    {
        var set = new IslandSet();
        var centres = Enumerable.Range(0, count).Select(i => new Vector2(i * 10f, 0f)).ToArray();
        set.Build(centres, Enumerable.Repeat(100, count).ToArray(), 4f, count * 10f, 10f);
        var store = new ShapeProgressStore(null!);
        store.Prepare(set);
        int masks = Math.Min(1 << count, 1 << 8);
        long bytes = 0;
        for (int mask = 0; mask < masks; mask++)
        {
            for (int i = 0; i < count; i++) set.Items[i].completed = (mask & (1 << i)) != 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            string text = store.TextOf(set);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(ShapeProgressCodec.Encode(set.Items, count), text);
        }
        if (count <= ShapeProgressStore.PreparedUpTo) Assert.Equal(0, bytes);
    }
}
