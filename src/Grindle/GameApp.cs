using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Scenes;

namespace Grindle.App;

/// <summary>Boots the engine for the options given, runs it, and shuts it down cleanly — or reports a crash.</summary>
internal static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;

    /// <param name="registerExtraScenes">Tests add scenes of their own after the game's.</param>
    public static int Run(LaunchOptions options, Action<SceneManager>? registerExtraScenes = null)
    {
        var context = new EngineContext(options.Seed);
        using var scope = context.MakeCurrent();

        string logDir = options.LogDir ?? DataPaths.LogDirectory();
        context.Logger.AddSink(new ConsoleLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info));
        FileLogSink? fileSink = null;
        try
        {
            Directory.CreateDirectory(logDir);
            fileSink = new FileLogSink(Path.Combine(logDir, "grindle.log"));
            context.Logger.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Grindle: no log file ({e.Message}); logging to the console only.");
        }

        string dataDir = DataPaths.DataDirectory(options.DataDir);
        context.Prefs = SqlitePrefsStore.Open(DataPaths.PrefsFile(dataDir));

        GameScenes.RegisterAll(context.Scenes);
        registerExtraScenes?.Invoke(context.Scenes);

        string? sceneName = options.Scene ?? context.Scenes.NameOf(0);
        if (sceneName is null || !context.Scenes.IsRegistered(sceneName))
        {
            var names = new List<string>();
            for (int i = 0; i < context.Scenes.SceneCountInBuild; i++) names.Add(context.Scenes.NameOf(i)!);
            Console.Error.WriteLine($"Grindle: no scene named \"{sceneName}\". Scenes: {string.Join(", ", names)}.");
            context.Prefs.Dispose();
            fileSink?.Dispose();
            return ExitUsage;
        }

        if (!options.Headless)
        {
            Console.Error.WriteLine("Grindle: this build has no desktop window yet; run with --headless.");
            context.Prefs.Dispose();
            fileSink?.Dispose();
            return ExitUsage;
        }

        var host = HeadlessHost.Create(context, options.FrameTime);
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        int exit = ExitOk;
        try
        {
            context.Scenes.LoadImmediately(sceneName);
            int frames = options.Frames ?? int.MaxValue;
            for (int i = 0; i < frames && !stop && !host.Backend.WantsToClose; i++) host.Step();
        }
        catch (Exception ex)
        {
            exit = ExitCrash;
            using (context.MakeCurrent())
            {
                Log.Error($"Grindle: unhandled exception: {ex.GetType().Name}: {ex.Message}");
                try { context.Prefs.Save(); }
                catch (Exception saveError) { Log.Error($"Grindle: saving after the crash failed: {saveError.Message}"); }
            }
            var file = CrashReport.Write(logDir, ex, context.Logger);
            Console.Error.WriteLine(file is null ? "Grindle crashed." : $"Grindle crashed; report: {file}");
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            if (options.ReportPath is { } reportPath)
            {
                var report = new RunReport();
                report.AddEngineGroup(host);
                try { report.WriteTo(reportPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Grindle: could not write the report: {e.Message}");
                }
            }
            try { host.Dispose(); }
            catch (Exception e) when (exit == ExitCrash)
            {
                Console.Error.WriteLine($"Grindle: shutting down after the crash failed too: {e.Message}");
            }
            context.Prefs.Dispose();
            fileSink?.Dispose();
        }
        return exit;
    }
}
