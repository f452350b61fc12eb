/*
 * Turns lifecycle calls into journal lines of the form "A.Update", so tests can compare the order
 * of calls as a plain list. Subclasses can add behaviour by overriding a hook and calling the base
 * version to keep its entry.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets, tagged with its node's name, into a shared journal.</summary>
internal class Spy : Component
{
    public Journal? journal;
    /// <summary>
    /// Silences the three per-frame hooks when false; the other hooks are still noted.
    /// </summary>
    public bool recordFrames = true;
    public Action<Spy>? onUpdate;

    /// <summary>
    /// Without a journal the call is dropped, so hooks that run before the field is set leave no
    /// entry.
    /// </summary>
    private void Note(string what) => journal?.Add($"{Node.Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void Update()
    {
        if (recordFrames) Note("Update");
        // Runs after the entry is written and whether or not frames are recorded, so anything it
        // triggers is logged after this update.
        onUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        if (recordFrames) Note("FixedUpdate");
    }

    protected internal override void LateUpdate()
    {
        if (recordFrames) Note("LateUpdate");
    }

    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
}
