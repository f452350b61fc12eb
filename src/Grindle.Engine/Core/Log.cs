namespace Grindle.Engine.Core;

/// <summary>
/// Static front of the current engine context's <see cref="Logger"/>. Outside any context (tools, early
/// start-up) lines go to a process-wide fallback logger that writes to the console.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    public static Logger Current => EngineContext.CurrentOrNull?.Logger ?? Fallback;

    public static void Info(string message, string? context = null) => Current.Write(LogLevel.Info, message, context);

    public static void Warning(string message, string? context = null) => Current.Write(LogLevel.Warning, message, context);

    public static void Error(string message, string? context = null) => Current.Write(LogLevel.Error, message, context);

    public static void Info(string message, Node context) => Current.Write(LogLevel.Info, message, context.Name);

    public static void Warning(string message, Node context) => Current.Write(LogLevel.Warning, message, context.Name);

    public static void Error(string message, Node context) => Current.Write(LogLevel.Error, message, context.Name);
}
