namespace Grindle.Engine.Core;

/// <summary>
/// The scene registry (name ↔ build index ↔ builder), the active scene, the kept-objects scene, and
/// scene switches. A load asked for during a frame happens at the end of that frame; a background load
/// completes a few frames later. Loading destroys the old scene's nodes (kept nodes survive), builds
/// the new scene in code, then wakes it as a whole.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before the new scene can replace the old one.</summary>
    public const int BackgroundLoadFrames = 2;

    private readonly List<(string Name, Action<Scene> Build)> _registry = new();
    private string? _pendingName;
    private SceneLoadOperation? _background;

    internal SceneManager()
    {
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Persistent.Start();
    }

    /// <summary>The scene new root nodes go into and searches look at first.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds nodes kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's nodes are destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloading;

    public int SceneCountInBuild => _registry.Count;

    /// <summary>Adds a scene to the build order; its build index is its position.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"A scene named \"{name}\" is registered already.");
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (_registry[i].Name == name) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _registry.Count ? _registry[buildIndex].Name : null;

    public bool IsRegistered(string name) => IndexOf(name) >= 0;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0)
        {
            Log.Error($"SceneManager: no scene named \"{name}\" is in the build.");
            return;
        }
        _pendingName = name;
    }

    public void LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            Log.Error($"SceneManager: no scene has build index {buildIndex}.");
            return;
        }
        _pendingName = name;
    }

    /// <summary>Starts a background load; the old scene keeps running until it completes.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (IndexOf(name) < 0)
        {
            Log.Error($"SceneManager: no scene named \"{name}\" is in the build.");
            return null;
        }
        _background = new SceneLoadOperation(name, BackgroundLoadFrames);
        return _background;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            Log.Error($"SceneManager: no scene has build index {buildIndex}.");
            return null;
        }
        return LoadSceneAsync(name);
    }

    /// <summary>Moves a root node (or the root of the given node) into the kept-objects scene.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node.Root;
        if (root.OwnerScene == Persistent) return;
        root.OwnerScene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Loads a scene at once (start-up and tests); prefer <see cref="LoadScene(string)"/> from game code.</summary>
    public Scene LoadImmediately(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new InvalidOperationException($"No scene named \"{name}\" is registered.");
        return Replace(index);
    }

    /// <summary>End-of-frame step: advance a background load and perform a pending switch.</summary>
    internal void EndOfFrame()
    {
        if (_background is { } op)
        {
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (1f - op.FramesLeft / (float)(BackgroundLoadFrames + 1));
            }
            else if (op.AllowSceneActivation && _pendingName is null)
            {
                _background = null;
                Replace(IndexOf(op.SceneName));
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
            else
            {
                op.Progress = 0.9f;
            }
        }

        if (_pendingName is { } pending)
        {
            _pendingName = null;
            Replace(IndexOf(pending));
        }
    }

    private Scene Replace(int index)
    {
        var (name, build) = _registry[index];
        var old = ActiveScene;
        if (old is not null)
        {
            SceneUnloading?.Invoke(old);
            old.Unload();
        }

        var scene = new Scene(name, index);
        ActiveScene = scene;
        build(scene);
        scene.Start();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Scene-wide search by exact name, inactive nodes included: the active scene, then kept nodes.</summary>
    public Node? FindByName(string name) => ActiveScene?.FindByName(name) ?? Persistent.FindByName(name);

    /// <summary>First component of the type in the active scene, then in kept nodes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        ActiveScene?.FindFirst<T>(includeInactive) ?? Persistent.FindFirst<T>(includeInactive);

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ActiveScene?.FindAll(results, includeInactive);
        Persistent.FindAll(results, includeInactive);
    }

    internal static Scene? CurrentActiveScene() => EngineContext.CurrentOrNull?.Scenes.ActiveScene;
}
