using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;

namespace Grindle.Game.Tests.Coils;

public class CoilPoolSizeTests
{
    private const int Capped = -1;

    // The pool made at load holds every coil the mud can yield with the fastest of the tools (plus a carry's
    // worth), so a player who never picks a coil up never makes the game clone one.
    [Theory]
    [InlineData(10f, 5f, 0.5f, 22)]         // 100 m² × 0.5 kg/m² / 5 kg = 10 coils, + 12
    [InlineData(2f, 5f, 0.5f, 13)]          // 4 m² × 0.5 / 5 = 0.4 → 1 coil, + 12
    [InlineData(10f, 0f, 0.05f, Capped)]    // a bar of 0 kg fills at 0.01 kg: 500 coils + 12, past the cap
    [InlineData(40f, 5f, 20f, Capped)]
    public void The_pool_covers_what_the_mud_can_yield(float side, float capacityKg, float kgPerSqMeter, int expected)
    {
        var brush = new BrushCleanController { mudSurface = new MudCleanSurface { size = new Vector2(side, side) } };
        // A slow tool first: the fastest one sets the size.
        brush.tools.Add(new CleanToolSlot { sandCapacityKg = 5f, sandKgPerSqMeter = 0.001f });
        brush.tools.Add(new CleanToolSlot { sandCapacityKg = capacityKg, sandKgPerSqMeter = kgPerSqMeter });
        Assert.Equal(expected == Capped ? CoilPool.MaxPrewarmed : expected, CoilPool.SizeFor(brush));
    }

    [Fact]
    public void Without_mud_or_tools_the_pool_keeps_its_least_size()
    {
        Assert.Equal(CoilPool.Prewarmed, CoilPool.SizeFor(null));
        Assert.Equal(CoilPool.Prewarmed, CoilPool.SizeFor(new BrushCleanController { mudSurface = new MudCleanSurface() }));
    }
}
