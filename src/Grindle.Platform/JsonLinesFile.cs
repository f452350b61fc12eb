using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Grindle.Engine.Storage;

namespace Grindle.Platform;

/// <summary>
/// One record per line, appended; when the file would pass <see cref="MaxBytes"/> it moves to "name.1"
/// (replacing an older one) and a fresh file starts, so the folder never grows without bound.
/// Safe to call from any thread. A disk error loses that record and is reported once through the callback.
/// Records written through <see cref="BeginRecord"/> reuse one JSON writer and buffer, and the file stays
/// open between records, so an ad impression's lines cost no garbage once the first one is written.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly byte[] NewLine = [(byte)'\n'];
    private readonly object _gate = new();
    private readonly Action<string>? _onError;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _writer;
    private FileStream? _stream;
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

    /// <summary>
    /// Makes the writer and opens the file (creating it, empty, if need be) ahead of the first record, so that
    /// record costs no garbage. A disk error here is reported as for a record, and the first record tries again.
    /// </summary>
    public void Open()
    {
        lock (_gate)
        {
            _writer ??= new Utf8JsonWriter(_buffer);
            Write([]);
        }
    }

    public void Append(string jsonLine)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
        lock (_gate) Write(bytes);
    }

    /// <summary>
    /// Starts one record (an object already opened, holding "time" first, the UTC time in round-trip form);
    /// the caller writes its fields and must call <see cref="EndRecord"/>, which closes the object and appends
    /// the line. Holds the file's lock in between.
    /// </summary>
    public Utf8JsonWriter BeginRecord()
    {
        Monitor.Enter(_gate);
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer);
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int n, "O", CultureInfo.InvariantCulture);
        _writer.WriteString("time", time[..n]);
        return _writer;
    }

    /// <summary>Closes the record begun with <see cref="BeginRecord"/>, appends it as one line and lets go of the lock.</summary>
    public void EndRecord()
    {
        try
        {
            _writer!.WriteEndObject();
            _writer.Flush();
            _buffer.Write(NewLine);
            Write(_buffer.WrittenSpan);
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (_stream is not null && !File.Exists(Path)) Close();
            if (_stream is not null && _stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
            {
                Close();
                File.Move(Path, RotatedPath, overwrite: true);
            }
            if (_stream is null)
            {
                string? dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateDirectory(dir);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                    File.Move(Path, RotatedPath, overwrite: true);
                // No buffer of its own: each line reaches the file whole as it is written. Owner-only: the
                // records carry the player's ids.
                _stream = new FileStream(Path, OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
                OwnerOnly.Restrict(Path);
            }
            if (!bytes.IsEmpty) _stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            if (_errorReported) return;
            _errorReported = true;
            _onError?.Invoke($"cannot write {System.IO.Path.GetFileName(Path)} ({e.Message}); records are dropped.");
        }
    }

    /// <summary>Lets go of the open file; a later record opens it again.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            Close();
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
