namespace Grindle.Engine.Storage;

/// <summary>What a stored setting holds. The numbers are written to disk, so never renumber them.</summary>
internal enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
