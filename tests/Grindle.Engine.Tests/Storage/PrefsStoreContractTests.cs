/*
 * Runs one set of read, write and delete checks against both the memory store and the SQLite
 * store. A typical test opens a store for its kind, writes through IPrefsStore, calls Save, passes
 * the store to Reopen and reads the values back. Reopen may return a different object and dispose
 * the old one, so a test must carry on with the returned store and dispose that one at the end.
 * The value cases come from a static table: its names are the test arguments, and the test looks
 * the value up again by name.
 */
using Grindle.Engine.Storage;

namespace Grindle.Engine.Tests.Storage;

/// <summary>
/// Rules every store must follow. The SQLite store is checked across a close and reopen, so each value
/// also proves it survives the trip through the file.
/// </summary>
public sealed class PrefsStoreContractTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case, so each case works in its
    /// own folder and database file.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The boxed type of an entry decides which setter and getter it goes through, so the f suffix
    /// matters: 0 is tested as an int, 0.1f as a float. An added entry becomes one more case per
    /// store kind.
    /// </summary>
    private static readonly Dictionary<string, object> Values = new()
    {
        ["int zero"] = 0,
        ["int negative"] = -42,
        ["int max"] = int.MaxValue,
        ["int min"] = int.MinValue,
        ["float fraction"] = 0.1f,
        ["float negative zero"] = -0f,
        ["float max"] = float.MaxValue,
        ["float lowest"] = float.MinValue,
        ["float smallest subnormal"] = float.Epsilon,
        ["float subnormal"] = 1.0e-40f,
        ["float +infinity"] = float.PositiveInfinity,
        ["float -infinity"] = float.NegativeInfinity,
        ["float NaN"] = float.NaN,
        ["string empty"] = "",
        ["string accents"] = "Grüße, café, naïve",
        ["string CJK"] = "設定を保存しました",
        ["string emoji (surrogate pairs)"] = "🎮 👾 🚀",
        ["string control characters"] = "line\nbreak\ttab\r\n",
        ["string embedded NUL"] = "before\0after",
        ["string SQL-looking"] = "x'); DROP TABLE prefs; --",
        ["string long"] = new string('é', 100_000),
    };

    public static TheoryData<StoreKind, string> ValueCases()
    {
        var data = new TheoryData<StoreKind, string>();
        // 2 kinds times 21 values gives 42 cases.
        foreach (var kind in Enum.GetValues<StoreKind>())
            foreach (var name in Values.Keys)
                data.Add(kind, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void Value_reads_back_exactly(StoreKind kind, string caseName)
    {
        object value = Values[caseName];
        var store = Open(kind);
        Write(store, "key", value);
        store.Save();
        store = Reopen(kind, store);

        using (store)
        {
            // Checked apart from the value, because a typed read cannot tell a lost key from one
            // that happens to hold the default.
            Assert.True(store.HasKey("key"));
            switch (value)
            {
                case int i:
                    // The default must differ from the stored value, or a store that lost the key
                    // would still pass. A stored 0 is read with default 1; a stored 1 would be
                    // read with default 2.
                    Assert.Equal(i, store.GetInt("key", i == 1 ? 2 : 1));
                    break;
                case float f:
                    // Bits, not ==: -0 must keep its sign and NaN must come back as NaN.
                    Assert.Equal(BitConverter.SingleToInt32Bits(f),
                        BitConverter.SingleToInt32Bits(store.GetFloat("key", 12.5f)));
                    break;
                case string s:
                    // No string in the table equals this default, so an empty string that came
                    // back as missing would show up here.
                    Assert.Equal(s, store.GetString("key", "<default>"));
                    break;
            }
        }
    }

    public static TheoryData<StoreKind, string, string> MismatchCases()
    {
        // 2 kinds times 3 written types times the 2 other types gives 12 cases.
        var data = new TheoryData<StoreKind, string, string>();
        string[] types = ["int", "float", "string"];
        foreach (var kind in Enum.GetValues<StoreKind>())
            foreach (var written in types)
                foreach (var read in types.Where(t => t != written))
                    data.Add(kind, written, read);
        return data;
    }

    [Theory]
    [MemberData(nameof(MismatchCases))]
    public void Key_holding_another_type_reads_as_the_callers_default(StoreKind kind, string written, string readAs)
    {
        var store = Open(kind);
        // Values that would convert cleanly, so a store that coerces instead of checking the type fails.
        Write(store, "a", written switch { "int" => 3, "float" => 3f, _ => "3" });
        store.Save();
        store = Reopen(kind, store);

        using (store)
        {
            // HasKey ignores the type: the key counts as present even though the typed read below
            // falls back to the default.
            Assert.True(store.HasKey("a"));
            switch (readAs)
            {
                // The defaults 7, 7.5 and "dflt" are all different from the stored 3, so a
                // converted value cannot pass for the default.
                case "int": Assert.Equal(7, store.GetInt("a", 7)); break;
                case "float": Assert.Equal(7.5f, store.GetFloat("a", 7.5f)); break;
                default: Assert.Equal("dflt", store.GetString("a", "dflt")); break;
            }
        }
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.Sqlite)]
    public void Writing_another_type_replaces_the_old_value(StoreKind kind)
    {
        var store = Open(kind);
        store.SetInt("a", 5);
        // The int gets a save of its own, so the string has to replace a value already handed over
        // for writing and not just an unsaved one.
        store.Save();
        store.SetString("a", "x");
        store.Save();
        store = Reopen(kind, store);

        using (store)
        {
            Assert.Equal("x", store.GetString("a", "dflt"));
            // The old int must be gone altogether: reading it gives the default -1, not 5.
            Assert.Equal(-1, store.GetInt("a", -1));
        }
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.Sqlite)]
    public void Missing_keys_read_as_defaults(StoreKind kind)
    {
        using var store = Open(kind);
        // One key is present, so the lookups below miss in a store that has content.
        store.SetInt("present", 1);

        Assert.False(store.HasKey("absent"));
        Assert.Equal(9, store.GetInt("absent", 9));
        Assert.Equal(9.5f, store.GetFloat("absent", 9.5f));
        Assert.Equal("nine", store.GetString("absent", "nine"));
        // Keys are exact: no case folding.
        Assert.False(store.HasKey("Present"));
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.Sqlite)]
    public void Deletions_take_effect_and_survive_a_reopen(StoreKind kind)
    {
        var store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("b");
        // A deletion shows at once in the open store, before it is saved.
        Assert.False(store.HasKey("b"));
        store.Save();
        store = Reopen(kind, store);
        // Select calls HasKey only while the assertion walks the sequence, so the store must still
        // be open at this point.
        Assert.Equal([true, false, true], new[] { "a", "b", "c" }.Select(store.HasKey));
        Assert.Equal(0, store.GetInt("b"));

        store.DeleteAll();
        // Written after the wipe in the same save: must survive it.
        store.SetString("d", "after wipe");
        store.Save();
        store = Reopen(kind, store);

        using (store)
        {
            Assert.Equal([false, false, false, true], new[] { "a", "b", "c", "d" }.Select(store.HasKey));
            Assert.Equal("after wipe", store.GetString("d"));
        }
    }

    /// <summary>
    /// SqlitePrefsStore.Open returns a memory store when it cannot use the path. The type check
    /// stops the SQLite cases from passing against that fallback.
    /// </summary>
    private IPrefsStore Open(StoreKind kind) => kind switch
    {
        StoreKind.Sqlite => Assert.IsType<SqlitePrefsStore>(SqlitePrefsStore.Open(_dir.PrefsFile)),
        _ => new MemoryPrefsStore(),
    };

    /// <summary>The SQLite store is closed and opened again; the memory store has nothing to reopen.</summary>
    private IPrefsStore Reopen(StoreKind kind, IPrefsStore store)
    {
        if (kind == StoreKind.Memory) return store;
        // Dispose has to come before Open: it writes out what is still pending, so the new store
        // reads the finished file.
        store.Dispose();
        return Open(kind);
    }

    private static void Write(IPrefsStore store, string key, object value)
    {
        // Picks the setter by the runtime type of the value. Anything other than an int or a float
        // must be a string; a double, for example, would throw at the cast.
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }
}
