using Grindle.Engine.Core;
using Grindle.Scenes;

namespace Grindle.Gallery;

/// <summary>
/// Takes the gallery: once the gameplay scene is there, it plays every view of <see cref="GalleryViews"/> in
/// turn; at the end of a view it stops game time, and captures the frame at each picture size as
/// "&lt;view&gt;-&lt;width&gt;x&lt;height&gt;.png" in the gallery folder, so both sizes show the same moment. The host
/// around it runs a fixed frame time, so the same seed gives the same pictures.
/// </summary>
public sealed class GalleryDirector : EngineSubsystem
{
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = new[] { (1280, 720), (1920, 1080) };

    /// <summary>Frames drawn at the new size before a capture, and the most to wait for the window to take it.</summary>
    private const int ResizeFrames = 3;
    private const int ResizeTimeoutFrames = 300;

    private readonly EngineContext _context;
    private readonly string _folder;
    private readonly Action<int, int> _resize;
    private readonly Action<string> _capture;
    private readonly Func<(int Width, int Height)> _size;
    private int _view;
    private int _resizing;
    private (int Width, int Height)? _resizeNext;
    private int _shot = -1;
    private GalleryStage? _stage;
    private IEnumerator<int>? _steps;
    private int _wait;
    private readonly List<string> _written = new();

    /// <param name="resize">Sets the picture size (the window's).</param>
    /// <param name="capture">Saves this frame's picture to the path given once it is drawn.</param>
    /// <param name="size">The picture size the window draws now.</param>
    public GalleryDirector(EngineContext context, string folder, Action<int, int> resize, Action<string> capture, Func<(int Width, int Height)> size)
    {
        _size = size;
        _context = context;
        _folder = folder;
        // A fresh list of plates for this run's pictures.
        string plates = Path.Combine(folder, GalleryPlates.FileName);
        if (File.Exists(plates)) File.Delete(plates);
        _resize = resize;
        _capture = capture;
    }

    public override int Order => EngineOrder.ScriptedPlayers;

    public bool Finished { get; private set; }

    /// <summary>Every file captured so far.</summary>
    public IReadOnlyList<string> Written => _written;

    public static string FileName(string view, int width, int height) =>
        $"{view}-{width.ToString(System.Globalization.CultureInfo.InvariantCulture)}x{height.ToString(System.Globalization.CultureInfo.InvariantCulture)}.png";

    public override void BeginFrame()
    {
        if (Finished) return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        // A resize asked for in the frame of a capture would change that very picture: it waits a frame.
        if (_resizeNext is { } next)
        {
            _resizeNext = null;
            _resize(next.Width, next.Height);
            _wait = ResizeFrames;
            return;
        }
        if (_stage is null || !_stage.Player.IsAlive)
        {
            _stage = _context.Scenes.ActiveScene?.Name == GameplayScene.Name ? GalleryStage.Find(_context.Scenes) : null;
            if (_stage is not null) _wait = 10;
            return;
        }
        if (_shot >= 0)
        {
            // The window takes its new size in its own time: capture only once it draws at that size.
            if (_size() != Sizes[_shot] && ++_resizing < ResizeTimeoutFrames) return;
            if (_resizing > 0 && _size() == Sizes[_shot])
            {
                _resizing = 0;
                _wait = ResizeFrames;
                return;
            }
            _resizing = 0;
            Capture();
            return;
        }
        _steps ??= GalleryViews.All[_view].Arrange(_stage).GetEnumerator();
        if (_steps.MoveNext())
        {
            _wait = Math.Max(_steps.Current - 1, 0);
            return;
        }
        _steps.Dispose();
        _steps = null;
        Time.TimeScale = 0f;
        _shot = 0;
        _resize(Sizes[0].Width, Sizes[0].Height);
        _wait = ResizeFrames;
    }

    /// <summary>Captures the current size, then moves to the next size, or lets time run on into the next view.</summary>
    private void Capture()
    {
        var (w, h) = Sizes[_shot];
        string path = Path.Combine(_folder, FileName(GalleryViews.All[_view].Name, w, h));
        _capture(path);
        GalleryPlates.Append(_folder, path, _context.Scenes.ActiveScene);
        _written.Add(path);
        _shot++;
        if (_shot < Sizes.Count)
        {
            _resizeNext = Sizes[_shot];
            return;
        }
        _shot = -1;
        GalleryViews.All[_view].After?.Invoke();
        _view++;
        Time.TimeScale = 1f;
        _resizeNext = Sizes[0];
        if (_view >= GalleryViews.All.Count) Finished = true;
    }
}
