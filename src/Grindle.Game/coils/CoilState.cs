namespace Grindle.Coils;

/// <summary>Where a sand coil is in its life: flying out of the tool, lying in the world, flying into the hand, carried, or flying to the drop point.</summary>
public enum CoilState
{
    Spawning = 0,
    World = 1,
    Picking = 2,
    Held = 3,
    Dropping = 4,
}
