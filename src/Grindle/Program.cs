/*
 * Turns the command line into an exit code: help wins over parse errors, and only a line without
 * errors reaches the game.
 */
namespace Grindle.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return GameApp.ExitOk;
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine($"Grindle: {e}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return GameApp.ExitUsage;
        }
        // Before Run, so that what it compiles is recorded.
        StartupJitProfile.Start(options);
        return GameApp.Run(options);
    }
}
