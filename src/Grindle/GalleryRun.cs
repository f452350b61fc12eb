using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Raylib;
using Grindle.Engine.Storage;
using Grindle.Gallery;

namespace Grindle.App;

/// <summary>
/// The --gallery run: the gameplay scene in a window at a fixed frame time, the gallery director taking
/// its views, and a throwaway data folder unless one was given (completed shapes and the tutorial's end are
/// saved there as they happen).
/// </summary>
internal sealed class GalleryRun : IDisposable
{
    /// <summary>A guard against a view that never ends: far more frames than the views take.</summary>
    public const int MaxFrames = 20_000;

    private readonly string? _scratch;

    private GalleryRun(string folder, string? scratch)
    {
        Folder = folder;
        _scratch = scratch;
    }

    public string Folder { get; }

    /// <summary>The data folder this run uses: the one given, else a fresh temporary one.</summary>
    public string? DataDir(string? given) => given ?? _scratch;

    public static GalleryRun? For(LaunchOptions options)
    {
        if (options.GalleryDir is not { } folder) return null;
        string? scratch = null;
        if (options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "grindle-gallery-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratch);
        }
        Directory.CreateDirectory(folder);
        return new GalleryRun(folder, scratch);
    }

    /// <remarks>The views show play past the tutorial, so the run marks the tutorial done in its data folder.</remarks>
    public GalleryDirector Attach(EngineContext context, RaylibBackend window)
    {
        using (context.MakeCurrent()) Prefs.SetInt(TutorialManager.PrefsKey, 1);
        var director = new GalleryDirector(context, Folder, window.Resize, window.RequestScreenshot, () => (window.RenderWidth, window.RenderHeight));
        context.AddSubsystem(director);
        return director;
    }

    public void Dispose()
    {
        if (_scratch is null) return;
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
