using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Raylib;
using Grindle.Engine.Raylib.Audio;
using Grindle.Engine.Raylib.Input;
using Grindle.Engine.Raylib.UI;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Scenes;

namespace Grindle.App;

/// <summary>Boots the engine for the options given, runs it, and shuts it down cleanly — or reports a crash.</summary>
internal static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>Frames a screenshot run draws when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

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

        var lifetime = PlatformServices.Install(context, dataDir, options.Offline);

        // On-screen controls take their pointers and keys from the engine's input, in every kind of run.
        InputUiSource.Connect(context);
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

        if (options.Autoplay is { } botName)
        {
            var bot = Grindle.Autoplay.Bots.Create(botName, context);
            if (bot is null)
            {
                Console.Error.WriteLine($"Grindle: no scripted player named \"{botName}\". Known: {string.Join(", ", Grindle.Autoplay.Bots.Names)}.");
                context.Prefs.Dispose();
                fileSink?.Dispose();
                return ExitUsage;
            }
            context.AddSubsystem(bot);
        }

        GameHost host;
        RaylibBackend? window = null;
        if (options.Headless)
        {
            host = HeadlessHost.Create(context, options.FrameTime);
        }
        else
        {
            var windowOptions = new RaylibBackendOptions { Hidden = options.HiddenWindow, TargetFrameRate = options.FrameRateCap };
            if (!RaylibBackend.TryCreate(windowOptions, out window, out string why))
            {
                Console.Error.WriteLine($"Grindle: cannot open the game window: {why}");
                context.Prefs.Dispose();
                fileSink?.Dispose();
                return ExitNoDisplay;
            }
            window!.AddExtension(new RaylibInputExtension());
            window.AddExtension(new RaylibAudioExtension());
            window.AddExtension(new RaylibUiExtension());
            // Real time between frames: the window runs at whatever pace the machine (or the cap) gives.
            host = new GameHost(context, window, fixedFrameTime: null);
        }
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        int exit = ExitOk;
        try
        {
            context.Scenes.LoadImmediately(sceneName);
            int frames = options.Frames ?? (options.ScreenshotPath is null ? int.MaxValue : DefaultScreenshotFrames);
            for (int i = 0; i < frames && !stop && !host.Backend.WantsToClose && !lifetime.QuitRequested; i++)
            {
                if (i == frames - 1 && options.ScreenshotPath is { } shot) window?.RequestScreenshot(shot);
                host.Step();
            }
            if (options.ScreenshotPath is not null && window?.LastScreenshot is null)
            {
                Console.Error.WriteLine("Grindle: the screenshot was not taken (the window closed first or the file could not be written).");
                exit = ExitCrash;
            }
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
                if (window is not null) RenderReport.AddRenderGroup(report, window.Stats, host.Stats);
                using (context.MakeCurrent())
                {
                    var contributors = new List<IReportContributor>();
                    context.Scenes.FindAll(contributors, includeInactive: true);
                    foreach (var c in contributors) c.Contribute(report);
                }
                try { report.WriteTo(reportPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Grindle: could not write the report: {e.Message}");
                }
            }
            if (options.FrameTimesPath is { } csv) FrameTimesFile.Write(csv, host.Stats, window?.Stats);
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
