using Grindle.Engine.Core;

namespace Grindle.Engine.Storage;

/// <summary>
/// The settings file opened on a worker thread while the game starts (loading the SQLite library and the
/// file takes tens of milliseconds, which the window's opening hides). Every call waits for the open to
/// finish and then goes to the store it gave, so nothing ever reads defaults by mistake; the open logs to
/// <paramref name="context"/>'s log as it would on the main thread.
/// </summary>
public sealed class OpeningPrefsStore : IPrefsStore
{
    private readonly Task<IPrefsStore> _opening;

    public OpeningPrefsStore(string path, EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _opening = Task.Run(() =>
        {
            using (context.MakeCurrent()) return SqlitePrefsStore.Open(path);
        });
    }

    /// <summary>The opened store (waits for the open).</summary>
    public IPrefsStore Store => _opening.GetAwaiter().GetResult();

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public bool HasKey(string key) => Store.HasKey(key);

    public void DeleteKey(string key) => Store.DeleteKey(key);

    public void DeleteAll() => Store.DeleteAll();

    public int DeleteKeysWithPrefix(string prefix) => Store.DeleteKeysWithPrefix(prefix);

    public void Save() => Store.Save();

    public bool IsPersistent => Store.IsPersistent;

    public string PersistenceProblem => Store.PersistenceProblem;

    /// <summary>Waits for the open, then closes the store as <see cref="SqlitePrefsStore.Dispose"/> does.</summary>
    public void Dispose() => Store.Dispose();
}
