namespace Grindle.Engine.Storage;

/// <summary>
/// Stored settings: integer, float and string values by key. Writes are buffered in memory and made
/// durable by <see cref="Save"/>. A key holding another type reads as the caller's default (with one
/// warning per key).
/// </summary>
public interface IPrefsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Deletes every key that starts with <paramref name="prefix"/> (one subsystem's data); returns how many.</summary>
    int DeleteKeysWithPrefix(string prefix);

    /// <summary>Makes every write so far durable, as one whole snapshot. Never waits for the disk.</summary>
    void Save();

    /// <summary>
    /// False when what is saved now will not be there at the next launch: no file could be used, the
    /// file is read-only, or saves are failing. The game says so on screen.
    /// </summary>
    bool IsPersistent { get; }

    /// <summary>Why <see cref="IsPersistent"/> is false, in words; empty while it is true.</summary>
    string PersistenceProblem { get; }
}
