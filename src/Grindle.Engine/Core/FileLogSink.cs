namespace Grindle.Engine.Core;

/// <summary>
/// Appends log lines to a file and rotates it: when the file passes <c>maxBytes</c> it becomes
/// <c>name.1.log</c>, older ones shift up, and at most <c>keepFiles</c> old files are kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private StreamWriter? _writer;
    private readonly object _gate = new();

    public FileLogSink(string path, long maxBytes = 1 << 20, int keepFiles = 4)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    public string FilePath => _path;

    private void Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(entry.ToString());
                if (_writer.BaseStream.Length > _maxBytes) Rotate();
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
            }
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        string dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        string stem = Path.GetFileNameWithoutExtension(_path);
        string ext = Path.GetExtension(_path);
        string Numbered(int i) => Path.Combine(dir, $"{stem}.{i}{ext}");
        File.Delete(Numbered(_keepFiles));
        for (int i = _keepFiles - 1; i >= 1; i--)
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
        File.Move(_path, Numbered(1), overwrite: true);
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
