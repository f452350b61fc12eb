using System.Globalization;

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
        Storage.OwnerOnly.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    public string FilePath => _path;

    private void Open()
    {
        // The log holds what the player did and names their files: owner-only, like the saves.
        var stream = new FileStream(_path, Storage.OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        Storage.OwnerOnly.Restrict(_path);
        _writer = new StreamWriter(stream);
    }

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Context, entry.TimeUtc);

    public void Write(LogLevel level, ReadOnlySpan<char> message, string? context, DateTime timeUtc)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                WriteLine(_writer, timeUtc, level, message, context);
                if (_writer.BaseStream.Length > _maxBytes) Rotate();
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
            }
        }
    }

    // The same text as LogEntry.ToString, written piece by piece so a line makes no string of its own,
    // then flushed at once so the file always ends on a whole line.
    private static void WriteLine(StreamWriter w, DateTime timeUtc, LogLevel level, ReadOnlySpan<char> message, string? context)
    {
        Span<char> time = stackalloc char[32];
        if (timeUtc.TryFormat(time, out int n, "HH:mm:ss.fff", CultureInfo.CurrentCulture)) w.Write(time[..n]);
        else w.Write(timeUtc.ToString("HH:mm:ss.fff", CultureInfo.CurrentCulture));
        w.Write(' ');
        w.Write(LogEntry.NameOf(level));
        w.Write(' ');
        w.Write(message);
        if (context is not null)
        {
            w.Write(" [");
            w.Write(context);
            w.Write(']');
        }
        w.WriteLine();
        w.Flush();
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
