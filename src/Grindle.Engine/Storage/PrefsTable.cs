namespace Grindle.Engine.Storage;

/// <summary>
/// The in-memory side of every store: the current values, which keys changed since the last save, and
/// whether everything was wiped. Both stores share it so the type rules cannot drift apart.
/// Not thread-safe; the owning store locks around it.
/// </summary>
internal sealed class PrefsTable
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    /// <summary>True after <see cref="DeleteAll"/> until the wipe has been saved.</summary>
    public bool WipePending { get; private set; }

    public bool HasChanges => WipePending || _dirty.Count > 0;

    public int ChangeCount => _dirty.Count + (WipePending ? 1 : 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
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
        _dirty.Add(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Memory mirrors the file plus pending writes, so a key missing here is missing on disk too.
        if (_values.Remove(key)) _dirty.Add(key);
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
        _dirty.Clear();
        WipePending = true;
    }

    /// <summary>Fills the table from disk at open; loaded values are not changes.</summary>
    public void Load(string key, PrefValue value) => _values[key] = value;

    /// <summary>The keys to write (with their value) or delete (null), in no particular order.</summary>
    public IEnumerable<KeyValuePair<string, PrefValue?>> Changes()
    {
        foreach (var key in _dirty)
            yield return new(key, _values.TryGetValue(key, out var v) ? v : null);
    }

    public void MarkSaved()
    {
        _dirty.Clear();
        WipePending = false;
    }
}
