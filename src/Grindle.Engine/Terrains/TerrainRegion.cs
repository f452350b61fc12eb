namespace Grindle.Engine.Terrains;

/// <summary>A block of grid samples that changed: columns X.. X+Width−1 (along world x), rows Z.. Z+Height−1 (along world z).</summary>
public readonly record struct TerrainRegion(int X, int Z, int Width, int Height);
