using System.Text;

namespace Grindle.Engine.Storage;

/// <summary>
/// Files that hold a player's progress, keys or log are readable by their owner only (0600, folders 0700),
/// whatever the umask says. Folders the game finds already there keep their mode; files it writes are
/// tightened when it opens them. Windows has no such modes: there these only create.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FilePermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderPermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates <paramref name="directory"/> and any missing parents as 0700.</summary>
    public static void CreateDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
        else Directory.CreateDirectory(directory, FolderPermissions);
    }

    /// <summary>Makes an existing regular file 0600 (a no-op when it already is, missing, or not ours to change).</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular) return;
            if ((File.GetUnixFileMode(path) & ~FilePermissions) != 0) File.SetUnixFileMode(path, File.GetUnixFileMode(path) & FilePermissions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone else's file in our folder: reading it still works, and its owner chose its mode.
        }
    }

    /// <summary>Options for a stream that creates its file as 0600.</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open && access != FileAccess.Read) options.UnixCreateMode = FilePermissions;
        return options;
    }

    /// <summary>Writes <paramref name="text"/> (UTF-8, no byte-order mark) to a file that is 0600 from its creation.</summary>
    public static void WriteAllText(string path, string text)
    {
        using (var stream = new FileStream(path, Options(FileMode.Create, FileAccess.Write)))
        {
            stream.Write(new UTF8Encoding(false).GetBytes(text));
        }
        Restrict(path);
    }
}
