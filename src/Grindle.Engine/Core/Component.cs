using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Grindle.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a node. The engine calls the lifecycle methods (never game code):
/// <c>Awake</c> once when the node is first active in the hierarchy; <c>OnEnable</c>/<c>OnDisable</c> as the
/// component becomes effectively enabled or not; <c>Start</c> before its first update; <c>FixedUpdate</c>,
/// <c>Update</c>, <c>LateUpdate</c> per frame (see <c>FrameLoop</c>); <c>OnDestroy</c> when it goes.
/// Settings that clone with the component are public fields, public auto-properties or fields marked
/// <see cref="SerializeFieldAttribute"/>; other private state starts fresh in a clone. The annotation keeps
/// every component type's constructors, fields and methods in a trimmed build: cloning and the per-frame
/// callback table read them, so every component (in any assembly) is covered without a list to keep.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component : EngineObject
{
    private Node? _node;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool InPendingStart;
    internal int UpdateSlot = -1;
    internal ComponentCallbacks Callbacks;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal Node? NodeOrNull => _node;

    public Scene? Scene => _node?.Scene;

    public string Name => _node?.Name ?? GetType().Name;

    internal bool IsDestroyingOrGone => DestroyQueued || Destroyed;

    /// <summary>Whether the component wants its callbacks; it runs only while its node is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _node is not null && _node.ActiveInHierarchy && !IsDestroyingOrGone;

    /// <summary>Routines run while the node is active and the component is not going (its enabled flag does not matter).</summary>
    internal bool CanRunRoutines => _node is not null && _node.ActiveInHierarchy && !IsDestroyingOrGone;

    internal void Attach(Node node)
    {
        _node = node;
        Callbacks = ComponentCallbacksExtensions.For(GetType());
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // ---------------------------------------------------------------- lifecycle (called by the engine)

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Another collider started overlapping a trigger on this node (or this node's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>The overlap that raised <see cref="OnTriggerEnter"/> ended (or one side went away).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>
    /// Called on a fresh clone after its settings were copied from <paramref name="source"/>, before it wakes;
    /// components with state the generic copy cannot see copy it here (remapping references through <paramref name="map"/>).
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    // ---------------------------------------------------------------- helpers

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);

    /// <summary>The first component of the type in the loaded scenes; active nodes only unless asked.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Lifecycle.QueueDestroy(this);

    /// <summary>
    /// Removes this component now: <c>OnDisable</c> and <c>OnDestroy</c> run before the call returns and the
    /// node no longer holds it, so the caller can remove things in an order that matters (a hit component
    /// before the canvas it belongs to) or add a fresh one in the same frame. A pending deferred destroy of
    /// it becomes a no-op.
    /// </summary>
    public void DestroyImmediate() => Lifecycle.DestroyNow(this);

    /// <summary>
    /// Starts a routine owned by this component; its first step runs now. It stops with
    /// <see cref="StopRoutine"/>, <see cref="StopAllRoutines"/>, or when the node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => EngineContext.Current.Routines.Start(this, routine);

    /// <summary>
    /// Like <see cref="StartRoutine(IEnumerator)"/>, but reuses the finished handle in <paramref name="slot"/>
    /// (and stores the one it runs there), so restarting allocates nothing. Only for a slot that nothing else
    /// keeps or waits on: an old copy of the handle would stop or wait for the new run.
    /// </summary>
    public Routine StartRoutine(ref Routine? slot, IEnumerator routine) => EngineContext.Current.Routines.Start(this, routine, ref slot);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => EngineContext.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => EngineContext.Current.Routines.Delay(this, action, seconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        EngineContext.Current.Routines.Delay(this, action, delay, MathF.Max(interval, 0.0001f));

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => EngineContext.Current.Routines.CancelDelayed(this, null);

    /// <summary>Cancels the delayed calls of this component that run <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => EngineContext.Current.Routines.CancelDelayed(this, action);

    public bool IsInvoking() => EngineContext.Current.Routines.HasDelayed(this, null);

    public bool IsInvoking(Action action) => EngineContext.Current.Routines.HasDelayed(this, action);

    public override string ToString() => $"{GetType().Name}({Name})";
}
