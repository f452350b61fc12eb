using System.Buffers.Binary;

namespace Grindle.Engine.Storage;

/// <summary>
/// Checks the first bytes and the size of a settings file before SQLite sees it. SQLite forgives a file
/// cut short (it reads the missing bytes as zeros), so a lost last byte would turn a balance of 66 into
/// 0 without any error; here a size that is not whole pages, or that disagrees with the header, is damage.
/// </summary>
internal static class PrefsFileHeader
{
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Why the file cannot be a good settings file, or null. <paramref name="hasJournalData"/>:
    /// a -wal or -journal with data exists, so the main file alone need not be whole.</summary>
    public static string? Problem(ReadOnlySpan<byte> header, long length, bool hasJournalData)
    {
        if (length < 100) return $"the file is {length} byte(s) long, too short for a settings file";
        if (!header[..Magic.Length].SequenceEqual(Magic)) return "the file does not start with an SQLite header";

        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return $"the header gives an impossible page size ({pageSize})";
        if (hasJournalData) return null;

        if (length % pageSize != 0)
            return $"the file is {length} bytes long, not a whole number of {pageSize}-byte pages (cut short?)";
        uint changeCounter = BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
        uint pageCount = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
        uint validFor = BinaryPrimitives.ReadUInt32BigEndian(header[92..]);
        // The page count only counts when the writer that set it also set "valid for" (see SQLite's format).
        if (changeCounter == validFor && pageCount != 0 && (long)pageCount * pageSize != length)
            return $"the header says {pageCount} pages but the file holds {length / pageSize}";
        return null;
    }
}
