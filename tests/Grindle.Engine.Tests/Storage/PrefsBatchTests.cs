/*
 * Checks when saves asked for through the static Prefs reach the underlying store. The test makes
 * a fresh engine context current, installs a recording store in it, then runs one case's action.
 * That action writes rising values of "n", so the recorded list shows both how many saves got
 * through and which value each one saw. Comparing it with the expected list catches saves that are
 * extra, missing or too early.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Engine.Tests.Storage;

/// <summary>Saves asked for inside a batch wait for its end, and nested batches make one save at the outermost end.</summary>
public sealed class PrefsBatchTests
{
    /// <summary>Notes the value of "n" at every save that reaches the store.</summary>
    private sealed class Recording : IPrefsStore
    {
        private readonly MemoryPrefsStore _inner = new();
        public readonly List<int> Saved = new();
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
        /// <summary>
        /// Reads "n" at the moment of the call, so a save let through early records the older
        /// value; -1 would mean "n" was not set yet.
        /// </summary>
        public void Save() => Saved.Add(_inner.GetInt("n", -1));
        public bool IsPersistent => false;
        public string PersistenceProblem => "";
        public void Dispose() => _inner.Dispose();
    }

    private static void Write(int n)
    {
        Prefs.SetInt("n", n);
        Prefs.Save();
    }

    /// <summary>
    /// The rows hold delegates, so building the table writes nothing; the writes happen once the
    /// test has its store in place.
    /// </summary>
    public static TheoryData<string, Action, int[]> Cases => new()
    {
        { "no batch: every save at once", () => { Write(1); Write(2); }, new[] { 1, 2 } },
        { "one batch: one save at its end", () => { using (Prefs.Batch()) { Write(1); Write(2); } }, new[] { 2 } },
        {
            "nested: one save at the outermost end",
            () =>
            {
                using (Prefs.Batch())
                {
                    Write(1);
                    // The inner batch ends with a save pending. Were it passed on here, the list
                    // would start with 2 instead of holding only 3.
                    using (Prefs.Batch()) Write(2);
                    Write(3);
                }
            },
            new[] { 3 }
        },
        { "a batch with no save asked for saves nothing", () => { using (Prefs.Batch()) Prefs.SetInt("n", 5); }, Array.Empty<int>() },
        { "after a batch, saves are at once again", () => { using (Prefs.Batch()) Write(1); Write(2); }, new[] { 1, 2 } },
        {
            "disposed twice: the outer batch still waits",
            () =>
            {
                using (Prefs.Batch())
                {
                    var inner = Prefs.Batch();
                    inner.Dispose();
                    // Must not count as ending the outer batch: if it did, Write(1) would save at
                    // once and the list would be 1, 2.
                    inner.Dispose();
                    Write(1);
                    Write(2);
                }
            },
            new[] { 2 }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Saves_inside_a_batch_become_one_at_its_end(string name, Action act, int[] saved)
    {
        var context = new EngineContext();
        using var scope = context.MakeCurrent();
        var store = new Recording();
        context.Prefs = store;
        act();
        // Compares count and order as well as values.
        Assert.True(saved.SequenceEqual(store.Saved), $"{name}: saved {string.Join(",", store.Saved)}");
    }
}
