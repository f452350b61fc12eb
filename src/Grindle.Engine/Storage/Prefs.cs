using Grindle.Engine.Core;

namespace Grindle.Engine.Storage;

/// <summary>Static front of the current engine context's stored settings.</summary>
public static class Prefs
{
    private static IPrefsStore Store => EngineContext.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static int DeleteKeysWithPrefix(string prefix) => Store.DeleteKeysWithPrefix(prefix);

    /// <summary>Makes every write so far durable; inside a <see cref="Batch"/> the save waits for the batch's end.</summary>
    public static void Save()
    {
        var context = EngineContext.Current;
        var saves = PrefsSaves.For(context);
        if (saves.Depth > 0)
        {
            saves.Due = true;
            return;
        }
        context.Prefs.Save();
        saves.Count++;
    }

    /// <summary>Opens a batch: the saves asked for until it is disposed become one (batches nest).</summary>
    public static PrefsBatch Batch() => new(EngineContext.Current);

    /// <summary>Whether progress saved now survives a restart (see <see cref="IPrefsStore.IsPersistent"/>).</summary>
    public static bool IsPersistent => Store.IsPersistent;

    /// <summary>Why progress is not being kept; empty while it is.</summary>
    public static string PersistenceProblem => Store.PersistenceProblem;
}
