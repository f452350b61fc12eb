/*
 * Gives a probe its own uniquely named folder under the system's temporary path, created on
 * construction and deleted on Dispose.
 */
namespace Grindle.StoreProbe;

/// <summary>A temporary folder for one probe, removed afterwards.</summary>
internal sealed class Scratch : IDisposable
{
    public Scratch()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grindle-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, "prefs.db");

    /// <summary>Empties the folder for the next try.</summary>
    public void Clear()
    {
        // Deletes only the contents, so Path stays usable for the next write.
        foreach (string entry in Directory.EnumerateFileSystemEntries(Path))
        {
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    public void Dispose()
    {
        // An IOException here, such as from a file still in use, leaves the folder behind rather
        // than failing the probe.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
