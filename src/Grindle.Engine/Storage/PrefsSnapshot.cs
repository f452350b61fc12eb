namespace Grindle.Engine.Storage;

/// <summary>
/// Every row the file should hold, taken on the game's thread at a save. The values stay typed until the
/// writer's thread turns them into stored rows (boxing numbers as SQLite wants them), and the writer hands
/// the snapshot back for reuse, so a save in play makes no garbage on the game's thread.
/// </summary>
internal sealed class PrefsSnapshot
{
    public Entry[] Rows = Array.Empty<Entry>();
    public int Count;
    public long Generation;

    /// <summary>A value this build knows, or a row kept as it was read (<see cref="Foreign"/> set).</summary>
    public readonly record struct Entry(string Key, PrefValue Value, StoredRow? Foreign);

    /// <summary>Room for <paramref name="rows"/> rows; the contents are overwritten by the next fill.</summary>
    public void Reserve(int rows)
    {
        if (Rows.Length < rows) Rows = new Entry[Math.Max(rows, Rows.Length * 2)];
        Count = 0;
    }

    public StoredRow[] ToStoredRows()
    {
        var rows = new StoredRow[Count];
        for (int i = 0; i < Count; i++)
        {
            var e = Rows[i];
            rows[i] = e.Foreign ?? StoredRow.From(e.Key, e.Value);
        }
        return rows;
    }

    /// <summary>Drops the references it holds, so a snapshot waiting for reuse keeps no old texts alive.</summary>
    public void Clear()
    {
        Array.Clear(Rows, 0, Count);
        Count = 0;
    }
}
