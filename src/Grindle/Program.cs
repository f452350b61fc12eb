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
#if !AHEAD_OF_TIME
        // Only the development build compiles while it runs; the installed one was compiled ahead.
        StartupJitProfile.Start(options);
#endif
        return GameApp.Run(options);
    }
}
