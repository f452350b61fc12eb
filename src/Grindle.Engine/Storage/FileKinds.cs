using System.Runtime.InteropServices;

namespace Grindle.Engine.Storage;

/// <summary>
/// Tells a regular file from a FIFO, socket or device without opening it: .NET reports all of them as
/// plain files, and opening a FIFO for reading waits for a writer that may never come.
/// </summary>
public static partial class FileKinds
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    private const int ReadOnly = 0;
    private const int NonBlockingBsd = 0x4;
    private const int SeekCurrent = 1;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular; // no FIFOs live in ordinary folders there
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        return OfOtherUnix(path);
    }

    private static FileKind OfLinux(string path)
    {
        // statx has one layout on every Linux architecture, unlike stat.
        var buffer = new byte[256];
        if (Statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0)
            return File.Exists(path) ? FileKind.Special : FileKind.Missing;
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return mode switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    private static FileKind OfOtherUnix(string path)
    {
        // Without a portable stat layout: a non-blocking open never waits, and only regular files (and
        // block devices, which nobody keeps settings on) can seek.
        int fd = Open(path, ReadOnly | NonBlockingBsd);
        if (fd < 0) return File.Exists(path) ? FileKind.Special : FileKind.Missing;
        try
        {
            return Lseek(fd, 0, SeekCurrent) < 0 ? FileKind.Special : FileKind.Regular;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "lseek")]
    private static partial long Lseek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
