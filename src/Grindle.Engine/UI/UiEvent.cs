namespace Grindle.Engine.UI;

/// <summary>
/// A list of callbacks a widget raises (a button's click). Adding the same callback twice keeps two
/// entries, so callers that wire more than once remove before adding.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    // The listeners as they stood when a pass began; refilled in place after a change, so a click costs no
    // garbage. A change during a pass (a listener that rewires) takes a fresh array, so the running pass keeps its own.
    private Action[] _snapshot = Array.Empty<Action>();
    private int _snapshotCount;
    private int _passes;
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
        // The snapshot grows with the wiring (done at load), not at the first click; never under a running pass.
        if (_passes == 0 && _snapshot.Length < _listeners.Count) _snapshot = new Action[_listeners.Count];
    }

    /// <summary>Removes the last entry equal to <paramref name="listener"/>; nothing when absent.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in the order added; a listener added or removed meanwhile takes effect next time.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            int n = _listeners.Count;
            if (_passes > 0 || _snapshot.Length < n) _snapshot = new Action[n];
            _listeners.CopyTo(_snapshot);
            Array.Clear(_snapshot, n, _snapshot.Length - n);
            _snapshotCount = n;
            _dirty = false;
        }
        var snapshot = _snapshot;
        int count = _snapshotCount;
        _passes++;
        try
        {
            for (int i = 0; i < count; i++) snapshot[i]();
        }
        finally
        {
            _passes--;
        }
    }
}
