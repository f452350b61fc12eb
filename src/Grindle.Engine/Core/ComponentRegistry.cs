namespace Grindle.Engine.Core;

/// <summary>
/// The context's list of running components and of those waiting for <c>Start</c>. Slots of components
/// that stop running are nulled and compacted at the end of the frame, so the loops below never
/// allocate and tolerate components enabling, disabling and destroying each other mid-loop.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component?> _running = new(1024);
    private readonly List<Component> _pendingStart = new(256);
    private int _holes;

    public int RunningCount => _running.Count - _holes;

    public void Add(Component c)
    {
        if (c.UpdateSlot < 0)
        {
            c.UpdateSlot = _running.Count;
            _running.Add(c);
        }
        if (!c.Started && !c.InPendingStart)
        {
            c.InPendingStart = true;
            _pendingStart.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if (c.UpdateSlot < 0) return;
        _running[c.UpdateSlot] = null;
        c.UpdateSlot = -1;
        _holes++;
    }

    /// <summary>Calls <c>Start</c> on every waiting component that is running now, including ones those starts create.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.InPendingStart = false;
            if (c.Started || !c.EnableCalled || c.IsDestroyingOrGone) continue;
            c.Started = true;
            c.Start();
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => Run(ComponentCallbacks.FixedUpdate);

    public void RunUpdate() => Run(ComponentCallbacks.Update);

    public void RunLateUpdate() => Run(ComponentCallbacks.LateUpdate);

    /// <summary>One per-frame callback over the started, running components that override it.</summary>
    private void Run(ComponentCallbacks phase)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c is null || !c.Started || c.DestroyQueued || (c.Callbacks & phase) == 0) continue;
            switch (phase)
            {
                case ComponentCallbacks.FixedUpdate: c.FixedUpdate(); break;
                case ComponentCallbacks.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
    }

    /// <summary>Sends an application event to every running component.</summary>
    public void Broadcast(Action<Component> call)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c is null || c.DestroyQueued) continue;
            call(c);
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var c = _running[r];
            if (c is null) continue;
            c.UpdateSlot = w;
            _running[w++] = c;
        }
        _running.RemoveRange(w, _running.Count - w);
        _holes = 0;
    }
}
