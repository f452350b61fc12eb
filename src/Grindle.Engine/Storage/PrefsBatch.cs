using Grindle.Engine.Core;

namespace Grindle.Engine.Storage;

/// <summary>
/// One player action's writes made durable together: while a batch is open, <see cref="Prefs.Save"/> only
/// notes that a save is due, and closing the outermost batch saves once. A kill during the action leaves the
/// store as it was before it or after it, never with half of it.
/// </summary>
public readonly struct PrefsBatch : IDisposable
{
    private readonly EngineContext? _context;
    // How deep this batch sits: only the innermost open batch closes, so disposing one twice (or a copy of
    // it) cannot close the batch around it.
    private readonly int _level;

    internal PrefsBatch(EngineContext context)
    {
        _context = context;
        _level = ++PrefsSaves.For(context).Depth;
    }

    public void Dispose()
    {
        if (_context is null) return;
        var saves = PrefsSaves.For(_context);
        if (saves.Depth != _level) return;
        saves.Depth--;
        if (saves.Depth > 0 || !saves.Due) return;
        saves.Due = false;
        _context.Prefs.Save();
        saves.Count++;
    }
}
