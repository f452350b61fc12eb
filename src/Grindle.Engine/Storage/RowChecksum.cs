using System.Text;

namespace Grindle.Engine.Storage;

/// <summary>
/// Checksums that tell a row (and a whole file) the game wrote from one that changed afterwards. SQLite
/// checks its own structure but not the bytes of the values: a flipped bit in "66" is still a valid
/// row. Each row carries a CRC-32 of its key, kind and value, and the file header carries a 64-bit sum
/// over all row checksums, so a lost or altered row is noticed as well as a damaged one.
/// </summary>
internal static class RowChecksum
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of a row: key, kind, the value's storage class and its bytes.</summary>
    public static uint Of(string key, long kind, object value)
    {
        uint crc = 0xFFFFFFFFu;
        crc = Text(crc, key);
        crc = Int64(crc, kind);
        switch (value)
        {
            case long l:
                crc = Byte(crc, 1);
                crc = Int64(crc, l);
                break;
            case double d:
                crc = Byte(crc, 2);
                crc = Int64(crc, BitConverter.DoubleToInt64Bits(d));
                break;
            case string s:
                crc = Byte(crc, 3);
                crc = Text(crc, s);
                break;
            case byte[] b:
                crc = Byte(crc, 4);
                crc = Int64(crc, b.Length);
                crc = Bytes(crc, b);
                break;
            default:
                crc = Byte(crc, 0);
                break;
        }
        return ~crc;
    }

    public static uint Of(StoredRow row) => Of(row.Key, row.Kind, row.Value);

    /// <summary>Order-free sum over the rows' checksums; the empty table has its own non-zero value.</summary>
    public static ulong Sum(IEnumerable<uint> rowChecksums)
    {
        ulong sum = 0x6772696E646C6531UL;
        foreach (uint crc in rowChecksums) sum += Mix(crc);
        return sum;
    }

    // SplitMix64's finaliser: spreads each 32-bit checksum over 64 bits so sums do not cancel.
    private static ulong Mix(uint crc)
    {
        ulong z = crc + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint Text(uint crc, string s)
    {
        // UTF-8 is what SQLite stores, so a string that cannot round-trip still checks the same both ways.
        byte[] bytes = Encoding.UTF8.GetBytes(s);
        crc = Int64(crc, bytes.Length);
        return Bytes(crc, bytes);
    }

    private static uint Int64(uint crc, long value)
    {
        for (int i = 0; i < 8; i++) crc = Byte(crc, (byte)(value >> (8 * i)));
        return crc;
    }

    private static uint Bytes(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = Byte(crc, b);
        return crc;
    }

    private static uint Byte(uint crc, byte b) => Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
}
