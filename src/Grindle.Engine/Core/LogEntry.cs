namespace Grindle.Engine.Core;

/// <summary>One logged line: level, text and the node it concerns (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime TimeUtc)
{
    /// <summary>The level as a line shows it: INFO, WARN or ERROR.</summary>
    public string LevelName => NameOf(Level);

    /// <summary>A level as a line shows it.</summary>
    public static string NameOf(LogLevel level) => level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };

    public override string ToString()
    {
        string level = LevelName;
        return Context is null
            ? $"{TimeUtc:HH:mm:ss.fff} {level} {Message}"
            : $"{TimeUtc:HH:mm:ss.fff} {level} {Message} [{Context}]";
    }
}
