using Grindle.Engine.Storage;

namespace Grindle.Engine.Core;

/// <summary>
/// Everything one running engine owns: clocks, random numbers, log, scenes, routines, stored settings,
/// the main-thread dispatcher and the subsystems. Static accessors (Log, Time, Prefs …) read the context
/// that is current on this thread, so tests can run many engines side by side.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    private readonly List<EngineSubsystem> _subsystems = new();
    private readonly Dictionary<Type, object> _services = new();

    public EngineContext(int seed = 0)
    {
        Random = new RandomService(seed);
        Routines = new RoutineScheduler(Time);
        Scenes = new SceneManager();
    }

    public static EngineContext? CurrentOrNull => _current;

    public static EngineContext Current =>
        _current ?? throw new InvalidOperationException("No engine context is current on this thread.");

    public Logger Logger { get; } = new();
    public EngineTime Time { get; } = new();
    public RandomService Random { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public IPrefsStore Prefs { get; set; } = new MemoryPrefsStore();

    internal ComponentRegistry Components { get; } = new();
    internal List<EngineObject> DestroyQueue { get; } = new();

    public IReadOnlyList<EngineSubsystem> Subsystems => _subsystems;

    public void AddSubsystem(EngineSubsystem subsystem)
    {
        // Insert after every subsystem of lower or equal order: ties keep the order they were added in.
        int at = _subsystems.Count;
        while (at > 0 && _subsystems[at - 1].Order > subsystem.Order) at--;
        _subsystems.Insert(at, subsystem);
        _services[subsystem.GetType()] = subsystem;
    }

    public T? GetSubsystem<T>() where T : EngineSubsystem =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers a service object (backend, platform facility) under its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes this context current on the calling thread until the returned scope is disposed.</summary>
    public Scope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>Tells running components the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        using var _ = MakeCurrent();
        Components.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
    }

    /// <summary>Whether the window has the focus, as last told (true until told otherwise: headless runs have no window to lose).</summary>
    public bool ApplicationFocused { get; private set; } = true;

    /// <summary>Tells running components the window gained or lost focus.</summary>
    public void NotifyApplicationFocus(bool focused)
    {
        ApplicationFocused = focused;
        using var _ = MakeCurrent();
        Components.Broadcast(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));
    }

    /// <summary>Quitting: components hear it, subsystems shut down, stored settings are saved.</summary>
    public void Shutdown()
    {
        using var _ = MakeCurrent();
        Components.Broadcast(static c => c.OnApplicationQuit());
        foreach (var s in _subsystems) s.Shutdown();
        Prefs.Save();
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        internal Scope(EngineContext? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }
}
