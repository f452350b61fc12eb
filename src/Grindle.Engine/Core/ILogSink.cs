namespace Grindle.Engine.Core;

/// <summary>Receives every line a <see cref="Logger"/> accepts.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>A line given as characters; a sink that cannot write them as they are gets a string.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, string? context, DateTime timeUtc) =>
        Write(new LogEntry(level, message.ToString(), context, timeUtc));
}
