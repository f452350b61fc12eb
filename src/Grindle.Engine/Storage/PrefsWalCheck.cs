using System.Buffers.Binary;

namespace Grindle.Engine.Storage;

/// <summary>
/// Tells whether SQLite will read a settings file's -wal to its end. SQLite replays the log's frames up to
/// the first one whose checksum or salt fails and silently drops the rest — with one flipped byte a later
/// save is gone and an older one loads. A save cut off mid-write by a kill ends in an incomplete frame, or
/// in whole frames without a commit; neither is damage (that save never finished). A whole frame after the
/// replayed part that still carries the log's salt (or half of it), or a damaged log header in front of
/// frames, is. Since every save copies the log into the file at once, a log that holds data at start-up is
/// at most the one save a kill interrupted.
/// </summary>
internal static class PrefsWalCheck
{
    private const int HeaderLength = 32;
    private const int FrameHeaderLength = 24;
    private const uint MagicLittle = 0x377f0682;
    private const uint MagicBig = 0x377f0683;

    /// <summary>Why part of the log at <paramref name="walPath"/> will not be replayed, or null when all of it will.</summary>
    public static string? Unreplayed(string walPath)
    {
        byte[] wal;
        try
        {
            if (FileKinds.Of(walPath) != FileKind.Regular) return null;
            wal = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Unreplayed(wal);
    }

    internal static string? Unreplayed(ReadOnlySpan<byte> wal)
    {
        if (wal.Length <= HeaderLength) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        bool bigEndian = magic == MagicBig;
        bool headerGood = (magic is MagicLittle or MagicBig) && pageSize >= 512 && pageSize <= 65536 && (pageSize & (pageSize - 1)) == 0;
        uint s0 = 0, s1 = 0;
        if (headerGood)
        {
            Checksum(wal[..24], bigEndian, ref s0, ref s1);
            headerGood = s0 == BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(wal[28..]);
        }
        // Frames follow a header, so a damaged header with a whole frame's worth after it hid a save.
        if (!headerGood)
            return wal.Length >= HeaderLength + FrameHeaderLength + 512 ? "the journal's header is damaged, so none of it was read" : null;

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        int frameLength = FrameHeaderLength + pageSize;
        int at = HeaderLength;
        int frames = 0;
        for (; at + frameLength <= wal.Length; at += frameLength)
        {
            var frame = wal.Slice(at, frameLength);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
            uint f0 = s0, f1 = s1;
            Checksum(frame[..8], bigEndian, ref f0, ref f1);
            Checksum(frame[FrameHeaderLength..], bigEndian, ref f0, ref f1);
            if (f0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || f1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
            (s0, s1) = (f0, f1);
            frames++;
        }

        // Every whole frame was good: the tail, if any, is a frame cut off mid-write.
        for (int rest = at; rest + frameLength <= wal.Length; rest += frameLength)
        {
            var frame = wal.Slice(rest, frameLength);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2)
                return $"frame {frames + 1} of the journal is damaged, so it and the {(wal.Length - HeaderLength) / frameLength - frames - 1} after it were not read";
        }
        return null;
    }

    // The log's checksum: pairs of 32-bit words in the byte order its magic names, summed in a Fibonacci-like chain.
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
