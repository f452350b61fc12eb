using Grindle.Engine.Storage;

namespace Grindle.Engine.Core;

/// <summary>
/// Everything one running engine owns. Static accessors (Log, Time, Prefs …) read the context that is
/// current on this thread, so tests can run many engines side by side.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    public static EngineContext? CurrentOrNull => _current;

    public static EngineContext Current =>
        _current ?? throw new InvalidOperationException("No engine context is current on this thread.");

    public Logger Logger { get; } = new();

    public IPrefsStore Prefs { get; set; } = new NullPrefsPlaceholder();

    /// <summary>Makes this context current on the calling thread until the returned scope is disposed.</summary>
    public Scope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        internal Scope(EngineContext? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    private sealed class NullPrefsPlaceholder : IPrefsStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
        public string GetString(string key, string defaultValue = "") => defaultValue;
        public void SetInt(string key, int value) { }
        public void SetFloat(string key, float value) { }
        public void SetString(string key, string value) { }
        public bool HasKey(string key) => false;
        public void DeleteKey(string key) { }
        public void DeleteAll() { }
        public void Save() { }
        public void Dispose() { }
    }
}
