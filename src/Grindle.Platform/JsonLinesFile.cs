using System.Text;

namespace Grindle.Platform;

/// <summary>
/// One record per line, appended; when the file would pass <see cref="MaxBytes"/> it moves to "name.1"
/// (replacing an older one) and a fresh file starts, so the folder never grows without bound.
/// Safe to call from any thread. A disk error loses that record and is reported once through the callback.
/// </summary>
public sealed class JsonLinesFile
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Action<string>? _onError;
    private bool _errorReported;

    public JsonLinesFile(string path, long maxBytes = DefaultMaxBytes, Action<string>? onError = null)
    {
        Path = path;
        MaxBytes = maxBytes;
        _onError = onError;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public string RotatedPath => Path + ".1";

    public void Append(string jsonLine)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
        lock (_gate)
        {
            try
            {
                string? dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                    File.Move(Path, RotatedPath, overwrite: true);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_errorReported) return;
                _errorReported = true;
                _onError?.Invoke($"cannot write {System.IO.Path.GetFileName(Path)} ({e.Message}); records are dropped.");
            }
        }
    }
}
