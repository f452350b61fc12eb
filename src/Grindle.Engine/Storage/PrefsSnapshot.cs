namespace Grindle.Engine.Storage;

/// <summary>
/// The settings as one save saw them, in arrays kept for later saves: the main thread fills one without
/// boxing a value or making an array, and the writer turns it into file rows on its own thread.
/// </summary>
internal sealed class PrefsSnapshot
{
    private (string Key, PrefValue Value)[] _values;
    private StoredRow[] _foreign;
    private int _valueCount, _foreignCount;

    public PrefsSnapshot(int capacity)
    {
        _values = new (string, PrefValue)[Math.Max(capacity, 1)];
        _foreign = new StoredRow[4];
    }

    /// <summary>Which save this is (the writer counts what has reached the file by it).</summary>
    public long Generation { get; set; }

    /// <summary>The file rows, made by the writer on its first attempt and kept for its retries.</summary>
    public StoredRow[]? Rows { get; set; }

    public int Count => _valueCount + _foreignCount;

    /// <summary>Empties the snapshot, with room for this many rows (it grows only when the settings outgrow it).</summary>
    public void Begin(int values, int foreign)
    {
        Clear();
        if (_values.Length < values) _values = new (string, PrefValue)[values + values / 2 + 8];
        if (_foreign.Length < foreign) _foreign = new StoredRow[foreign + 4];
    }

    public void Add(string key, PrefValue value) => _values[_valueCount++] = (key, value);

    public void AddForeign(StoredRow row) => _foreign[_foreignCount++] = row;

    /// <summary>Every row as the file stores it: the values first, then the rows this build cannot read.</summary>
    public StoredRow[] ToRows()
    {
        var rows = new StoredRow[Count];
        int i = 0;
        for (int v = 0; v < _valueCount; v++) rows[i++] = StoredRow.From(_values[v].Key, _values[v].Value);
        for (int f = 0; f < _foreignCount; f++) rows[i++] = _foreign[f];
        return rows;
    }

    /// <summary>Lets go of the keys and values it held, ready to be filled again.</summary>
    public void Clear()
    {
        Array.Clear(_values, 0, _valueCount);
        Array.Clear(_foreign, 0, _foreignCount);
        _valueCount = _foreignCount = 0;
        Rows = null;
        Generation = 0;
    }
}
