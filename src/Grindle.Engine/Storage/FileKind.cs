namespace Grindle.Engine.Storage;

/// <summary>What sits at a path, as far as opening it as a file is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: opening or reading it can block forever or never end.</summary>
    Special,
}
