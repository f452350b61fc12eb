using System.Diagnostics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Raylib.Rendering;
using Grindle.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, pumps its events, draws the engine's render world, then the extensions'
/// overlays, and takes screenshots. F11 toggles borderless full screen (through the context's display
/// settings, when the game put them there), F12 saves a screenshot.
/// Create it with <see cref="TryCreate"/>, which refuses politely where no window can open.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly RaylibBackendOptions _options;
    private readonly List<IRaylibExtension> _extensions = new();
    private readonly SceneRenderer _renderer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastFrameTicks = -1;
    private int _appliedFps = int.MinValue;
    private string? _pendingScreenshot;
    private readonly string _captureSink;
    private bool _emptySink;
    private bool _disposed;

    private RaylibBackend(RaylibBackendOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RaylibLog.Install();
        RL.SetConfigFlags(flags);
        // raylib saves its own F12 screenshot (and Ctrl+F12 recording) into the working directory it sees
        // when the window opens; it has no switch to turn that off. Open the window from a private folder
        // and empty it after each capture, so one press leaves one file: ours, in the screenshot folder.
        _captureSink = Path.Combine(Path.GetTempPath(), $"grindle-raylib-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_captureSink);
        string cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_captureSink);
        try { RL.InitWindow(options.Width, options.Height, options.Title); }
        finally { Directory.SetCurrentDirectory(cwd); }
        RL.SetWindowMinSize(320, 180);
        RL.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer();
    }

    /// <summary>Opens the window, or explains in <paramref name="error"/> why it cannot.</summary>
    public static bool TryCreate(RaylibBackendOptions options, out RaylibBackend? backend, out string error)
    {
        backend = null;
        if (!Display.IsAvailable(out error)) return false;
        try
        {
            backend = new RaylibBackend(options);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            error = e.Message;
            return false;
        }
    }

    public RenderStats Stats { get; } = new();

    public bool WantsToClose { get; private set; }

    public int RenderWidth => RL.GetRenderWidth();
    public int RenderHeight => RL.GetRenderHeight();

    /// <summary>Adds a piece of the desktop backend (input, UI, audio); they run in <see cref="IRaylibExtension.Order"/>.</summary>
    public void AddExtension(IRaylibExtension extension)
    {
        // Ties keep the order they were added in.
        int at = _extensions.Count;
        while (at > 0 && _extensions[at - 1].Order > extension.Order) at--;
        _extensions.Insert(at, extension);
    }

    /// <summary>Saves the next frame drawn to <paramref name="path"/> (PNG).</summary>
    /// <summary>Sets the window's size in screen pixels (it takes effect over the next frames).</summary>
    public void Resize(int width, int height) => RL.SetWindowSize(width, height);

    public void RequestScreenshot(string path) => _pendingScreenshot = Path.GetFullPath(path);

    /// <summary>Set once a requested screenshot was written.</summary>
    public string? LastScreenshot { get; private set; }

    public void BeginFrame(EngineContext context)
    {
        // Events were pumped at the end of the previous frame's drawing.
        if (RL.WindowShouldClose()) WantsToClose = true;
        Camera.SetScreenSize(context, new System.Numerics.Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()));
        int fps = _options.TargetFrameRate ?? context.Time.EffectiveFrameRate;
        if (fps != _appliedFps)
        {
            RL.SetTargetFPS(fps > 0 ? fps : 0);
            _appliedFps = fps;
        }
        using (context.MakeCurrent())
            for (int i = 0; i < _extensions.Count; i++) _extensions[i].BeginFrame(context);
        NotifyWindowState(context);
    }

    private bool _focused = true;
    private bool _minimized;

    /// <summary>Focus changes and minimising reach components as application focus and pause.</summary>
    private void NotifyWindowState(EngineContext context)
    {
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            context.NotifyApplicationFocus(focused);
        }
        bool minimized = RL.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            context.NotifyApplicationPause(minimized);
        }
    }

    public void Render(EngineContext context)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        Stats.BeginFrame();
        using var scope = context.MakeCurrent();
        // The frame's input is latched by now, so a quick F11/F12 tap (caught through the key queue) counts;
        // raylib's own key state loses taps shorter than a frame.
        var input = InputSystem.For(context);
        if (input.GetKeyDown(Key.F11))
        {
            if (context.GetService<IWindowModeToggle>() is { } owner) owner.ToggleWindowMode();
            else context.GetService<IDisplaySettings>()?.Apply(
                RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Windowed : WindowMode.Borderless, RL.IsWindowState(ConfigFlags.VSyncHint));
        }
        if (input.GetKeyDown(Key.F12))
        {
            RequestScreenshot(NextScreenshotPath());
            _emptySink = true;
        }
        SampleInput(context);
        RL.BeginDrawing();
        _renderer.Draw(context, w, h, Stats);
        SampleInput(context);
        for (int i = 0; i < _extensions.Count; i++) _extensions[i].DrawOverlay(context, w, h);
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (RL.ExportImage(image, path))
            {
                LastScreenshot = path;
                Log.Info($"Screenshot saved: {path}");
            }
            else
            {
                Log.Warning($"Screenshot: could not write {path}.");
            }
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
        if (_emptySink)
        {
            _emptySink = false;
            EmptyCaptureSink();
        }
        long now = _clock.ElapsedTicks;
        float ms = _lastFrameTicks < 0 ? 0f : (float)((now - _lastFrameTicks) * 1000.0 / Stopwatch.Frequency);
        _lastFrameTicks = now;
        Stats.EndFrame(ms);
    }

    private void SampleInput(EngineContext context)
    {
        for (int i = 0; i < _extensions.Count; i++)
            if (_extensions[i] is Input.RaylibInputExtension sampler) sampler.Sample(context);
    }

    private void EmptyCaptureSink()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_captureSink)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"RaylibBackend: could not tidy {_captureSink}: {e.Message}");
        }
    }

    private string NextScreenshotPath()
    {
        string folder = _options.ScreenshotFolder ?? DefaultScreenshotFolder();
        return Path.Combine(folder, $"grindle-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    private static string DefaultScreenshotFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return Path.Combine(pictures, "Grindle");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "grindle", "screenshots");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _extensions.Count; i++) _extensions[i].Shutdown();
        _renderer.Dispose();
        RL.CloseWindow();
        try { Directory.Delete(_captureSink, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
