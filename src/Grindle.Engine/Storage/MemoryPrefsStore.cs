namespace Grindle.Engine.Storage;

/// <summary>
/// Settings that live only as long as the process: for tests, and the fallback when no file can be used
/// (then possibly holding what a read-only file held). Same type rules as the file-backed store;
/// <see cref="Save"/> has nowhere to write and does nothing, and the store never claims to persist.
/// </summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly PrefsTable _table;
    private readonly object _gate = new();

    public MemoryPrefsStore() : this(new PrefsTable(), "settings are kept in memory only")
    {
    }

    internal MemoryPrefsStore(PrefsTable table, string reason)
    {
        _table = table;
        PersistenceProblem = reason;
    }

    public bool IsPersistent => false;

    public string PersistenceProblem { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _table.Set(key, PrefValue.Of(value));
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate) _table.Set(key, PrefValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        lock (_gate) _table.Set(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _table.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _table.Delete(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _table.DeleteAll();
    }

    public int DeleteKeysWithPrefix(string prefix)
    {
        lock (_gate) return _table.DeletePrefix(prefix);
    }

    public void Save()
    {
        lock (_gate) _table.MarkSaved();
    }

    public void Dispose()
    {
    }
}
