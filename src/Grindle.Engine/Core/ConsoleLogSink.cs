namespace Grindle.Engine.Core;

/// <summary>Writes log lines to standard error (standard output stays free for tools).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < _minimum) return;
#pragma warning disable RS0030 // The log's console sink is the one place the engine writes to the console.
        Console.Error.WriteLine(entry.ToString());
#pragma warning restore RS0030
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, string? context, DateTime timeUtc)
    {
        // Lines below the minimum are dropped before any text is made.
        if (level < _minimum) return;
        Write(new LogEntry(level, message.ToString(), context, timeUtc));
    }
}
