namespace Grindle.Engine.Core;

/// <summary>One logged line: level, text and the node it concerns (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime TimeUtc)
{
    public override string ToString()
    {
        string level = Level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        return Context is null
            ? $"{TimeUtc:HH:mm:ss.fff} {level} {Message}"
            : $"{TimeUtc:HH:mm:ss.fff} {level} {Message} [{Context}]";
    }
}
