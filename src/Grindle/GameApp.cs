using System.Diagnostics.CodeAnalysis;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Raylib;
using Grindle.Engine.Raylib.Audio;
using Grindle.Engine.Raylib.Input;
using Grindle.Engine.Raylib.UI;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Scenes;
using Grindle.Settings;

namespace Grindle.App;

/// <summary>Boots the engine for the options given, runs it, and shuts it down cleanly — or reports a crash.</summary>
internal static class GameApp
{
    // The menu's services and screens compile first: a run reaches them before the rest of the pass is done.
#if !AHEAD_OF_TIME
    private static readonly TimeSpan SceneLoadCompileWait = TimeSpan.FromMilliseconds(600);
    // A hang guard only: the pass takes a second or less, longer on a busy machine.
    private static readonly TimeSpan FirstSceneCompileWait = TimeSpan.FromSeconds(10);
    private static readonly string[] WarmFirst = { "Grindle.Platform", "Grindle.Monetisation", "Grindle.FrontEnd", "Grindle.Settings", "Grindle.Startup" };
#endif

    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>The run itself went well but its --report or --frame-times file could not be written.</summary>
    public const int ExitOutputFailed = 4;

    /// <summary>Another copy of the game is running on the same data folder; this one did not start.</summary>
    public const int ExitAlreadyRunning = 5;

    /// <summary>Frames a screenshot run draws when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <param name="registerExtraScenes">Tests add scenes of their own after the game's.</param>
    public static int Run(LaunchOptions options, Action<SceneManager>? registerExtraScenes = null)
    {
        // The biggest generated content is made on worker threads while the engine starts and the window opens —
        // or, when the run opens on the splash (which has no use for it), once the splash has drawn.
        bool opensOnSplash = options.Scene is null or Grindle.FrontEnd.SceneNames.Splash && options.GalleryDir is null && (options.Mode is null || options.Scene is not null);
        if (!opensOnSplash) Grindle.Content.ContentWarmUp.Start();
        var servicesSettings = PlatformServices.StartLoadingSettings(options);
        var context = new EngineContext(options.Seed);
        using var scope = context.MakeCurrent();

        // The one clean-up path: whichever way the run ends, the stored settings close first, then the log file.
        string logDir = options.LogDir ?? DataPaths.LogDirectory();
        using var fileSink = OpenLogs(context, options, logDir);
        // The crash handler covers start-up too: a failure there is reported like one in play.
        try
        {
            return Boot(context, options, logDir, servicesSettings, registerExtraScenes);
        }
        catch (Exception ex)
        {
            ReportCrash(context, logDir, ex);
            return ExitCrash;
        }
    }

    private static int Boot(EngineContext context, LaunchOptions options, string logDir,
        Task<(Grindle.Platform.Settings.ServicesSettings Settings, string? Warning)> servicesSettings, Action<SceneManager>? registerExtraScenes)
    {
        using var gallery = GalleryRun.For(options);
        string dataDir = DataPaths.DataDirectory(gallery is null ? options.DataDir : gallery.DataDir(options.DataDir));
        // Before any file in the folder is opened: a second copy would write over the first one's progress.
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Grindle: the game is already running on the data folder '{dataDir}'; close it first, or use another --data-dir.");
            return ExitAlreadyRunning;
        }
        // Opened on a worker thread; the first use waits for it (by then the window is usually open).
        using var prefs = new OpeningPrefsStore(DataPaths.PrefsFile(dataDir), context);
        context.Prefs = prefs;
        using var services = PlatformServices.Install(context, dataDir, options.Offline, options.Headless || options.Autoplay is not null);
        try
        {
            return Start(context, options, logDir, dataDir, gallery, servicesSettings, registerExtraScenes);
        }
        catch (Exception ex)
        {
            // Here, unlike in Run, the store is still open, so what was set before the failure is saved.
            ReportCrash(context, logDir, ex);
            return ExitCrash;
        }
    }

    private static int Start(EngineContext context, LaunchOptions options, string logDir, string dataDir, GalleryRun? gallery,
        Task<(Grindle.Platform.Settings.ServicesSettings Settings, string? Warning)> servicesSettings, Action<SceneManager>? registerExtraScenes)
    {
        // The game's layers, tags and input actions, before anything of the game is built.
        Grindle.Startup.GameRegistration.Install(context);
        // Every run reports whether anything waited for a click it could not get.
        Grindle.Scenes.FocusWatch.For(context);
        PlatformServices.ConnectAds(context, options, dataDir, servicesSettings);

        // On-screen controls take their pointers and keys from the engine's input, in every kind of run.
        InputUiSource.Connect(context);
        GameScenes.RegisterAll(context.Scenes);
        registerExtraScenes?.Invoke(context.Scenes);
        if (options.Mode is { } mode) ChooseMode(context, mode);

        if (!TryPickScene(context, options, out string sceneName)) return ExitUsage;
        if (!TryAddScriptedPlayer(context, options)) return ExitUsage;
        if (!TryCreateHost(context, options, out var host, out var window)) return ExitNoDisplay;
        host.Stats.KeepEveryFrame = options.FrameTimesPath is not null;
        // A scene load is a pause already: it also waits (briefly) for the background compile, so the new
        // scene's first frames do not stop to compile what they meet first. A player spends that time on
        // the splash and never waits; an unpaced headless run reaches the menu 0.1 s after its first frame.
#if !AHEAD_OF_TIME
        context.Scenes.SceneLoaded += _ => JitWarmup.WaitUntilDone(SceneLoadCompileWait);
#endif
        // Says on every screen when progress is not being kept. It asks the store, so it comes after the
        // window: the settings file opens while the window does.
        Grindle.FrontEnd.SaveStatusNotice.Create(context.Scenes);
        GameSettingsService.Install(context, storedBindings: options.Autoplay is null);
        var director = gallery is not null && window is not null ? gallery.Attach(context, window) : null;
        return Play(context, options, logDir, sceneName, host, window, director);
    }

    /// <summary>
    /// Every line goes to grindle.log; the console shows warnings and errors only (a player's terminal is not
    /// the ads' and the loaders' diary). Without a log file the console takes every line, so none is lost.
    /// </summary>
    private static FileLogSink? OpenLogs(EngineContext context, LaunchOptions options, string logDir)
    {
        try
        {
            OwnerOnly.CreateDirectory(logDir);
            var fileSink = new FileLogSink(Path.Combine(logDir, "grindle.log"));
            context.Logger.AddSink(new ConsoleLogSink(LogLevel.Warning));
            context.Logger.AddSink(fileSink);
            return fileSink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Logger.AddSink(new ConsoleLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info));
            Log.Warning($"Grindle: no log file ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private static bool TryPickScene(EngineContext context, LaunchOptions options, out string sceneName)
    {
        // A mode asked for on the command line starts straight in play.
        string? name = options.Scene ?? (options.GalleryDir is not null || options.Mode is not null ? GameplayScene.Name : context.Scenes.NameOf(0));
        if (name is not null && context.Scenes.IsRegistered(name))
        {
            sceneName = name;
            return true;
        }
        var names = new List<string>();
        for (int i = 0; i < context.Scenes.SceneCountInBuild; i++) names.Add(context.Scenes.NameOf(i)!);
        Console.Error.WriteLine($"Grindle: no scene named \"{name}\". Scenes: {string.Join(", ", names)}.");
        sceneName = "";
        return false;
    }

    private static void ChooseMode(EngineContext context, int number)
    {
        var mode = Grindle.Modes.GameModes.ByNumber(number)!;
        Grindle.Modes.ModeSession.For(context).Choose(mode);
        if (mode.Music == Grindle.Modes.ModeMusic.Calm) Grindle.Content.GameSounds.PrefetchCalmMusic();
    }

    private static bool TryAddScriptedPlayer(EngineContext context, LaunchOptions options)
    {
        if (options.Autoplay is not { } botName) return true;
        var bot = Grindle.Autoplay.Bots.Create(botName, context);
        if (bot is null)
        {
            Console.Error.WriteLine($"Grindle: no scripted player named \"{botName}\". Known: {string.Join(", ", Grindle.Autoplay.Bots.Names)}.");
            return false;
        }
        context.AddSubsystem(bot);
        return true;
    }

    /// <summary>Headless runs step a fixed frame time; window runs open the desktop backend with its extensions.</summary>
    private static bool TryCreateHost(EngineContext context, LaunchOptions options, [NotNullWhen(true)] out GameHost? host, out RaylibBackend? window)
    {
        window = null;
        if (options.Headless)
        {
            host = HeadlessHost.Create(context, options.FrameTime);
            return true;
        }
        var windowOptions = new RaylibBackendOptions
        {
            Hidden = options.HiddenWindow,
            TargetFrameRate = options.FrameRateCap,
            ScreenshotFolder = options.ScreenshotDir,
        };
        if (options.WindowSize is var (w, h))
        {
            windowOptions.Width = w;
            windowOptions.Height = h;
        }
        // Made first: its fonts rasterise on a worker thread while the window opens.
        var ui = new RaylibUiExtension();
        if (Display.IsAvailable(out _)) ui.PrepareFonts(context);
        if (!RaylibBackend.TryCreate(windowOptions, out window, out string why))
        {
            ui.Dispose();
            Console.Error.WriteLine($"Grindle: cannot open the game window: {why}");
            host = null;
            return false;
        }
        context.SetService<IDisplaySettings>(new RaylibDisplaySettings());
        window!.AddExtension(new RaylibInputExtension());
        window.AddExtension(new RaylibAudioExtension());
        window.AddExtension(ui);
        // Real time between frames: the window runs at whatever pace the machine (or the cap) gives;
        // the gallery steps a fixed frame time so its pictures do not depend on the machine's pace.
        host = new GameHost(context, window, fixedFrameTime: options.GalleryDir is null ? null : 1f / 60f);
        return true;
    }

    /// <summary>Loads the first scene and steps frames until done, closed or cancelled; always writes the run's files and shuts the host down.</summary>
    private static int Play(EngineContext context, LaunchOptions options, string logDir, string sceneName, GameHost host, RaylibBackend? window,
        Grindle.Gallery.GalleryDirector? gallery)
    {
        bool stop = false;
        var lifetime = context.GetService<Grindle.Platform.App.IApplicationLifetime>()!;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        int exit = ExitOk;
        var timings = new StartupTimings(context);
        context.SetService(timings);
        try
        {
            context.Scenes.LoadImmediately(sceneName);
            int frames = options.Frames ?? (gallery is not null ? GalleryRun.MaxFrames : options.ScreenshotPath is null ? int.MaxValue : DefaultScreenshotFrames);
            if (frames != int.MaxValue)
            {
                // Sized for the whole run: the measurements never grow their arrays mid-run.
                if (host.Stats.KeepEveryFrame) host.Stats.Reserve(frames);
                window?.Stats.Reserve(frames);
            }
            for (int i = 0; i < frames && !stop && !host.Backend.WantsToClose && !lifetime.QuitRequested; i++)
            {
                if (gallery is { Finished: true }) break;
                if (i == frames - 1 && options.ScreenshotPath is { } shot) window?.RequestScreenshot(shot);
                host.Step();
                timings.AfterFrame();
                if (options.ProgressPath is { } progress && (i + 1) % ProgressEvery == 0) WriteProgress(progress, i + 1);
                if (i == 0)
                {
                    Grindle.Content.ContentWarmUp.Start();
                    // Once the first frame is up, the rest of the game's code compiles in the background
                    // (first-use compiles in play were hitches); earlier it only slowed the start.
#if !AHEAD_OF_TIME
                    JitWarmup.Start(WarmFirst, nativeCalls: window is not null, typeof(EngineContext), typeof(GameScenes), typeof(Grindle.Platform.JsonLinesFile), typeof(RaylibBackend), typeof(Jitter2.World));
                    // A run that opens straight on a scene has no loading screen to compile behind: its first
                    // clean stroke compiled inside one frame for 16-22 ms. It waits here instead, once, with its
                    // first frame already up (the splash's own wait is the menu's load, below).
                    if (options.Scene is not null) JitWarmup.WaitUntilDone(FirstSceneCompileWait);
#else
                    NativeCastCacheFill.Start();
#endif
                }
            }
            if (gallery is { Finished: false })
            {
                Console.Error.WriteLine($"Grindle: the gallery stopped after {gallery.Written.Count} pictures.");
                exit = ExitCrash;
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
            ReportCrash(context, logDir, ex);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            bool written = options.ReportPath is not { } reportPath || WriteReport(context, reportPath, host, window);
            written &= options.FrameTimesPath is not { } csv || FrameTimesFile.Write(csv, host.Stats, window?.Stats);
            if (!written && exit == ExitOk) exit = ExitOutputFailed;
            try { host.Dispose(); }
            catch (Exception e) when (exit == ExitCrash)
            {
                Console.Error.WriteLine($"Grindle: shutting down after the crash failed too: {e.Message}");
            }
        }
        return exit;
    }

    private const int ProgressEvery = 30;

    /// <summary>The --progress file: the frames done so far. A failed write only costs the watcher one update.</summary>
    private static void WriteProgress(string path, int frames)
    {
        try
        {
            File.WriteAllText(path, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Logs the exception, saves what can be saved and writes a crash report next to the log.</summary>
    private static void ReportCrash(EngineContext context, string logDir, Exception ex)
    {
        using (context.MakeCurrent())
        {
            Log.Error($"Grindle: unhandled exception: {ex.GetType().Name}: {ex.Message}");
            try { context.Prefs.Save(); }
            catch (Exception saveError) { Log.Error($"Grindle: saving after the crash failed: {saveError.Message}"); }
        }
        var file = CrashReport.Write(logDir, ex, context.Logger);
        Console.Error.WriteLine(file is null ? "Grindle crashed." : $"Grindle crashed; report: {file}");
    }

    /// <summary>The --report file: the engine's and the renderer's figures plus what each scene component contributes.</summary>
    private static bool WriteReport(EngineContext context, string reportPath, GameHost host, RaylibBackend? window)
    {
        var report = new RunReport();
        report.AddEngineGroup(host);
        if (window is not null) RenderReport.AddRenderGroup(report, window.Stats, host.Stats);
        using (context.MakeCurrent())
        {
            var contributors = new List<IReportContributor>();
            context.Scenes.FindAll(contributors, includeInactive: true);
            foreach (var c in contributors) c.Contribute(report);
            context.GetService<StartupTimings>()?.Contribute(report);
            foreach (var s in context.Subsystems)
                if (s is IReportContributor c) c.Contribute(report);
        }
        try
        {
            report.WriteTo(reportPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Grindle: could not write the report: {e.Message}");
            return false;
        }
    }
}
