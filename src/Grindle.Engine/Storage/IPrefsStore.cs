namespace Grindle.Engine.Storage;

/// <summary>
/// Stored settings: integer, float and string values by key. Writes are buffered in memory and made
/// durable by <see cref="Save"/>. A key holding another type reads as the caller's default.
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

    /// <summary>Makes every write so far durable, in one transaction.</summary>
    void Save();
}
