namespace Grindle.Engine.Storage;

/// <summary>
/// One running game per data folder. Two copies would each write their whole table over the other's (one
/// copy's progress lost whole) and interleave their records; the lock says so before either opens a file.
/// An exclusive open of <see cref="FileName"/>: the system lets go of it when the process ends however it
/// ends, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "grindle.lock";

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>
    /// Takes the folder (creating it owner-only). Null when another copy of the game holds it. A folder where
    /// no lock file can be made (read-only) gives a lock that holds nothing: nothing can be saved there anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            OwnerOnly.CreateDirectory(dataDir);
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a share lock on Windows.
            return new DataFolderLock(new FileStream(path, OwnerOnly.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0)));
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // Tells "held by another copy" from other failures to open (a read-only folder, a lock file that is not ours).
    private static bool IsHeld(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)) { }
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _held?.Dispose();
}
