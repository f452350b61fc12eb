namespace Grindle.Engine.Core;

/// <summary>
/// One engine context's log: fans lines out to sinks, counts warnings and errors, keeps the last lines
/// for crash reports, and can capture lines for tests. Safe to call from worker threads.
/// </summary>
public sealed class Logger
{
    public const int RecentCapacity = 200;

    // Replaced whole on every change, so a line reads it without a copy or a lock.
    private volatile ILogSink[] _sinks = [];
    /// <summary>Longest line a character-span write keeps in the recent ring without making a string.</summary>
    public const int RecentLineChars = 256;

    private readonly LogEntry[] _recent = new LogEntry[RecentCapacity];
    // Lines written as characters keep their text here, one stretch per ring slot (made with the first sink,
    // or at the first such line), so they reach the ring without a string; a length of -1 means the entry
    // holds its own text.
    private readonly int[] _recentLength = new int[RecentCapacity];
    private char[]? _recentText;
    private int _recentNext;
    private int _recentCount;
    private List<LogEntry>? _captured;
    private readonly object _gate = new();

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
            // The ring's text room is made with the first sink, at start-up, not at the first line in play.
            _recentText ??= new char[RecentCapacity * RecentLineChars];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            var list = new List<ILogSink>(_sinks);
            list.RemoveAt(i);
            _sinks = list.ToArray();
        }
    }

    /// <summary>Starts keeping every line in memory (tests assert exact texts).</summary>
    public void StartCapture()
    {
        lock (_gate) _captured ??= new List<LogEntry>();
    }

    /// <summary>A copy of the captured lines (empty when capture is off).</summary>
    public IReadOnlyList<LogEntry> Captured
    {
        get { lock (_gate) return _captured is null ? Array.Empty<LogEntry>() : _captured.ToArray(); }
    }

    public void ClearCaptured()
    {
        lock (_gate) _captured?.Clear();
    }

    public void Write(LogLevel level, string message, string? context = null)
    {
        var entry = new LogEntry(level, message, context, WallClock.UtcNow);
        lock (_gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            _recent[_recentNext] = entry;
            _recentLength[_recentNext] = -1;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            _captured?.Add(entry);
        }
        foreach (var sink in _sinks) sink.Write(entry);
    }

    /// <summary>
    /// A line given as characters (formatted into the caller's buffer): sinks that can write characters take
    /// it as it is and the recent ring copies it, so a repeating line makes no string. Capture makes one.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, string? context = null)
    {
        var time = WallClock.UtcNow;
        lock (_gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            if (message.Length <= RecentLineChars)
            {
                _recentText ??= new char[RecentCapacity * RecentLineChars];
                message.CopyTo(_recentText.AsSpan(_recentNext * RecentLineChars));
                _recent[_recentNext] = new LogEntry(level, "", context, time);
                _recentLength[_recentNext] = message.Length;
            }
            else
            {
                _recent[_recentNext] = new LogEntry(level, message.ToString(), context, time);
                _recentLength[_recentNext] = -1;
            }
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            _captured?.Add(new LogEntry(level, message.ToString(), context, time));
        }
        foreach (var sink in _sinks) sink.Write(level, message, context, time);
    }

    /// <summary>The most recent lines, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        lock (_gate)
        {
            var list = new List<LogEntry>(_recentCount);
            int start = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++)
            {
                int slot = (start + i) % RecentCapacity;
                var entry = _recent[slot];
                int length = _recentLength[slot];
                if (length >= 0) entry = entry with { Message = new string(_recentText!, slot * RecentLineChars, length) };
                list.Add(entry);
            }
            return list;
        }
    }
}
