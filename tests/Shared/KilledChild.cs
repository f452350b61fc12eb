using Grindle.Engine.Storage;

namespace Grindle.KillTests;

/// <summary>
/// The start every child process of the kill tests shares: its one argument (a settings file), the watch that
/// ends it when the test that started it goes (stdin closes) or its time is up, and the settings file opened
/// for real (a child that fell back to memory would prove nothing).
/// </summary>
internal static class KilledChild
{
    /// <summary>Exactly one argument, else the usage line on stderr.</summary>
    public static bool UsageIsRight(string[] args, string program)
    {
        if (args.Length == 1) return true;
        Console.Error.WriteLine($"usage: {program} <settings file>");
        return false;
    }

    /// <summary>
    /// Exits the process when stdin closes, so a crashed test run cannot leave it spinning, and gives the time
    /// after which the child is to stop on its own.
    /// </summary>
    public static DateTime ExitWhenStdinCloses(TimeSpan lifetime)
    {
        var stopAt = DateTime.UtcNow + lifetime;
        var watchStdin = new Thread(() =>
        {
            while (Console.In.Read() >= 0) { }
            Environment.Exit(0);
        });
        watchStdin.IsBackground = true;
        watchStdin.Start();
        return stopAt;
    }

    /// <summary>The settings file as an on-disk store, or null (with why on stderr) when it could not be opened.</summary>
    public static SqlitePrefsStore? OpenSettings(string path, string refusal)
    {
        var opened = SqlitePrefsStore.Open(path);
        if (opened is SqlitePrefsStore store) return store;
        opened.Dispose();
        Console.Error.WriteLine("settings file could not be opened; " + refusal);
        return null;
    }
}
