namespace Grindle.Engine.Storage;

/// <summary>A save that did not read back as written: the file converts or loses what it is given.</summary>
internal sealed class ReadBackException(string message) : Exception(message);
