namespace Grindle.Engine.Core;

/// <summary>
/// One engine context's log: fans lines out to sinks, counts warnings and errors, keeps the last lines
/// for crash reports, and can capture lines for tests. Safe to call from worker threads.
/// </summary>
public sealed class Logger
{
    public const int RecentCapacity = 200;

    private readonly List<ILogSink> _sinks = new();
    private readonly LogEntry[] _recent = new LogEntry[RecentCapacity];
    private int _recentNext;
    private int _recentCount;
    private List<LogEntry>? _captured;
    private readonly object _gate = new();

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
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
        ILogSink[] sinks;
        lock (_gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            _recent[_recentNext] = entry;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
            _captured?.Add(entry);
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks) sink.Write(entry);
    }

    /// <summary>The most recent lines, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        lock (_gate)
        {
            var list = new List<LogEntry>(_recentCount);
            int start = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++) list.Add(_recent[(start + i) % RecentCapacity]);
            return list;
        }
    }
}
