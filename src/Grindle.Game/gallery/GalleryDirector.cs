using Grindle.Engine.Core;
using Grindle.Scenes;

namespace Grindle.Gallery;

/// <summary>
/// Takes the gallery: for each picture size it loads the gameplay scene afresh, plays every view of
/// <see cref="GalleryViews"/> in turn and captures each as "&lt;view&gt;-&lt;width&gt;x&lt;height&gt;.png" in the
/// gallery folder. The host around it runs a fixed frame time, so the same seed gives the same pictures.
/// </summary>
public sealed class GalleryDirector : EngineSubsystem
{
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = new[] { (1280, 720), (1920, 1080) };

    private readonly EngineContext _context;
    private readonly string _folder;
    private readonly Action<int, int> _resize;
    private readonly Action<string> _capture;
    private int _size = -1, _view;
    private GalleryStage? _stage;
    private IEnumerator<int>? _steps;
    private int _wait;
    private readonly List<string> _written = new();

    /// <param name="resize">Sets the picture size (the window's).</param>
    /// <param name="capture">Saves this frame's picture to the path given once it is drawn.</param>
    public GalleryDirector(EngineContext context, string folder, Action<int, int> resize, Action<string> capture)
    {
        _context = context;
        _folder = folder;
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
        if (_size < 0 || _view >= GalleryViews.All.Count)
        {
            NextSize();
            return;
        }
        if (_stage is null || !_stage.Player.IsAlive)
        {
            _stage = _context.Scenes.ActiveScene?.Name == GameplayScene.Name ? GalleryStage.Find(_context.Scenes) : null;
            return;
        }
        _steps ??= GalleryViews.All[_view].Arrange(_stage).GetEnumerator();
        if (_steps.MoveNext())
        {
            _wait = Math.Max(_steps.Current - 1, 0);
            return;
        }
        var (w, h) = Sizes[_size];
        string path = Path.Combine(_folder, FileName(GalleryViews.All[_view].Name, w, h));
        _capture(path);
        _written.Add(path);
        _steps.Dispose();
        _steps = null;
        _view++;
    }

    private void NextSize()
    {
        _size++;
        _view = 0;
        _stage = null;
        if (_size >= Sizes.Count)
        {
            Finished = true;
            return;
        }
        var (w, h) = Sizes[_size];
        _resize(w, h);
        _context.Scenes.LoadScene(GameplayScene.Name);
        // A few frames for the window to take its new size and the scene to settle.
        _wait = 30;
    }
}
