using Grindle.Engine.Core;

namespace Grindle.Engine.Storage;

/// <summary>
/// The in-memory side of every store: the current values, the rows this build cannot read (kept so a
/// save does not drop a newer version's settings), and whether anything changed since the last save.
/// Both stores share it so the type rules cannot drift apart. Not thread-safe; the owning store locks.
/// </summary>
internal sealed class PrefsTable
{
    // Room for the game's keys from the start: a key first written in play (an ad format's first impression)
    // would otherwise grow the table then.
    private readonly Dictionary<string, PrefValue> _values = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, StoredRow> _foreign = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedMismatch = new(StringComparer.Ordinal);
    private int _changes;

    public bool HasChanges => _changes > 0;

    /// <summary>Writes since the last snapshot (for the "unsaved changes" warning).</summary>
    public int ChangeCount => _changes;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Int) return v.Int;
        WarnMismatch(key, v.Kind, "an int", defaultValue);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Float) return v.Float;
        WarnMismatch(key, v.Kind, "a float", defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.String) return v.Text!;
        WarnMismatch(key, v.Kind, "a string", defaultValue);
        return defaultValue;
    }

    // A key read as another type than it holds is a bug or a changed save format: worth one line per key,
    // not one per frame.
    private void WarnMismatch<T>(string key, PrefKind held, string wanted, T defaultValue)
    {
        if (!_warnedMismatch.Add(key)) return;
        Log.Warning($"Stored setting '{key}' holds {StoredRow.KindName((long)held)}, not {wanted}; using the default {defaultValue}.",
            "Prefs");
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value.Kind == PrefKind.String) ArgumentNullException.ThrowIfNull(value.Text, nameof(value));
        _values[key] = value;
        _foreign.Remove(key);
        _warnedMismatch.Remove(key);
        _changes++;
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Memory mirrors the file plus pending writes, so a key missing here is missing on disk too.
        if (_values.Remove(key) | _foreign.Remove(key)) _changes++;
    }

    /// <summary>Deletes every key starting with <paramref name="prefix"/> (ordinal); returns how many went.</summary>
    public int DeletePrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var doomed = new List<string>();
        foreach (var key in _values.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) doomed.Add(key);
        foreach (var key in doomed) Delete(key);
        return doomed.Count;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _foreign.Clear();
        _changes++;
    }

    /// <summary>Fills the table from disk at open; loaded values are not changes.</summary>
    public void Load(string key, PrefValue value) => _values[key] = value;

    /// <summary>Keeps a row this build cannot read, to write it back unchanged.</summary>
    public void LoadForeign(StoredRow row) => _foreign[row.Key] = row;

    /// <summary>Fills <paramref name="into"/> with every row the file should hold now; the table counts as saved.</summary>
    public void TakeSnapshot(PrefsSnapshot into)
    {
        into.Reserve(_values.Count + _foreign.Count);
        var rows = into.Rows;
        int i = 0;
        foreach (var (key, value) in _values) rows[i++] = new PrefsSnapshot.Entry(key, value, null);
        foreach (var row in _foreign.Values) rows[i++] = new PrefsSnapshot.Entry(row.Key, default, row);
        into.Count = i;
        _changes = 0;
    }

    public void MarkSaved() => _changes = 0;
}
