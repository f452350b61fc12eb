using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Storage;

/// <summary>Makes a fresh engine context current on this thread and records what it logs.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly EngineContext _context = new();
    private readonly EngineContext.Scope _scope;

    public LogCapture()
    {
        _scope = _context.MakeCurrent();
        _context.Logger.StartCapture();
    }

    public IReadOnlyList<LogEntry> Warnings =>
        _context.Logger.Captured.Where(e => e.Level == LogLevel.Warning).ToArray();

    /// <summary>Runs <paramref name="work"/> with this context current (for work moved to another thread).</summary>
    public T InContext<T>(Func<T> work)
    {
        using var scope = _context.MakeCurrent();
        return work();
    }

    public void Dispose() => _scope.Dispose();
}
