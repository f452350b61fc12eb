/*
 * Gathers the crash details into one text in memory, then writes it to a new file in the log
 * folder and returns its path. GameApp's ReportCrash calls it while the game is already failing,
 * so an I/O or permission error gives null and a console line instead of a second exception.
 */
using System.Runtime.InteropServices;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.App;

/// <summary>Writes what a player can send us after a crash: version, system, the exception and the last log lines.</summary>
internal static class CrashReport
{
    public static string? Write(string logDirectory, Exception exception, Logger logger)
    {
        try
        {
            OwnerOnly.CreateDirectory(logDirectory);
            // UTC down to the millisecond keeps names in time order and separates crashes within
            // one second.
            string path = Path.Combine(logDirectory, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.txt");
            var sb = new StringBuilder();
            sb.AppendLine("Grindle crash report");
            sb.AppendLine($"Version: {typeof(CrashReport).Assembly.GetName().Version}");
            sb.AppendLine($"Time (UTC): {DateTime.UtcNow:O}");
            sb.AppendLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
            sb.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription}");
            sb.AppendLine();
            sb.AppendLine(exception.ToString());
            sb.AppendLine();
            // This is the logger's capacity; a short run may list fewer lines.
            sb.AppendLine($"Last {Logger.RecentCapacity} log lines:");
            foreach (var line in logger.Recent()) sb.AppendLine(line.ToString());
            // It carries the last log lines: owner-only, like the log.
            OwnerOnly.WriteAllText(path, sb.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Grindle: could not write the crash report: {e.Message}");
            return null;
        }
    }
}
