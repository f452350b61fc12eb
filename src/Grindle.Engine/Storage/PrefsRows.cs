using System.Text;
using Microsoft.Data.Sqlite;

namespace Grindle.Engine.Storage;

/// <summary>
/// Reads the rows of a settings file one by one, keeping those that read back as written: a key that is
/// not text, a kind that is not a number or a row whose checksum fails is skipped and named, and the
/// rows that prove themselves must add up to the sum in the header.
/// </summary>
internal static class PrefsRows
{
    /// <summary>Loads the rows that read back as written; returns why the file is damaged, or null.</summary>
    public static string? Read(SqliteConnection connection, PrefsLayout layout, PrefsTable table, List<string> skipped)
    {
        bool isChecked = layout == PrefsLayout.Checked;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var sums = new List<uint>();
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
                if (!seen.Add(key)) return $"the key '{key}' is stored twice";
                if (rawKind is not long kind)
                {
                    skipped.Add($"'{key}' (its kind is {StoredRow.Describe(rawKind)})");
                    continue;
                }

                var row = new StoredRow(key, kind, value);
                if (isChecked)
                {
                    uint crc = RowChecksum.Of(row);
                    if (reader.GetValue(3) is not long stored || stored != crc)
                    {
                        skipped.Add($"'{key}' (not written by the game: its checksum does not match)");
                        continue;
                    }
                    sums.Add(crc);
                }

                if (row.Decode() is { } decoded) table.Load(key, decoded);
                else
                {
                    // Kinds from a newer version stay in the file; rows that break the type rules do not.
                    if (row.IsUnknownKind) table.LoadForeign(row);
                    skipped.Add($"'{key}' ({row.Problem()})");
                }
            }
        }

        if (!isChecked) return null;
        ulong sum = ((ulong)(uint)Scalar(connection, "PRAGMA application_id") << 32) | (uint)Scalar(connection, "PRAGMA user_version");
        return sum == RowChecksum.Sum(sums)
            ? null
            : "its rows do not add up to the checksum in its header (changed outside the game, or damaged)";
    }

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
