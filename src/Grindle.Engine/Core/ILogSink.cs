namespace Grindle.Engine.Core;

/// <summary>Receives every line a <see cref="Logger"/> accepts.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
