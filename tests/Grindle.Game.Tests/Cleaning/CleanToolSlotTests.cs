using Grindle.Cleaning;

namespace Grindle.Game.Tests.Cleaning;

public class CleanToolSlotTests
{
    [Theory]
    // explicit rate, radius, discs, capacity, expected kg/m²
    [InlineData(0f, 0.55f, 16f, 5f, 0.328833f)]  // defaults: full after ~15.2 m²
    [InlineData(0.0001f, 0.55f, 16f, 5f, 0.328833f)]  // exactly the threshold is not an explicit rate
    [InlineData(0.00011f, 0.55f, 16f, 5f, 0.00011f)]
    [InlineData(2.5f, 0.55f, 16f, 0f, 2.5f)]       // an explicit rate wins even without capacity
    [InlineData(0f, 0f, 16f, 5f, 15.54247f)]   // radius below 0.08 m counts as 0.08 m
    [InlineData(0f, 0.05f, 16f, 5f, 15.54247f)]
    [InlineData(0f, 0.55f, 0f, 5f, 1.753773f)]  // fewer than 3 discs count as 3
    [InlineData(0f, 0.55f, -4f, 5f, 1.753773f)]
    [InlineData(0f, 0.55f, 16f, 0f, 0f)]         // no capacity, no sand
    [InlineData(0f, 0.14f, 60f, 5f, 1.353358f)]  // the small brush
    public void Sand_rate_follows_the_tool(float explicitRate, float radius, float discs, float capacity, float expected)
    {
        var slot = new CleanToolSlot
        {
            sandKgPerSqMeter = explicitRate,
            brushWorldRadius = radius,
            freshDiscsToFill = discs,
            sandCapacityKg = capacity,
        };
        Assert.Equal(expected, slot.GetSandKgPerSqMeter(), 4);
    }

    [Fact]
    public void A_new_record_carries_the_authoring_defaults()
    {
        var s = new CleanToolSlot();
        Assert.Equal(("Tool", 0.015f, 0.22f, 90f, 0.55f, 1f, 0.4f, 0.14f, 5f, 16f, 0f, 2, 0.7f),
            (s.toolName, s.contactHover, s.tipForwardCompensate, s.groundFlatPitch, s.brushWorldRadius, s.paintStrength,
             s.paintHardness, s.paintStep, s.sandCapacityKg, s.freshDiscsToFill, s.sandKgPerSqMeter, s.maxCarryCoils, s.cleanMoveSpeedMult));
        Assert.Equal(new System.Numerics.Vector3(12.4f, 0f, 29.4f), s.groundExtraEuler);
        Assert.Null(s.toolRoot);
        Assert.Null(s.contactPoint);
    }
}
