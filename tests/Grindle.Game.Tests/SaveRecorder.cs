using Grindle.Engine.Storage;

namespace Grindle.Game.Tests;

/// <summary>
/// Wraps a context's store and notes, at every save, what a kill right after it would leave behind: the
/// watched keys as one line. Between two saves a kill leaves what the earlier one wrote (a save is one
/// whole snapshot on disk; the game kill tests prove that of the real file).
/// </summary>
internal sealed class SaveRecorder : IPrefsStore
{
    private readonly IPrefsStore _inner;
    private readonly Func<IPrefsStore, string> _describe;

    public SaveRecorder(IPrefsStore inner, Func<IPrefsStore, string> describe)
    {
        _inner = inner;
        _describe = describe;
    }

    /// <summary>The stored state after each save, in order.</summary>
    public List<string> Saved { get; } = new();

    /// <summary>The watched keys as they stand now.</summary>
    public string Now => _describe(_inner);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
    public void SetString(string key, string value) => _inner.SetString(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public int DeleteKeysWithPrefix(string prefix) => _inner.DeleteKeysWithPrefix(prefix);

    public void Save()
    {
        _inner.Save();
        Saved.Add(_describe(_inner));
    }

    public bool IsPersistent => _inner.IsPersistent;
    public string PersistenceProblem => _inner.PersistenceProblem;

    public void Dispose() => _inner.Dispose();
}
