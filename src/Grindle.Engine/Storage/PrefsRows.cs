using System.Text;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Reads the rows of a settings file one by one, keeping those that read back as written: a key that is
/// not text or a kind that is not a number is skipped and named; a row whose checksum fails is lost (its
/// key named) while every row that proves itself is kept; and the rows must add up to the sum in the header.
/// </summary>
internal static class PrefsRows
{
    /// <summary>What the walk over the rows found beyond the rows it loaded.</summary>
    public readonly record struct Verdict(string? Damage, IReadOnlyList<string> Lost, bool SumMismatch)
    {
        /// <summary>Some of what the file held is not in the table: rows lost, or a sum that does not add up.</summary>
        public bool Partial => Lost.Count > 0 || SumMismatch;

        public string Describe() => (Lost.Count > 0, SumMismatch) switch
        {
            (true, false) => $"{Lost.Count} setting(s) failed their checksum",
            (true, true) => $"{Lost.Count} setting(s) failed their checksum, and the rows do not add up to the checksum in its header: more may be missing",
            _ => "its rows do not add up to the checksum in its header: a setting may be missing, or the header is damaged",
        };
    }

    /// <summary>Loads the rows that read back as written. A <see cref="Verdict.Damage"/> means the whole file is unusable.</summary>
    public static Verdict Read(SqliteConnection connection, PrefsLayout layout, PrefsTable table, List<string> skipped)
    {
        bool isChecked = layout == PrefsLayout.Checked;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lost = new List<string>();
        var sums = new List<uint>();
        var lostSums = new List<uint>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = isChecked ? PrefsSql.SelectChecked : PrefsSql.SelectUnchecked;
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                object rawKey = reader.GetValue(0), rawKind = reader.GetValue(1), value = reader.GetValue(2);
                if (rawKey is not string key)
                {
                    skipped.Add(rawKey is byte[] blob ? $"a setting under the blob key {Quote(blob)}" : "a setting with no key");
                    continue;
                }
                if (rawKind is not long kind)
                {
                    if (!seen.Add(key)) return new($"the key '{key}' is stored twice", lost, false);
                    skipped.Add($"'{key}' (its kind is {StoredRow.Describe(rawKind)})");
                    continue;
                }

                var row = new StoredRow(key, kind, value);
                if (isChecked)
                {
                    uint crc = RowChecksum.Of(row);
                    if (reader.GetValue(3) is not long stored || stored != crc)
                    {
                        // Only this row is in doubt: the others prove themselves one by one. Its stored
                        // checksum, when it is one, still counts towards the header's sum.
                        lost.Add(key);
                        if (reader.GetValue(3) is long claimed) lostSums.Add((uint)claimed);
                        continue;
                    }
                    sums.Add(crc);
                }
                if (!seen.Add(key)) return new($"the key '{key}' is stored twice", lost, false);

                if (row.Decode() is { } decoded) table.Load(key, decoded);
                else
                {
                    // Kinds from a newer version stay in the file; rows that break the type rules do not.
                    if (row.IsUnknownKind) table.LoadForeign(row);
                    skipped.Add($"'{key}' ({row.Problem()})");
                }
            }
        }

        // A damaged copy of a key that also has a sound row loses nothing.
        lost.RemoveAll(seen.Contains);
        if (!isChecked) return new(null, lost, false);
        // With the lost rows' own checksums the sum still tells whether anything else is missing.
        bool mismatch = HeaderSum(connection) != RowChecksum.Sum(sums.Concat(lostSums));
        return new(null, lost, mismatch);
    }

    /// <summary>The 64-bit sum over the rows that the game keeps in the file's header (0 in a file it never saved).</summary>
    public static ulong HeaderSum(SqliteConnection connection) =>
        ((ulong)(uint)Scalar(connection, "PRAGMA application_id") << 32) | (uint)Scalar(connection, "PRAGMA user_version");

    private static string Quote(byte[] blob)
    {
        try { return "'" + new UTF8Encoding(false, true).GetString(blob) + "'"; }
        catch (DecoderFallbackException) { return "x'" + Convert.ToHexString(blob) + "'"; }
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
