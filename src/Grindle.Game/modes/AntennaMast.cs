using System.Numerics;

namespace Grindle.Modes;

/// <summary>One turning antenna on a habitat's roof: where it stands (on the roof, hut-local x and z), its mast and its turn.</summary>
/// <param name="At">Hut-local position on the roof (x, z; y is ignored).</param>
/// <param name="Mast">Mast height, metres.</param>
/// <param name="Speed">Turn of its head, degrees a second (the sign is the way round).</param>
public readonly record struct AntennaMast(Vector2 At, float Mast, float Speed);
