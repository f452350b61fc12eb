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
        Assert.Equal(expected, ShapeProgressCodec.Decode(stored, count));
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
}
